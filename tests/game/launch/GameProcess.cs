using System.Diagnostics;
using System.Globalization;

namespace Drillway.Tests.Launch;

/// <summary>Runs only where a virtual X server can be started for the real window.</summary>
public sealed class NeedsVirtualDisplayFactAttribute : FactAttribute
{
    public NeedsVirtualDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the window smoke test runs on Linux under a virtual X server";
        }
        else if (GameProcess.FindOnPath("xvfb-run") is null)
        {
            Skip = "xvfb-run is not installed (scripts/setup-machine installs it), so no window can open here";
        }
        else if (GameProcess.FindOnPath("convert") is null)
        {
            Skip = "ImageMagick's convert is not installed, so the screenshot cannot be read";
        }
        else if (GameProcess.FindOnPath("xdotool") is null)
        {
            Skip = "xdotool is not installed, so no click can reach the window";
        }
    }
}

/// <summary>The built game, run as its own process.</summary>
internal static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Drillway.dll");

    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// Runs a windowed program under the virtual X server. Several test processes start servers at the
    /// same time, and xvfb-run's "-a" picks the first free display from the same number in each, so two
    /// could take one display: the search starts from a random number instead (a display taken from
    /// under the game makes raylib crash in its window set-up, exit 139). Software OpenGL under a loaded
    /// machine has also been seen to die by a signal once in many runs; either gets one more try, on
    /// another display, with the first attempt kept in the error text.
    /// </summary>
    public static (int Code, string Out, string Error) RunUnderX(IEnumerable<string> args)
    {
        string[] list = [.. args];
        (int code, string output, string error) = Run("xvfb-run", OnAnyDisplay(list));
        if (code >= 128 || error.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            (int again, string output2, string error2) = Run("xvfb-run", OnAnyDisplay(list));
            return (again, output2, $"first attempt exited {code}: {error}\n--- second attempt ---\n{error2}");
        }
        return (code, output, error);
    }

    private static string[] OnAnyDisplay(string[] args) =>
        args.Length > 0 && args[0] == "-a"
            ? ["-a", "-n", Random.Shared.Next(100, 30_000).ToString(CultureInfo.InvariantCulture), .. args[1..]]
            : args;

    public static (int Code, string Out, string Error) Run(string file, IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null, int timeoutMs = 120_000)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        adjust?.Invoke(start);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in {timeoutMs / 1000} s");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A PNG's pixels as RGB bytes, decoded by ImageMagick into a binary PPM.</summary>
    public static (int Width, int Height, byte[] Rgb) ReadPicture(string png)
    {
        var start = new ProcessStartInfo("convert") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(png);
        start.ArgumentList.Add("ppm:-");
        using Process process = Process.Start(start)!;
        using var buffer = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(buffer);
        process.WaitForExit();
        byte[] data = buffer.ToArray();
        // "P6", width, height, maximum value, each followed by white space, then the pixels.
        int at = 0;
        var header = new string[4];
        for (int field = 0; field < 4; field++)
        {
            while (at < data.Length && char.IsWhiteSpace((char)data[at]))
            {
                at++;
            }
            int begin = at;
            while (at < data.Length && !char.IsWhiteSpace((char)data[at]))
            {
                at++;
            }
            header[field] = System.Text.Encoding.ASCII.GetString(data, begin, at - begin);
        }
        at++;
        if (header[0] != "P6")
        {
            throw new InvalidDataException($"convert gave no binary PPM for {png}");
        }
        int width = int.Parse(header[1], CultureInfo.InvariantCulture);
        int height = int.Parse(header[2], CultureInfo.InvariantCulture);
        return (width, height, data[at..(at + width * height * 3)]);
    }
}
