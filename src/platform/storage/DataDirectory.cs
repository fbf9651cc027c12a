namespace Drillway.Platform.Storage;

/// <summary>The per-user data place where saves, logs and analytics files live.</summary>
public static class DataDirectory
{
    /// <summary>The data directory of this run, set by the launcher; null when nothing is stored on disk (tests).</summary>
    public static string? Current { get; set; }

    /// <summary>
    /// $XDG_DATA_HOME/drillway or ~/.local/share/drillway on Linux; the usual place elsewhere. Null, with
    /// <paramref name="problem"/>, when the user has no home folder to put it in: a relative path would
    /// put the saves wherever the game happened to be started.
    /// </summary>
    public static string? Default(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "drillway");
            }
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
            {
                problem = $"no data directory: the home folder '{home}' does not exist and XDG_DATA_HOME is not set; give one with --data-dir DIR";
                return null;
            }
            return Path.Combine(home, ".local", "share", "drillway");
        }
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(appData) || !Path.IsPathRooted(appData))
        {
            problem = "no data directory: this user has no application data folder; give one with --data-dir DIR";
            return null;
        }
        return Path.Combine(appData, "Drillway");
    }

    /// <summary>
    /// Makes <paramref name="path"/> ready as a data directory: its full path, or null with one line
    /// saying why it cannot be one (empty, a file, not makeable).
    /// </summary>
    public static string? Prepare(string path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "--data-dir needs the path of a folder, not an empty text";
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' cannot be a data directory: {e.Message}";
            return null;
        }
        if (File.Exists(full))
        {
            problem = $"the data directory '{full}' is a file, not a folder; give a folder with --data-dir DIR";
            return null;
        }
        try
        {
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data directory '{full}' cannot be made: {e.Message}";
            return null;
        }
    }
}
