using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.UI;

namespace Drillway.Platform.Hosting;

/// <summary>
/// Runs the frame loop with a fixed frame time and no window: tests, the autoplayer, benchmarks.
/// The same seed and input give the same run every time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="wrapInput">Stands between the scripted input and the engine (a recording, or a replay in its place).</param>
    public HeadlessHost(EngineSettings? settings = null, float frameTime = 1f / 60f, Func<InputSource, InputSource>? wrapInput = null)
    {
        Engine = new Engine(settings ?? new EngineSettings { DeterministicPhysics = true });
        FrameTime = frameTime;
        Input = new ScriptedInput();
        // A size left by an earlier run in this process does not carry over.
        Render.Display.Size = new System.Numerics.Vector2(Input.ScreenWidth, Input.ScreenHeight);
        // No device: sound clocks still run, so sounds end when they would have been heard ending.
        UI = SharedModules.Add(Engine, wrapInput?.Invoke(Input) ?? Input, draw: false, audio: null);
    }

    public Engine Engine { get; }

    public float FrameTime { get; set; }

    /// <summary>The pointer, keys and screen size the run sees; drive it to click the real controls.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Lays out the canvases and hit-tests the scripted pointer every frame (nothing is drawn).</summary>
    public UIModule UI { get; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Engine.Frame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> have passed; true when it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }
            Engine.Frame(FrameTime);
        }
        return done();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));

    public void Dispose() => Engine.Dispose();
}
