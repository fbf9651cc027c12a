/*
 * Checks that ui_Healthbar finds the character by itself, shows drill health as a fraction of
 * maxHP and picks a colour for it. The constructor wires a slider and a fill image under a widget.
 * Each test then adds a character, or leaves it out at first, steps the world and reads the
 * slider, the colour and the bar's visibility.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;

namespace Drillway.Tests.Run;

public sealed class HealthbarTests : IDisposable
{
    private static readonly Color Full = new(0, 1, 0);
    private static readonly Color Mid = new(1, 1, 0);
    private static readonly Color Low = new(1, 0, 0);

    private readonly RunWorld _world = new();
    private readonly ui_Healthbar _bar;

    public HealthbarTests()
    {
        SceneObject widget = new("Health bar");
        _bar = widget.AddComponent<ui_Healthbar>();
        _bar.Bar = RunWorld.Object("Bar", Vector3.Zero, widget);
        _bar.Slider = _bar.Bar.AddComponent<Slider>();
        _bar.FillImg = RunWorld.Object("Fill", Vector3.Zero, _bar.Bar).AddComponent<Image>();
        _bar.FullColor = Full;
        _bar.MidColor = Mid;
        _bar.LowColor = Low;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A character whose controller is switched off, so it only carries the drill and cap the bar reads.</summary>
    private static CharController Character(float maxHP, float health, bool enabled = false)
    {
        SceneObject o = new("Character");
        // Enabled is set before the component is attached, so the controller is already off when
        // the object receives it. The drill is switched off as well, which keeps the health at the
        // given value.
        var controller = new CharController { Enabled = enabled, maxHP = maxHP };
        o.AddComponent(controller);
        DrillController drill = RunWorld.Object("Drill", Vector3.Zero, o).AddComponent<DrillController>();
        drill.Enabled = false;
        drill.Health = health;
        controller.MyDrill = drill;
        return controller;
    }

    /// <summary>
    /// The cases mark the edges of the bands: full starts above 0.75, low starts below 0.2, and
    /// both edge values belong to the middle.
    /// </summary>
    [Theory]
    [InlineData(100f, 76f, 0.76f, "full")]
    [InlineData(100f, 75f, 0.75f, "mid")]
    [InlineData(100f, 20f, 0.2f, "mid")]
    [InlineData(100f, 19f, 0.19f, "low")]
    [InlineData(0f, 0.5f, 0.5f, "mid")]     // a cap of 0 divides by 1
    public void The_fill_shows_the_fraction_in_its_band(float maxHP, float health, float fraction, string band)
    {
        Character(maxHP, health);
        _world.Step(2);

        Assert.Equal(fraction, _bar.Slider!.Value, 1e-5f);
        Assert.Equal(band switch { "full" => Full, "low" => Low, _ => Mid }, _bar.FillImg!.Color);
    }

    /// <summary>
    /// The frame in which the character appears links it and shows the bar. The next one hides it
    /// because the controller is off, though the slider still holds 50 / 100 = 0.5.
    /// </summary>
    [Fact]
    public void Without_a_character_the_bar_stays_hidden_and_it_shows_once_one_appears()
    {
        _world.Step(3);
        Assert.False(_bar.Bar!.ActiveSelf);

        CharController controller = Character(100f, 50f);
        _world.Step();
        Assert.Same(controller, _bar.CC);
        Assert.True(_bar.Bar.ActiveSelf);

        // A switched-off controller hides the bar for good.
        _world.Step();
        Assert.False(_bar.Bar.ActiveSelf);
        Assert.Equal(0.5f, _bar.Slider!.Value);
    }

    /// <summary>
    /// Two frames first bring the bar to 0.1 and the low colour; losing the drill afterwards must
    /// neither reset them nor log a warning.
    /// </summary>
    [Fact]
    public void Without_a_drill_the_bar_keeps_its_last_value_and_colour()
    {
        CharController controller = Character(100f, 10f);
        _world.Step(2);
        controller.MyDrill = null;
        _world.Step(2);

        Assert.Equal(0.1f, _bar.Slider!.Value, 1e-5f);
        Assert.Equal(Low, _bar.FillImg!.Color);
        Assert.Empty(_world.Warnings);
    }
}
