using System.Diagnostics;

namespace Drillway.Bench;

/// <summary>Runs this bench program again as a fresh process with other arguments and returns what it printed.</summary>
public static class BenchChild
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        string self = typeof(BenchChild).Assembly.Location;
        // Under "dotnet bench.dll" the host is dotnet and the assembly goes first; the apphost runs itself.
        if (!Environment.ProcessPath!.EndsWith(Path.GetFileNameWithoutExtension(self), StringComparison.Ordinal))
        {
            start.ArgumentList.Add(self);
        }
        return Run(start, args);
    }

    /// <summary>Runs another build of this program, <paramref name="assembly"/>, under the dotnet host.</summary>
    public static string RunBuild(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        return Run(start, args);
    }

    private static string Run(ProcessStartInfo start, string[] args)
    {
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output;
    }
}
