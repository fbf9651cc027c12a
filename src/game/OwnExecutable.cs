using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Drillway;

/// <summary>
/// How the game starts a copy of itself (the level check's workers, a made level's proof): always with
/// an argument list, never through a shell. A release build is its own executable, whatever it was
/// renamed to (drillway, Drillway.exe); in a checkout the .NET host runs the game's assembly.
/// </summary>
internal static class OwnExecutable
{
    /// <summary>A start of the game with <paramref name="arguments"/>, and --content when this run plays another content folder.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var start = new ProcessStartInfo { UseShellExecute = false };
        Assembly game = typeof(OwnExecutable).Assembly;
        string assembly = game.Location;
        string? running = Environment.ProcessPath;
        bool runByDotnet = running is not null && Path.GetFileNameWithoutExtension(running) == "dotnet";
        string beside = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (Assembly.GetEntryAssembly() == game && running is not null && !runByDotnet)
        {
            // The game's own launcher is running: the same file again.
            start.FileName = running;
        }
        else if (File.Exists(beside))
        {
            start.FileName = beside;
        }
        else
        {
            start.FileName = runByDotnet ? running! : "dotnet";
            start.ArgumentList.Add(assembly);
        }
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        if (GameContent.Root != GameContent.Shipped)
        {
            // The copy plays the files being edited (--content), not the shipped copies.
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(GameContent.Root);
        }
        return start;
    }

    /// <summary>
    /// Starts a copy. One started <paramref name="inBackground"/> runs at idle priority, and so do the
    /// copies a background copy starts (a proof's check workers): without a graphics card every core
    /// draws the game's frame, and work the player does not wait for takes only what the frame leaves.
    /// </summary>
    public static Process Start(ProcessStartInfo start, bool inBackground = false)
    {
        ArgumentNullException.ThrowIfNull(start);
        Process copy = Process.Start(start) ?? throw new InvalidOperationException($"'{start.FileName}' did not start.");
        if (inBackground || RunsInBackground())
        {
            try
            {
                copy.PriorityClass = ProcessPriorityClass.Idle;
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or PlatformNotSupportedException)
            {
                // It ended already, or this system will not lower it: it runs at normal priority.
            }
        }
        return copy;
    }

    private static bool RunsInBackground()
    {
        try
        {
            using Process self = Process.GetCurrentProcess();
            return self.PriorityClass is ProcessPriorityClass.BelowNormal or ProcessPriorityClass.Idle;
        }
        catch (Exception e) when (e is Win32Exception or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
