using Drillway.Platform.Animation;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Render;
using Drillway.Platform.Render.Backend;
using Drillway.Platform.UI;

namespace Drillway.Platform.Hosting;

/// <summary>
/// The one list of modules every host runs, in frame order, so the game behaves the same with and
/// without a window. A host brings only what differs: where input comes from, whether anything is
/// drawn, and the audio device (none keeps the same clock silently).
/// </summary>
public static class SharedModules
{
    /// <returns>The UI module, which hosts hand to tests and tools for hit-testing.</returns>
    public static UIModule Add(Engine engine, InputSource input, bool draw, AudioBackend? audio)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Meshes.Install();
        Materials.Install();
        // Input is sampled first; the UI hit-tests what it sampled, then draws over the world.
        engine.AddModule(new InputModule(input));
        if (draw)
        {
            engine.AddModule(new RenderModule());
        }
        UIModule ui = engine.AddModule(new UIModule(draw));
        engine.AddModule(new AudioModule(audio));
        engine.AddModule(new AnimationModule());
        return ui;
    }
}
