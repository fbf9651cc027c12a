using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Store;

namespace Drillway.Screens;

/// <summary>Shows the "new item" caption while the showcase shows a won item (the win window hides it at set-up).</summary>
public sealed class ui_RewardCaption : Component
{
    public ShowcaseView? View;

    protected override void OnAfterFrame()
    {
        bool showing = View is not null && View.IsAlive && View.showing;
        Transform.LocalScale = showing ? Vector3.One : Vector3.Zero;
    }
}
