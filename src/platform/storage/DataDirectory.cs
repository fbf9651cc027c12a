namespace Drillway.Platform.Storage;

/// <summary>The per-user data place where saves, logs and analytics files live.</summary>
public static class DataDirectory
{
    /// <summary>The data directory of this run, set by the launcher; null when nothing is stored on disk (tests).</summary>
    public static string? Current { get; set; }

    /// <summary>$XDG_DATA_HOME/drillway or ~/.local/share/drillway on Linux; the usual place elsewhere.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "drillway");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Drillway");
    }
}
