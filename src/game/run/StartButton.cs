using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Run;

/// <summary>The run's start control: a click starts the run and hides the start panel.</summary>
public sealed class StartButton : Component
{
    /// <summary>Hidden once the run starts.</summary>
    public SceneObject? Panel;

    private Button? _button;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Drillway.Level.LevelDataWarnings.Report(this, "button", "is missing on the start control");
            return;
        }
        _button.Clicked += Press;
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.Clicked -= Press;
        }
    }

    public void Press()
    {
        Panel?.SetActive(false);
        CharController.StartGame();
    }
}
