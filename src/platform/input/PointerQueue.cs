namespace Drillway.Platform.Input;

/// <summary>
/// The primary pointer's presses and releases in the order they were seen, handed out one a frame, so a
/// tap whose press and release both land between two frames is still a press in one frame and a release
/// in the next. A source looks at its device more often than once a frame (<see cref="InputSource.Pump"/>)
/// and tells the queue each state it saw.
/// </summary>
public sealed class PointerQueue
{
    private readonly Queue<bool> _changes = new();
    private bool _seen;
    private bool _reported;

    /// <summary>The pointer is held (true) or not, as the device says now; true when that is a change.</summary>
    public bool Observe(bool held)
    {
        if (held == _seen)
        {
            return false;
        }
        _seen = held;
        _changes.Enqueue(held);
        return true;
    }

    /// <summary>The state this frame reports: the oldest change not yet reported, else the last one.</summary>
    public bool Next()
    {
        if (_changes.Count > 0)
        {
            _reported = _changes.Dequeue();
        }
        return _reported;
    }
}
