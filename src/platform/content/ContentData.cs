namespace Drillway.Platform.Content;

/// <summary>
/// Reads a content data file (a level description, a table, a catalogue) into a plain record: a
/// class with a public parameterless constructor whose public fields are the file's keys, read and
/// checked as component fields are (see content/README.md for the values); a file that is one array
/// is read into a list of such records. Nullable fields are optional keys: they stay null when the
/// file leaves them out. Every problem of the file is reported at once, each as
/// <c>file: JSON path (line): what</c>, together with those the caller's check finds in the record.
/// </summary>
public static class ContentData
{
    /// <summary>Reads the file at <paramref name="path"/>, reported as <paramref name="file"/>.</summary>
    /// <exception cref="ContentException">The file cannot be read or has problems; all are listed.</exception>
    public static T Read<T>(string path, string file, Action<T, ContentProblems>? check = null)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(file);
        return Parse(ContentLibrary.ReadFile(path, file), file, check);
    }

    /// <summary>Reads a file's text, reported as <paramref name="file"/>.</summary>
    /// <param name="check">Game rules the types cannot say; it reports through the problems it is given.</param>
    /// <exception cref="ContentException">The text has problems; all are listed.</exception>
    public static T Parse<T>(byte[] utf8, string file, Action<T, ContentProblems>? check = null)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(utf8);
        ArgumentNullException.ThrowIfNull(file);
        if (!IsDataType(typeof(T)))
        {
            throw new ArgumentException($"{typeof(T).Name} is not a plain record type, or a list of them, that a file can be read into.", nameof(T));
        }
        ContentNode root = ContentNode.Parse(utf8, file, LevelDataFields.IsRecordType(typeof(T)) ? NodeKind.Object : NodeKind.Array);
        var reader = new PlanReader(null, file);
        ValuePlan? plan = reader.ReadData(root, typeof(T));
        var scope = new BuildScope(null) { Places = new Dictionary<object, RecordPlace>(ReferenceEqualityComparer.Instance) };
        var problems = new ContentProblems(file, reader.Problems, scope.Places);
        if (plan?.Make(scope) is not T record)
        {
            throw new ContentException(problems.Lines);
        }
        check?.Invoke(record, problems);
        return problems.Count == 0 ? record : throw new ContentException(problems.Lines);
    }

    /// <summary>A record, or a list of records for a file that is one array.</summary>
    private static bool IsDataType(Type type) =>
        LevelDataFields.IsRecordType(type)
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && LevelDataFields.IsRecordType(type.GetGenericArguments()[0]));
}
