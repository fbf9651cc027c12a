/*
 * Loads the demo scene on a headless host and drives its controls from code to see that they reach
 * the light, the label and the animated fills. The constructor loads the scene and runs one frame
 * for each test, since xUnit makes a new instance per test, and Dispose releases the host.
 */
using Drillway.Demo;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;
using Drillway.Platform.UI;

namespace Drillway.Tests.Demo;

public sealed class DemoSceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public DemoSceneTests()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        GameContent.Install(_host.Engine);
        _host.Engine.Scenes.LoadNow("Demo");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fails on none as well as on two or more, so the tests also require the scene to hold exactly
    /// one of each component asked for.
    /// </summary>
    private static T Only<T>() where T : Component => Assert.Single(SceneObject.FindObjectsOfType<T>());

    [Fact]
    public void The_panel_controls_reach_the_sun_and_the_label()
    {
        Light sun = Only<Light>();
        Toggle toggle = Only<Toggle>();
        Slider slider = Only<Slider>();
        Assert.True(sun.Shadows);
        Assert.True(toggle.IsOn);
        Assert.Equal(sun.Intensity, slider.Value);

        toggle.IsOn = false;
        Assert.False(sun.Shadows);
        toggle.IsOn = true;
        Assert.True(sun.Shadows);

        // The slider's range bounds what it can set.
        slider.Value = 9f;
        Assert.Equal(1.4f, sun.Intensity);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, sun.Intensity);

        Button button = Only<Button>();
        button.Click();
        button.Click();
        Assert.Equal("Taps: 2", Only<TapCounter>().Label!.Value);
    }

    [Fact]
    public void The_bar_and_coin_fill_over_time_and_start_again()
    {
        DemoFiller filler = Only<DemoFiller>();
        float early = filler.Bar!.FillAmount;
        _host.Run(60);
        float later = filler.Bar.FillAmount;
        Assert.True(later > early, $"the bar fills ({early} then {later})");
        Assert.Equal(later, filler.Radial!.FillAmount);
        // With the constructor's frame this makes 181 frames, just past three seconds at 60 frames
        // a second, so the fill has dropped back and begun again.
        _host.Run(120);
        Assert.True(filler.Bar.FillAmount < later, "a new round starts after three seconds");
    }

    [Fact]
    public void The_scene_file_sets_its_own_sky_and_fog()
    {
        Assert.Equal(110f, RenderSettings.FogEnd);
        Assert.Equal(new Color(0.28f, 0.55f, 0.95f), RenderSettings.SkyTop);
        Assert.NotNull(Camera.Main);
    }
}
