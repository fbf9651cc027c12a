using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;

namespace Drillway;

/// <summary>Sets up the data directory, log, store and random seed, then runs the chosen host.</summary>
internal static class GameLauncher
{
    /// <summary>The scene the game opens first; it holds the long-lived managers.</summary>
    public const string FirstScene = "Start";

    public static int Run(LaunchOptions options)
    {
        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataDirectory.Default());
        Log.OpenFile(dataDirectory);
        try
        {
            SettingsStore.Current = new SettingsStore(dataDirectory);
            GameRandom.SetSeed(options.Seed ?? Environment.TickCount);
            if (!options.Headless)
            {
                Console.Error.WriteLine("drillway: the window is not built yet; use --headless");
                return 1;
            }
            return RunHeadless(options);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost(new EngineSettings { CatchHookExceptions = true, DeterministicPhysics = true });
        GameContent.Install(host.Engine);
        string scene = options.Level ?? FirstScene;
        if (!host.Engine.Scenes.IsKnown(scene))
        {
            Console.Error.WriteLine($"drillway: '{scene}' is not one of the game's scenes (see --help)");
            return CommandLine.BadUsage;
        }
        try
        {
            host.Engine.Scenes.LoadNow(scene);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"drillway: the scene '{scene}' cannot be loaded:{Environment.NewLine}{e.Message}");
            return 1;
        }
        host.Run(options.Frames ?? 600);
        return 0;
    }
}
