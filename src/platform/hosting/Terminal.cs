namespace Drillway.Platform.Hosting;

/// <summary>
/// The terminal the program was started from. A launcher that stops before any host runs (a bad
/// option, content that cannot be loaded) says why here, in a line on standard error; tools that
/// print a report (the level check, frame statistics) write it to standard output; everything the
/// running game has to say goes through the log instead.
/// </summary>
public static class Terminal
{
    /// <summary>Standard output (read at the call, so a test can swap the writer).</summary>
    public static TextWriter Out => Console.Out;

    /// <summary>Standard error.</summary>
    public static TextWriter ErrorOut => Console.Error;

    /// <summary>Standard input.</summary>
    public static TextReader In => Console.In;

    /// <summary>Writes one line to standard error.</summary>
    public static void Error(string line) => Console.Error.WriteLine(line);

    /// <summary>Writes one line to standard output.</summary>
    public static void Line(string line) => Console.WriteLine(line);

    /// <summary>From now on, what is written to standard output goes to standard error (a worker whose output is a protocol).</summary>
    public static void SendOutToError() => Console.SetOut(Console.Error);
}
