using System.Collections.Concurrent;
using Drillway.Platform.Content;

namespace Drillway.Platform.Audio;

/// <summary>
/// Synthesized sounds by name: a game adds the recipes of its sounds, and content files refer to
/// them by name through <see cref="Assets"/>, which makes each clip on first use and keeps it.
/// </summary>
public static class SoundRecipes
{
    private static readonly ConcurrentDictionary<string, Func<string, AudioClip>> Recipes = new(StringComparer.Ordinal);
    private static int _installed;

    /// <summary>Every recipe name added so far.</summary>
    public static IReadOnlyCollection<string> Names => [.. Recipes.Keys];

    /// <summary>Adds (or replaces) the recipe of <paramref name="name"/>; the maker gets the name and renders the clip.</summary>
    public static void Add(string name, Func<string, AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        Recipes[name] = make;
        Install();
    }

    /// <summary>Renders the named sound afresh, or null for a name that is not a recipe.</summary>
    public static AudioClip? TryMake(string name) => Recipes.TryGetValue(name, out Func<string, AudioClip>? make) ? make(name) : null;

    /// <summary>The shared clip of a recipe, made once.</summary>
    /// <exception cref="KeyNotFoundException">No recipe has that name.</exception>
    public static AudioClip Get(string name) => Assets.Get<AudioClip>(name);

    private static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Assets.AddProvider<AudioClip>(TryMake);
        }
    }
}
