using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>The money counter: counts its shown amount toward the saved money, faster the longer it catches up.</summary>
public sealed class ui_MoneyBar : Component
{
    public const string IncreaseParameter = "increase";

    public Text? Text;

    public int MoneyCache;

    public float spring = 1f;

    public Animator? MoneyAnimator;

    // The text is rebuilt only when the shown amount changes, so a steady counter allocates nothing.
    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        _ = PlayerProgress.Instance;
        MoneyCache = 0;
    }

    protected override void OnFrame()
    {
        float target = PlayerProgress.Instance?.PlayerStats?.money ?? 0;
        MoneyCache = (int)MathF.Floor(MathUtil.MoveTowards(MoneyCache, target, (spring + 2000f) * Time.DeltaTime));
        bool increasing = target > MoneyCache;
        spring = increasing ? spring + 1f : 1f;
        MoneyAnimator?.SetBool(IncreaseParameter, increasing);
        if (Text is not null && _shown != MoneyCache)
        {
            _shown = MoneyCache;
            Text.Value = "$ " + MoneyCache.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
