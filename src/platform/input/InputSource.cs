namespace Drillway.Platform.Input;

/// <summary>Where input comes from: the window, or a script (tests, the autoplayer).</summary>
public abstract class InputSource
{
    /// <summary>Fills in this frame's input; keys that went down since the last call must all be reported.</summary>
    public abstract void Sample(ref InputFrame frame, List<Key> keysDown);

    /// <summary>Looks at the device once more between two samples, keeping what it saw for the next sample; most sources need not.</summary>
    public virtual void Pump()
    {
    }
}
