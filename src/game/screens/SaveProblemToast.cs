using Drillway.Platform.Core;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens;

/// <summary>
/// Tells the player, once each time saving starts to fail (a full disk, a read-only folder), that
/// progress is kept in memory for now. It lies over every screen and takes no touches.
/// </summary>
public sealed class SaveProblemToast : Component
{
    public const string Message = "Progress cannot be saved right now (disk full or read-only). Play on: it is saved again as soon as it can be.";

    /// <summary>How long the toast stays up, seconds of game time.</summary>
    public const float ShowSeconds = 5f;

    private int _toldFailures;
    private float _left;
    private SceneObject? _panel;

    /// <summary>Whether the toast is up now.</summary>
    public bool Showing => _panel is { ActiveSelf: true };

    /// <summary>Puts the toast in the world, kept across level loads.</summary>
    public static SaveProblemToast Attach()
    {
        SceneObject canvas = UiKit.Canvas("Save Problem Toast", sortOrder: 1000);
        SceneObject.DontDestroyOnLoad(canvas);
        SaveProblemToast toast = canvas.AddComponent<SaveProblemToast>();
        Image panel = UiKit.Panel(canvas, "Toast", Place.TopBand(170f, down: 60f, sideMargin: 40f), UiKit.Shade, 30f, raycast: false);
        UiKit.Label(panel.SceneObject, "Text", Place.Fill(30f, 10f, 30f, 10f), Message, 38f, UiKit.Paper, bold: false);
        toast._panel = panel.SceneObject;
        toast._panel.SetActive(false);
        return toast;
    }

    protected override void OnFrame()
    {
        SettingsStore store = SettingsStore.Current;
        if (store.SaveFailing && store.SaveFailures > _toldFailures)
        {
            _toldFailures = store.SaveFailures;
            _left = ShowSeconds;
            _panel?.SetActive(true);
        }
        if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                _panel?.SetActive(false);
            }
        }
    }
}
