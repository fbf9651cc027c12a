using System.Reflection;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>
/// A call level data binds to a control: a public method of a component, with no argument (or the
/// new value, for toggles and sliders). A method that does not exist is reported once as a warning
/// naming the control, and the call does nothing.
/// </summary>
public sealed class UICall
{
    private MethodInfo? _method;
    private bool _takesValue;
    private Type? _resolvedValueType;
    private Component? _receiver;
    private Component? _boundTarget;
    private bool _warned;

    /// <summary>
    /// The component whose method is called. Level data refers to an object, which gives its transform:
    /// then the first component on that object with the method receives the call.
    /// </summary>
    public Component? Target;

    public string Method = "";

    /// <summary>Checks the call can be made for a control passing <paramref name="valueType"/> (null: none); warns once if not.</summary>
    public bool Validate(Component control, Type? valueType) => Resolve(control, valueType);

    /// <summary>Runs the call; the value goes to a method that takes one.</summary>
    public void Invoke(Component control, object? value, Type? valueType)
    {
        if (!Resolve(control, valueType))
        {
            return;
        }
        object?[]? args = _takesValue ? [value] : null;
        _method!.Invoke(_receiver, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    private bool Resolve(Component control, Type? valueType)
    {
        if (Target is null || !Target.IsAlive)
        {
            Warn($"UI call '{Method}' on {control} has no target component.");
            return false;
        }
        if (_boundTarget == Target && _resolvedValueType == valueType && _method is not null && _receiver!.IsAlive)
        {
            return true;
        }
        _method = null;
        _receiver = null;
        // The target itself first, then the other components on its object, in order.
        if (!TryBind(Target, valueType))
        {
            foreach (Component other in Target.SceneObject.Components)
            {
                if (other != Target && other.IsAlive && TryBind(other, valueType))
                {
                    break;
                }
            }
        }
        Type type = Target.GetType();
        if (_method is null)
        {
            string takes = valueType is null ? "no argument" : $"no argument or one {valueType.Name}";
            Warn($"UI call on {control}: '{Target.SceneObject.Name}' has no component ({type.Name} or another) with a public method '{Method}' taking {takes}; the call does nothing.");
            return false;
        }
        _boundTarget = Target;
        _resolvedValueType = valueType;
        return true;
    }

    private bool TryBind(Component candidate, Type? valueType)
    {
        Type type = candidate.GetType();
        MethodInfo? withValue = valueType is null ? null : type.GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, [valueType]);
        MethodInfo? plain = type.GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        _method = withValue ?? plain;
        _takesValue = withValue is not null;
        if (_method is null)
        {
            return false;
        }
        _receiver = candidate;
        return true;
    }

    private void Warn(string message)
    {
        if (_warned)
        {
            return;
        }
        _warned = true;
        Log.Warning(message);
    }

    /// <summary>Runs every call of a list, then reports a failure the way hooks do.</summary>
    internal static void InvokeAll(List<UICall> calls, Component control, object? value, Type? valueType)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            UICall call = calls[i];
            try
            {
                call.Invoke(control, value, valueType);
            }
            catch (Exception e) when (Engine.IsRunning && Engine.Current.Settings.CatchHookExceptions)
            {
                Log.Error($"UI call '{call.Method}' on {control} failed: {e}");
            }
        }
    }

    internal static void ValidateAll(List<UICall> calls, Component control, Type? valueType)
    {
        foreach (UICall call in calls)
        {
            call.Validate(control, valueType);
        }
    }
}
