using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;

namespace Drillway.Bench;

/// <summary>
/// The game played by its built-in player in a window of this process, unpaced, on a data directory of
/// its own that is removed afterwards. It proves no made levels: on a fresh data directory the day's
/// level would be proven on every core during the first seconds of every measurement.
/// </summary>
public static class AutoplayedRun
{
    /// <param name="frames">Frames to run at most.</param>
    /// <param name="store">Fills the fresh settings store before the game starts (a quality, a saved position).</param>
    /// <param name="opened">Called once the window is open and the first scene loaded.</param>
    /// <param name="frameStats">Print the frame-stats line at exit.</param>
    /// <param name="window">The window's inner size; null is the game's own choice.</param>
    /// <param name="quality">The run's graphics quality; null keeps the store's.</param>
    /// <param name="frameTime">Seconds every frame counts, however long it took; null is the real time.</param>
    public static void Play(int frames, Action<SettingsStore>? store = null, Action<DesktopHost>? opened = null, bool frameStats = false,
        (int Width, int Height)? window = null, Drillway.Platform.Render.GraphicsQuality? quality = null, float? frameTime = null)
    {
        string data = Directory.CreateTempSubdirectory("drillway-bench-").FullName;
        try
        {
            if (store is not null)
            {
                store(new SettingsStore(data));
            }
            GameLauncher.Run(new LaunchOptions
            {
                DataDirectory = data,
                Seed = 1,
                Autoplay = true,
                Frames = frames,
                FrameStats = frameStats,
                Unpaced = true,
                Opened = opened,
                Window = window,
                Quality = quality,
                FixedFrameTime = frameTime,
                ProveMadeLevels = false,
            });
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
