/*
 * Builds the Linux release once with scripts/release, then checks the tarball and the .deb the way
 * a player meets them. ReleaseBuild is a class fixture: its constructor runs the script and keeps
 * a failure as text in Built, so both tests assert that Built is null before they touch what was
 * built. The fact attribute skips a test on a machine that lacks the tools or rights for it. The
 * game is started with a cleared environment whose PATH is an empty folder, so a good exit shows
 * that it needs no installed .NET. Both tests compare listings of the game's folder from before
 * and after play.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Drillway.Tests.Launch;

/// <summary>
/// The Linux release, built once by scripts/release into a scratch folder: what a player downloads,
/// unpacked or installed, started on a machine where no .NET can be found.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>
    /// Handed to the script and then expected back in the file names and in what --version prints,
    /// so a build that ignored its argument would fail.
    /// </summary>
    public const string Version = "9.8.7-test";

    public ReleaseBuild()
    {
        Root = FindRepository();
        Dist = Directory.CreateTempSubdirectory("drillway-release-").FullName;
        (int code, string output, string error) = GameProcess.Run(Path.Combine(Root, "scripts", "release"),
            ["--only", "linux-x64", "--out", Dist, Version], timeoutMs: 600_000);
        // A failing exit code becomes text instead of an exception, so the fixture still comes up
        // and the tests fail at their own first assertion.
        Built = code == 0 ? null : $"scripts/release exited {code}:\n{output}\n{error}";
    }

    public string Root { get; }

    public string Dist { get; }

    /// <summary>Null when the build worked, else what went wrong.</summary>
    public string? Built { get; }

    /// <summary>
    /// The name must match what the script writes: drillway-9.8.7-test-linux-x64.tar.gz here, but
    /// drillway_9.8.7-test_amd64.deb, with underscores, for the package.
    /// </summary>
    public string Archive => Path.Combine(Dist, $"drillway-{Version}-linux-x64.tar.gz");

    public string Package => Path.Combine(Dist, $"drillway_{Version}_amd64.deb");

    public void Dispose()
    {
        Directory.Delete(Dist, recursive: true);
        // This folder is also HOME in RunWithoutDotnet, so it may hold files by now and the delete
        // has to be recursive.
        Directory.Delete(NoTools, recursive: true);
    }

    /// <summary>An empty folder for PATH, so neither the game nor anything it starts can find dotnet.</summary>
    public string NoTools { get; } = Directory.CreateTempSubdirectory("drillway-no-tools-").FullName;

    /// <summary>Runs <paramref name="command"/> with no dotnet on PATH and no DOTNET_ variables, optionally under the virtual X server.</summary>
    public (int Code, string Out, string Error) RunWithoutDotnet(IEnumerable<string> command, bool window = false)
    {
        // A shell makes the bare environment, so the X server's address, known only inside xvfb-run, is kept.
        string line = $"exec env -i PATH={Quote(NoTools)} HOME={Quote(NoTools)} DISPLAY=\"${{DISPLAY:-}}\" XAUTHORITY=\"${{XAUTHORITY:-}}\" "
            + string.Join(' ', command.Select(Quote));
        // The line is expanded by the inner bash, so under the virtual server DISPLAY is already
        // that server's. The -a switch picks a free server number, which keeps parallel runs
        // apart, and exec makes the exit code the command's own. With PATH empty, the command must
        // start with a full path.
        return window
            ? GameProcess.RunUnderX(["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", line])
            : GameProcess.Run("bash", ["-c", line]);
    }

    /// <summary>
    /// Inside single quotes the shell expands nothing. A quote in the text closes the string, adds
    /// an escaped quote and opens a new string, so it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static string FindRepository()
    {
        // Climbs from the test assembly's folder; the nearest folder holding Drillway.slnx wins.
        // Parent is null above the file system's root, which ends the loop and leads to the
        // exception.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drillway.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the tests run outside the repository, so scripts/release cannot be found");
    }
}

/// <summary>
/// A Skip text makes xUnit report the test as skipped with that reason; left null, the test runs.
/// The checks form one chain, so the first thing missing is the one named. With install set, root
/// is needed too, because dpkg writes to system folders and setpriv has to change the user.
/// </summary>
public sealed class NeedsReleaseToolsFactAttribute : FactAttribute
{
    public NeedsReleaseToolsFactAttribute(bool install = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the release is built and checked on Linux";
        }
        else if (GameProcess.FindOnPath("dpkg-deb") is null || GameProcess.FindOnPath("zip") is null)
        {
            Skip = "dpkg-deb and zip are not installed (scripts/setup-machine installs them as root)";
        }
        else if (GameProcess.FindOnPath("xvfb-run") is null)
        {
            Skip = "xvfb-run is not installed, so the release's window cannot be opened";
        }
        else if (install && (Environment.UserName != "root" || GameProcess.FindOnPath("dpkg") is null || GameProcess.FindOnPath("setpriv") is null))
        {
            Skip = "installing the .deb needs root, dpkg and setpriv";
        }
    }
}

/// <summary>
/// The release is shared between the tests, while _dir is new for each, since xUnit makes a fresh
/// instance of the class per test.
/// </summary>
public sealed class ReleaseBuildTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-unpacked-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NeedsReleaseToolsFact]
    public void The_unpacked_linux_build_starts_without_dotnet_plays_a_level_and_writes_nothing_beside_itself()
    {
        Assert.Null(release.Built);
        using (var gz = new GZipStream(File.OpenRead(release.Archive), CompressionMode.Decompress))
        {
            // Extraction applies the mode bits stored in the archive, so the execute check below
            // tests what the tarball itself carries.
            TarFile.ExtractToDirectory(gz, _dir, overwriteFiles: false);
        }
        string folder = Path.Combine(_dir, $"drillway-{ReleaseBuild.Version}-linux-x64");
        string game = Path.Combine(folder, "drillway");
        Assert.True(File.Exists(Path.Combine(folder, "drillway.png")));
        Assert.Contains("Exec=drillway", File.ReadAllText(Path.Combine(folder, "drillway.desktop")), StringComparison.Ordinal);
        // The skip already guarantees Linux; asking again here guards GetUnixFileMode, which is
        // not supported on Windows.
        Assert.True(OperatingSystem.IsLinux() && (File.GetUnixFileMode(game) & UnixFileMode.UserExecute) != 0, "the game is executable as unpacked");
        // Taken before the first start, so files made by a first run would show in the comparison
        // at the end.
        string before = Listing(folder);
        string data = Path.Combine(_dir, "data");

        (int code, string output, string error) = release.RunWithoutDotnet([game, "--version"]);
        Assert.True(code == 0, error);
        Assert.Equal(ReleaseBuild.Version, output.Trim());

        (code, output, error) = release.RunWithoutDotnet([game, "--headless", "--autoplay", "--level", "Day1_Level1", "--frames", "4000", "--data-dir", data]);
        Assert.True(code == 0, error);
        Assert.Contains("Win", output, StringComparison.Ordinal);

        string shot = Path.Combine(_dir, "menu.png");
        (code, _, error) = release.RunWithoutDotnet([game, "--frames", "60", "--screenshot", shot, "--data-dir", data], window: true);
        Assert.True(code == 0, error);
        (int width, int height, byte[] rgb) = GameProcess.ReadPicture(shot);
        Assert.True(width > 0 && height > 0);
        // This counts distinct byte values across the channels, not colours: one flat colour gives
        // at most one value per channel, far below 32.
        Assert.True(rgb.Distinct().Count() > 32, "the menu's first second is a picture, not a flat fill");

        Assert.Equal(before, Listing(folder));
    }

    [NeedsReleaseToolsFact(install: true)]
    public void The_deb_installs_runs_for_a_user_who_cannot_write_opt_saves_in_his_home_and_removes_cleanly()
    {
        Assert.Null(release.Built);
        // The package goes into the machine's own folders: another checkout's tests installing theirs at
        // the same time would swap the game under this one, so one install at a time on a machine.
        using FileStream machineWide = MachineLock(Path.Combine(Path.GetTempPath(), "drillway-deb-test.lock"));
        (int code, string output, string error) = GameProcess.Run("dpkg", ["-i", release.Package], timeoutMs: 300_000);
        Assert.True(code == 0, output + error);
        try
        {
            Assert.True(File.Exists("/usr/share/applications/drillway.desktop"));
            Assert.True(File.Exists("/usr/share/icons/hicolor/256x256/apps/drillway.png"));
            string before = Listing("/opt/drillway");
            string home = Path.Combine(_dir, "home");
            Directory.CreateDirectory(home);
            // The temporary folder was made by root and is open to its owner alone, so without the
            // chown user 65534 could not reach the home inside it.
            Assert.Equal(0, GameProcess.Run("chown", ["-R", "65534:65534", _dir]).Code);
            // Changing the user and group ids leaves root's supplementary groups in place, so they
            // are cleared as well.
            string[] asNobody = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];

            (code, output, error) = RunAs(asNobody, home, ["/usr/bin/drillway", "--version"]);
            Assert.True(code == 0, error);
            Assert.Equal(ReleaseBuild.Version, output.Trim());

            (code, output, error) = RunAs(asNobody, home, ["/usr/bin/drillway", "--headless", "--autoplay", "--level", "Day1_Level1", "--frames", "4000"]);
            Assert.True(code == 0, error);
            Assert.Contains("Win", output, StringComparison.Ordinal);
            // No --data-dir was passed, and env -i leaves XDG_DATA_HOME unset, so the default
            // place falls under HOME.
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "drillway", "settings.json")), "the save lives in the player's own data folder");
            Assert.Equal(before, Listing("/opt/drillway"));
        }
        finally
        {
            (code, output, error) = GameProcess.Run("dpkg", ["-r", "drillway"], timeoutMs: 300_000);
        }
        // Checked after the finally block, not inside it: an assertion thrown there would replace
        // the exception of a check that failed during play.
        Assert.True(code == 0, output + error);
        Assert.False(Directory.Exists("/opt/drillway"));
        Assert.False(File.Exists("/usr/bin/drillway"));
    }

    /// <summary>
    /// Opening with FileShare.None is the lock, and disposing the stream releases it; the caller's
    /// using holds it past the package's removal. While another process has the file open, the
    /// attempt is repeated every 200 ms. After five minutes the filter turns false and the
    /// IOException reaches the test.
    /// </summary>
    private static FileStream MachineLock(string path)
    {
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); ; Thread.Sleep(200))
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(5))
            {
                // Held by another test run: wait for it to remove its package.
            }
        }
    }

    /// <summary>
    /// The first entry of user is the program and the rest are its arguments. The program itself is
    /// found through the tests' own PATH; env -i clears the environment only for the command, which
    /// must therefore be a full path.
    /// </summary>
    private (int Code, string Out, string Error) RunAs(string[] user, string home, string[] command) =>
        GameProcess.Run(user[0], [.. user[1..], "env", "-i", $"PATH={release.NoTools}", $"HOME={home}", .. command]);

    // Every file under the folder with its size and time, so a file written or changed there shows.
    private static string Listing(string folder) => string.Join('\n', Directory
        .EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => new FileInfo(p) is { Exists: true } f ? $"{p} {f.Length} {f.LastWriteTimeUtc.Ticks}" : p));
}
