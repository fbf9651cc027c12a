using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Platform.Tests;

/// <summary>A fresh headless engine with an empty scene, for building small scenes in code.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        Engine.Scenes.Register("Empty", () => { });
        Engine.Scenes.LoadNow("Empty");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose() => Host.Dispose();
}
