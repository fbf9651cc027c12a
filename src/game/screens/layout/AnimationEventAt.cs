/*
 * Polls the animator each frame and sums frame time while it is active and enabled; a frame that
 * finds it off clears _wasPlaying, so the next start resets the sum and re-arms the call.
 */
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens.Layout;

/// <summary>Runs a call once each time its animator, newly enabled, has played <see cref="Seconds"/> into its animation.</summary>
public sealed class AnimationEventAt : Component
{
    public Animator? Animator;

    public float Seconds;

    public UICall Call = new();

    private bool _wasPlaying;
    private bool _fired;
    private float _played;

    protected override void OnFrame()
    {
        bool playing = Animator is not null && Animator.IsActiveAndEnabled;
        if (!playing)
        {
            _wasPlaying = false;
            return;
        }
        if (!_wasPlaying)
        {
            _wasPlaying = true;
            _fired = false;
            _played = 0f;
        }
        // The starting frame's delta counts too, so a Seconds of 0 fires on the first playing
        // frame.
        _played += Time.DeltaTime;
        if (!_fired && _played >= Seconds)
        {
            _fired = true;
            Call.Invoke(this, null, null);
        }
    }
}
