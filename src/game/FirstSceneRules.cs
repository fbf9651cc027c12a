using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Physics;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway;

/// <summary>
/// What a run needs of the first scene and the builder beyond what their files' own rules say: the
/// managers and screens, each once and the managers on objects that outlive level loads; a level
/// sequence of at least one day, no day empty, every entry a level file (not a scene such as the
/// first scene or the demo); and a builder with its rigid body, collider and drill. Read from the
/// files, so any sequence and any level files are checked alike.
/// </summary>
internal static class FirstSceneRules
{
    private static readonly (Type Type, bool Lasting, string Does)[] Needed =
    [
        (typeof(PlayerProgress), true, "keeps the saved progress"),
        (typeof(ItemsManager), true, "keeps the item catalogue"),
        (typeof(SceneLoader), true, "holds the level sequence"),
        (typeof(WinLoseController), true, "ends each run in a win or a loss"),
        (typeof(Screens.GameScreens), false, "builds the game's screens"),
    ];

    public static void CheckScene(ContentOutline scene, ContentLibrary library, LevelSource levels, List<string> problems)
    {
        var found = new Dictionary<Type, List<(ContentOutline Component, bool Lasting)>>();
        foreach (ContentOutline root in scene["objects"]?.Items ?? [])
        {
            var components = new List<(Type Type, ContentOutline Component)>();
            Collect(root, library, components);
            bool lasting = (root["components"]?.Items ?? []).Any(c => TypeOf(c, library) == typeof(DontDestroy));
            foreach ((Type type, ContentOutline component) in components)
            {
                if (!found.TryGetValue(type, out var list))
                {
                    found[type] = list = [];
                }
                list.Add((component, lasting));
            }
        }
        foreach ((Type type, bool lasting, string does) in Needed)
        {
            if (!found.TryGetValue(type, out var places))
            {
                problems.Add(scene.Problem($"expected an object with a {type.Name}, which {does}; the first scene has none"));
                continue;
            }
            if (places.Count > 1)
            {
                problems.Add(places[1].Component.Problem($"a second {type.Name}: the first scene needs exactly one"));
            }
            if (lasting && !places[0].Lasting)
            {
                problems.Add(places[0].Component.Problem($"the {type.Name} must be on a root object with a {nameof(DontDestroy)}, or it is gone after the first level loads"));
            }
        }
        if (found.TryGetValue(typeof(SceneLoader), out var loaders))
        {
            CheckSequence(loaders[0].Component, library, levels, problems);
        }
    }

    private static void CheckSequence(ContentOutline loader, ContentLibrary library, LevelSource levels, List<string> problems)
    {
        ContentOutline? days = loader["fields"]?.Field("days");
        if (days is null || !days.Items.Any())
        {
            problems.Add((days ?? loader).Problem("expected \"days\": the level sequence needs at least one day of levels"));
            return;
        }
        foreach (ContentOutline day in days.Items)
        {
            ContentOutline? list = day.Field(nameof(LevelsDay.Levels));
            if (list is null || !list.Items.Any())
            {
                problems.Add((list ?? day).Problem("expected a day of at least one level"));
                continue;
            }
            foreach (ContentOutline entry in list.Items)
            {
                ContentOutline? name = entry.Field(nameof(LevelInfo.LevelName));
                if (name?.Text is not { Length: > 0 } level)
                {
                    problems.Add((name ?? entry).Problem($"expected \"{nameof(LevelInfo.LevelName)}\": the name of a level file, found {name?.Describe() ?? "none"}"));
                }
                else if (library.HasScene(level))
                {
                    problems.Add(name.Problem($"\"{level}\" is a scene, not a level: the sequence names level files (levels/<Name>{LevelSource.Suffix})"));
                }
                else if (!levels.HasScene(level))
                {
                    problems.Add(name.Problem($"there is no level \"{level}\" (levels/{level}{LevelSource.Suffix} is missing)"));
                }
            }
        }
    }

    /// <summary>The builder template: the run needs its trigger collider and rigid body on the root, the controller, and a drill.</summary>
    public static void CheckBuilder(ContentOutline builder, ContentLibrary library, List<string> problems)
    {
        var own = (builder["components"]?.Items ?? []).Select(c => TypeOf(c, library)).ToList();
        var all = new List<(Type Type, ContentOutline Component)>();
        Collect(builder, library, all);
        if (!own.Any(t => t is not null && typeof(Collider).IsAssignableFrom(t)))
        {
            problems.Add(builder.Problem("expected a collider on the builder itself: without one it never touches a pickup, a piece or the finish, and no run ends"));
        }
        if (!own.Contains(typeof(Rigidbody)))
        {
            problems.Add(builder.Problem($"expected a {nameof(Rigidbody)} on the builder itself, so its collider moves with it"));
        }
        if (!own.Contains(typeof(CharController)))
        {
            problems.Add(builder.Problem($"expected a {nameof(CharController)} on the builder itself, which runs it"));
        }
        if (!all.Any(c => c.Type == typeof(DrillController)))
        {
            problems.Add(builder.Problem($"expected a {nameof(DrillController)} on the builder or below it: the drill"));
        }
    }

    // The components of an object and of everything below it, as the file writes them.
    private static void Collect(ContentOutline obj, ContentLibrary library, List<(Type, ContentOutline)> into)
    {
        foreach (ContentOutline component in obj["components"]?.Items ?? [])
        {
            if (TypeOf(component, library) is { } type)
            {
                into.Add((type, component));
            }
        }
        foreach (ContentOutline child in obj["children"]?.Items ?? [])
        {
            Collect(child, library, into);
        }
    }

    private static Type? TypeOf(ContentOutline component, ContentLibrary library) =>
        component["type"]?.Text is { } name && library.Types.TryFind(name, out Type type, out _) ? type : null;
}
