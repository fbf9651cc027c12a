/*
 * Each frame the bar reads the drill health of the character it holds, scales it by that
 * character's maxHP and passes the ratio to the slider and its colour. Without a living character
 * it hides, searches the scene and shows itself once one is found, so the first reading comes a
 * frame later.
 */
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

#pragma warning disable CA1707 // Screen widgets carry the ui_ prefix.

namespace Drillway.Run;

/// <summary>Shows the drill's health as a slider coloured by band: full, middle or low.</summary>
public sealed class ui_Healthbar : Component
{
    public SceneObject? Bar;

    public Image? FillImg;

    public Slider? Slider;

    [NotLevelData]
    public CharController? CC;

    public Color FullColor = new(0.2f, 0.85f, 0.3f);

    public Color MidColor = new(0.95f, 0.8f, 0.2f);

    public Color LowColor = new(0.9f, 0.2f, 0.15f);

    public float FullAfter = 0.75f;

    public float LowAfter = 0.2f;

    protected override void OnFrame()
    {
        if (CC is not null && CC.IsAlive)
        {
            DrillController? drill = CC.MyDrill;
            if (drill is null)
            {
                return;
            }
            // The floor of 1 avoids dividing by zero; health 50 of 200 gives 0.25.
            float r = drill.Health / MathF.Max(CC.maxHP, 1f);
            if (LevelDataWarnings.Require(Slider, this, nameof(Slider)))
            {
                Slider!.Value = r;
            }
            if (LevelDataWarnings.Require(FillImg, this, nameof(FillImg)))
            {
                // Both comparisons are strict, so with the default limits exactly 0.75 or 0.2 gets
                // MidColor.
                FillImg!.Color = r > FullAfter ? FullColor : r < LowAfter ? LowColor : MidColor;
            }
            // A disabled character hides the bar, and only finding a character again shows it.
            if (!CC.Enabled)
            {
                ShowBar(false);
            }
            return;
        }
        ShowBar(false);
        CC = SceneObject.FindObjectOfType<CharController>();
        if (CC is not null)
        {
            ShowBar(true);
        }
    }

    private void ShowBar(bool shown)
    {
        if (LevelDataWarnings.Require(Bar, this, nameof(Bar)))
        {
            Bar!.SetActive(shown);
        }
    }
}
