using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>
/// Reports a missing reference in level data once per object and field, so a broken level keeps
/// running and its log names what to fix instead of repeating every frame.
/// </summary>
public static class LevelDataWarnings
{
    private static readonly HashSet<(Component Owner, string Field)> Reported = [];
    private static int _generation = -1;

    /// <summary>True when <paramref name="value"/> is set; otherwise warns once and returns false.</summary>
    public static bool Require(object? value, Component owner, string field)
    {
        if (value is not null && (value is not SceneObject o || o.IsAlive) && (value is not Component c || c.IsAlive))
        {
            return true;
        }
        Report(owner, field, "is not set");
        return false;
    }

    /// <summary>Warns once that <paramref name="field"/> of <paramref name="owner"/> is unusable, with the reason.</summary>
    public static void Report(Component owner, string field, string problem)
    {
        if (_generation != Engine.Generation)
        {
            // A new engine is a new world: its objects deserve their own warnings.
            Reported.Clear();
            _generation = Engine.Generation;
        }
        if (Reported.Add((owner, field)))
        {
            Log.Warning($"'{owner.Name}' ({owner.GetType().Name}): {field} {problem}; the level goes on without it.");
        }
    }
}
