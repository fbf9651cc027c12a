/*
 * Turns a comma-separated text into `AutoplayVisits` flags: names are trimmed, matched in any
 * letter case and OR-ed together, so order and repeats make no difference.
 */
namespace Drillway.Autoplay;

/// <summary>Reads the visits the command line names: "store", "chests", "endless", separated by commas.</summary>
public static class AutoplayVisitNames
{
    public const string Store = "store";
    public const string Chests = "chests";
    public const string Endless = "endless";

    /// <summary>False with a one-line reason when <paramref name="text"/> names something else.</summary>
    public static bool TryParse(string text, out AutoplayVisits visits, out string error)
    {
        // Null throws; other bad input returns false with `error` set.
        ArgumentNullException.ThrowIfNull(text);
        visits = AutoplayVisits.None;
        error = "";
        foreach (string part in text.Split(','))
        {
            string name = part.Trim();
            if (name.Equals(Store, StringComparison.OrdinalIgnoreCase))
            {
                visits |= AutoplayVisits.Store;
            }
            else if (name.Equals(Chests, StringComparison.OrdinalIgnoreCase))
            {
                visits |= AutoplayVisits.Chests;
            }
            else if (name.Equals(Endless, StringComparison.OrdinalIgnoreCase))
            {
                visits |= AutoplayVisits.Endless;
            }
            else
            {
                // Empty text or a stray comma gives an empty name: "store," splits into "store"
                // and "". The message then quotes the whole text, since the name would show
                // nothing.
                error = name.Length == 0
                    ? $"'{text}' has an empty name; give {Store}, {Chests} or {Endless}, separated by commas"
                    : $"'{name}' is not a screen to visit; give {Store}, {Chests} or {Endless}, separated by commas";
                // Drops flags already gathered, so "store,shop" gives None, not Store.
                visits = AutoplayVisits.None;
                return false;
            }
        }
        return true;
    }
}
