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
    private Type? _resolvedFor;
    private Type? _resolvedValueType;
    private bool _warned;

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
        _method!.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    private bool Resolve(Component control, Type? valueType)
    {
        if (Target is null || !Target.IsAlive)
        {
            Warn($"UI call '{Method}' on {control} has no target component.");
            return false;
        }
        Type type = Target.GetType();
        if (_resolvedFor == type && _resolvedValueType == valueType && _method is not null)
        {
            return true;
        }
        _method = null;
        MethodInfo? withValue = valueType is null ? null : type.GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, [valueType]);
        MethodInfo? plain = type.GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (withValue is not null)
        {
            _method = withValue;
            _takesValue = true;
        }
        else if (plain is not null)
        {
            _method = plain;
            _takesValue = false;
        }
        if (_method is null)
        {
            string takes = valueType is null ? "no argument" : $"no argument or one {valueType.Name}";
            Warn($"UI call on {control}: {type.Name} has no public method '{Method}' taking {takes}; the call does nothing.");
            return false;
        }
        _resolvedFor = type;
        _resolvedValueType = valueType;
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
