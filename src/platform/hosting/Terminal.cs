namespace Drillway.Platform.Hosting;

/// <summary>
/// The terminal the program was started from. A launcher that stops before any host runs (a bad
/// option, content that cannot be loaded) says why here, in a line on standard error; everything
/// the running game has to say goes through the log instead.
/// </summary>
public static class Terminal
{
    /// <summary>Writes one line to standard error (read at the call, so a test can swap the writer).</summary>
    public static void Error(string line) => Console.Error.WriteLine(line);
}
