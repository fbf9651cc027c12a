using Drillway.Platform.Core;

namespace Drillway.Platform.Hosting;

/// <summary>
/// The modules every host runs, windowed or not, so the game behaves the same in both: simulation
/// modules go here; the window, drawing, real input and the audio device belong to the desktop host.
/// </summary>
public static class SharedModules
{
    public static void Add(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Render.Meshes.Install();
        Render.Materials.Install();
    }
}
