namespace Drillway.Platform.Content;

/// <summary>
/// A content file (a scene, a template, a data file) that cannot be used. The message names the file, the place in it and
/// what was expected; a load that found several problems lists them one per line.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : this([message])
    {
    }

    public ContentException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public ContentException()
        : this("The content is not valid.")
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problems = [message];
    }

    /// <summary>Each problem found, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }
}
