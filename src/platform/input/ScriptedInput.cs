using System.Numerics;

namespace Drillway.Platform.Input;

/// <summary>
/// Input from code: the headless host, tests and the autoplayer press, move and release the pointer
/// at pixel positions (origin lower-left), press keys and set the screen size. Actions can also be
/// queued to happen a number of frames from now, so a whole tap or drag is one call.
/// </summary>
public sealed class ScriptedInput : InputSource
{
    private readonly List<Key> _pendingKeys = [];
    private readonly List<(long Frame, Action<ScriptedInput> Action)> _queue = [];
    private long _frame;

    public int ScreenWidth { get; set; } = Input.DefaultScreenWidth;

    public int ScreenHeight { get; set; } = Input.DefaultScreenHeight;

    /// <summary>When on, a held pointer is also reported as the first touch (a phone); off, as the mouse only.</summary>
    public bool TouchMode { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Queued actions not yet run.</summary>
    public int PendingActions => _queue.Count;

    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
        // Without a window the screen is this size for cameras too (their aspect, rays from the pointer).
        Render.Display.Size = new Vector2(width, height);
    }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    /// <summary>Presses the pointer (primary button or touch) where it is, or at <paramref name="position"/>.</summary>
    public void Press(Vector2? position = null)
    {
        if (position is { } p)
        {
            PointerPosition = p;
        }
        PointerHeld = true;
    }

    public void Release() => PointerHeld = false;

    /// <summary>Keys held down until released, as bits of <see cref="InputFrame.HeldKeys"/>.</summary>
    public ulong HeldKeys { get; private set; }

    /// <summary>A turn of the mouse wheel, seen in the next frame only.</summary>
    public float Wheel { get; set; }

    public void HoldKey(Key key) => HeldKeys |= Input.KeyBit(key);

    public void ReleaseKey(Key key) => HeldKeys &= ~Input.KeyBit(key);

    /// <summary>The gamepad's left stick (−1 to 1 each axis, y up).</summary>
    public Vector2 Stick { get; set; }

    /// <summary>The key goes down in the next sampled frame.</summary>
    public void PressKey(Key key) => _pendingKeys.Add(key);

    /// <summary>Runs <paramref name="action"/> when the frame <paramref name="frames"/> samples from now is sampled (0 = the next one).</summary>
    public void After(int frames, Action<ScriptedInput> action)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentNullException.ThrowIfNull(action);
        _queue.Add((_frame + frames, action));
    }

    /// <summary>A tap: down at <paramref name="position"/> in the next frame, up <paramref name="holdFrames"/> frames later.</summary>
    public void Tap(Vector2 position, int holdFrames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(holdFrames);
        After(0, s => s.Press(position));
        After(holdFrames, s => s.Release());
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames, released in the frame after.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        After(0, s => s.Press(from));
        for (int i = 1; i <= frames; i++)
        {
            Vector2 at = Vector2.Lerp(from, to, i / (float)frames);
            After(i, s => s.MoveTo(at));
        }
        After(frames + 1, s => s.Release());
    }

    /// <summary>Drops queued actions and pending keys and lets go of the pointer.</summary>
    public void Clear()
    {
        _queue.Clear();
        _pendingKeys.Clear();
        PointerHeld = false;
        HeldKeys = 0;
        Stick = Vector2.Zero;
    }

    public override void Sample(ref InputFrame frame, List<Key> keysDown)
    {
        RunDueActions();
        _frame++;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.MousePosition = PointerPosition;
        frame.MouseButton = PointerHeld;
        frame.TouchCount = TouchMode && PointerHeld ? 1 : 0;
        frame.TouchPosition = PointerPosition;
        frame.HeldKeys = HeldKeys;
        frame.Stick = Stick;
        frame.Wheel = Wheel;
        Wheel = 0f;
        keysDown.AddRange(_pendingKeys);
        _pendingKeys.Clear();
    }

    private void RunDueActions()
    {
        // Actions run in the order they were queued; one may queue more for later frames.
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Frame <= _frame)
            {
                Action<ScriptedInput> action = _queue[i].Action;
                _queue.RemoveAt(i);
                i--;
                action(this);
            }
        }
    }
}
