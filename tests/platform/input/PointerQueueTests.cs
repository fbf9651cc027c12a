/*
 * Checks that a press and release falling within one frame are not lost. PointerQueue takes button
 * states through Observe and hands out one change per Next; the first test drives it directly, the
 * second puts it behind an input device in a headless host and reads the edges game code would
 * see.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Input;

namespace Drillway.Platform.Tests.Input;

public sealed class PointerQueueTests
{
    /// <summary>A device whose button goes down and up again while one frame is being worked out.</summary>
    private sealed class QuickTapDevice : InputSource
    {
        private readonly PointerQueue _queue = new();

        public bool TapInsideTheNextFrame { get; set; }

        public override void Pump()
        {
            if (TapInsideTheNextFrame)
            {
                _queue.Observe(true);
                // Cleared at once, so further pumps do not press again.
                TapInsideTheNextFrame = false;
            }
        }

        public override void Sample(ref InputFrame frame, List<Key> keysDown)
        {
            // The release is queued behind any press seen by Pump, and one state is taken per
            // frame. The press thus comes out now and the release in the following frame.
            _queue.Observe(false);
            frame.MouseButton = _queue.Next();
        }
    }

    [Fact]
    public void Changes_come_out_one_a_frame_in_the_order_seen()
    {
        var queue = new PointerQueue();
        queue.Observe(true);
        queue.Observe(false);
        queue.Observe(false);
        queue.Observe(true);
        // The repeated false is dropped, leaving true, false, true. The fourth call finds nothing
        // waiting and repeats the last state.
        Assert.Equal([true, false, true, true], new[] { queue.Next(), queue.Next(), queue.Next(), queue.Next() });
    }

    [Fact]
    public void A_tap_inside_one_frame_is_a_press_in_one_frame_and_a_release_in_the_next()
    {
        Log.ToConsole = false;
        var device = new QuickTapDevice();
        using var host = new HeadlessHost(wrapInput: _ => device);
        host.Engine.Scenes.Register("Empty", () => { });
        host.Engine.Scenes.LoadNow("Empty");
        host.Step();

        device.TapInsideTheNextFrame = true;
        host.Step();    // pressed and let go while this frame ran
        Assert.False(Drillway.Platform.Input.Input.MouseButton);
        host.Step();
        Assert.True(Drillway.Platform.Input.Input.MouseButtonDown);
        host.Step();
        Assert.True(Drillway.Platform.Input.Input.MouseButtonUp);
    }
}
