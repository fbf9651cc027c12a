namespace Drillway.Platform.Storage;

/// <summary>
/// A record read leniently, with the members its text held that are none of its fields (each name
/// with its JSON text, as written) and the names of the fields the text lacked.
/// </summary>
public sealed record RecordReading<T>(T Record, IReadOnlyList<KeyValuePair<string, string>> Unknown, IReadOnlyList<string> Missing);
