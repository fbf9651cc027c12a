using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Input;

namespace Drillway.Autoplay;

/// <summary>
/// The built-in player's finger on the pointer: told where to press, drag or lift, it gets there
/// no faster than its style allows (in the air as well as on the screen) and a little off target.
/// It touches the pointer only while it has somewhere to go, so taps made elsewhere are left alone.
/// </summary>
internal sealed class AutoplayHand
{
    private readonly AutoplayStyle _style;
    private readonly RandomStream _random;
    private Vector2 _goal;
    private bool _wantDown;
    private bool _busy;
    private Vector2 _error;
    private float _errorAge = float.PositiveInfinity;

    public AutoplayHand(AutoplayStyle style)
    {
        _style = style;
        _random = new RandomStream(style.Seed);
    }

    /// <summary>The finger is on the screen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Times the finger went down; a new press ends what the pointer meant before it.</summary>
    public int Presses { get; private set; }

    /// <summary>Go to <paramref name="at"/> and put the finger down there (if it is down already, drag there).</summary>
    public void PressAt(Vector2 at)
    {
        _goal = at;
        _wantDown = true;
        _busy = true;
    }

    /// <summary>Drag toward <paramref name="to"/> while the finger is down; nothing when it is up.</summary>
    public void DragTo(Vector2 to)
    {
        if (_wantDown)
        {
            _goal = to;
        }
    }

    /// <summary>Lift the finger (at once: lifting takes no aim).</summary>
    public void Lift(ScriptedInput input)
    {
        if (IsDown)
        {
            input.Release();
        }
        IsDown = false;
        _wantDown = false;
        _busy = false;
    }

    /// <summary>Moves the pointer one frame of <paramref name="dt"/> seconds toward the goal, on a screen of this scale.</summary>
    public void Move(ScriptedInput input, float dt, float pixelsPerUnit)
    {
        if (!_busy)
        {
            return;
        }
        Vector2 goal = _goal + Error(dt) * pixelsPerUnit;
        goal = Vector2.Clamp(goal, Vector2.Zero, new Vector2(input.ScreenWidth - 1, input.ScreenHeight - 1));
        Vector2 at = Toward(input.PointerPosition, goal, _style.MaxPointerSpeed * pixelsPerUnit * dt);
        if (IsDown)
        {
            input.MoveTo(at);
            return;
        }
        if (at == goal)
        {
            input.Press(at);
            IsDown = true;
            Presses++;
        }
        else
        {
            // Travelling in the air: the pointer moves but nothing is pressed.
            input.MoveTo(at);
        }
    }

    private static Vector2 Toward(Vector2 from, Vector2 to, float step)
    {
        if (step <= 0f)
        {
            return to;
        }
        Vector2 d = to - from;
        float length = d.Length();
        return length <= step ? to : from + d * (step / length);
    }

    /// <summary>The hand's current offset from its goal, in reference units; drawn afresh every period.</summary>
    private Vector2 Error(float dt)
    {
        if (_style.AimError <= 0f)
        {
            return Vector2.Zero;
        }
        _errorAge += dt;
        if (_errorAge >= _style.AimErrorPeriod)
        {
            _errorAge = 0f;
            _error = new Vector2(Gaussian(), Gaussian()) * _style.AimError;
        }
        return _error;
    }

    private float Gaussian()
    {
        // Box-Muller: two uniform draws make one normal one.
        double u = 1.0 - _random.NextDouble();
        double v = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
