/*
 * Turns a LevelFile into scene objects. Parts does the work as an iterator: it makes and wires the
 * managers, camera and player, sends each item in track order through Item, then adds the bonus
 * stretch, finish lines, scenery and ground. Build runs Parts to its end in one go, while another
 * caller may step through it. TemplatesUsed reads the same item keys without building anything, so
 * a new item kind that has a template must be added both there and in Item. Parts relies on the
 * level having passed LevelFileRules.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Level.Build;

/// <summary>
/// Builds a checked level file into the active scene: its look and sun, the run's managers, the
/// camera and the builder, the items along the track from their templates, the bonus stretch, the
/// finish lines, the track and its scenery.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>The template of the player's builder.</summary>
    public const string PlayerTemplate = "Builder";

    /// <summary>
    /// Parts builds the first three for every level; the two piece templates are listed even when
    /// no item is a wall.
    /// </summary>
    private static readonly string[] AlwaysUsed = ["CameraRig", "FX", PlayerTemplate, "Piece_Wood", "Piece_Stone"];

    /// <summary>
    /// Start colours of the pickup bursts; Item pairs them with end colours of alpha 0, so the
    /// sparks fade out.
    /// </summary>
    private static readonly Color CoinSparkle = new(1f, 224f / 255f, 80f / 255f);
    private static readonly Color GateSparkle = new(128f / 255f, 192f / 255f, 1f);

    /// <summary>The templates a level uses, so they can be checked before it is built.</summary>
    public static IEnumerable<string> TemplatesUsed(LevelFile level)
    {
        // The set drops repeats, and ordinal sorting gives the same order whatever the order of
        // the items or the machine's culture.
        var used = new SortedSet<string>(AlwaysUsed, StringComparer.Ordinal);
        foreach (LevelItem? item in level.Items ?? [])
        {
            if (item?.Wall is { } rows)
            {
                // Concat treats a null row as empty, so a wall with a missing row can still be
                // scanned.
                foreach (char c in string.Concat(rows))
                {
                    // A character that names no piece kind adds no template here; reporting it is
                    // left to LevelFileRules.CheckWall.
                    if (PieceKind.TryGet(c, out PieceKind kind))
                    {
                        used.Add(kind.Template);
                    }
                }
            }
            // Walls were handled above and decor is placed by Scenery without the library, so both
            // end as null.
            string? template = item switch
            {
                { Coins: not null } => "Coin",
                { Gate: not null } => "Gate",
                { Refill: not null } => "Refill",
                { Key: not null } => "Key",
                { Barrel: not null } => "Barrel",
                _ => null,
            };
            if (template is not null)
            {
                used.Add(template);
            }
        }
        return used;
    }

    /// <param name="startAt">Metres along the track the builder starts at, with a full drill; null is the start line.</param>
    public static void Build(LevelFile level, ContentLibrary library, float? startAt = null)
    {
        // The loop body is empty because the enumeration itself does the placing; calling Parts
        // without stepping through it would build nothing.
        foreach (string _ in Parts(level, library, startAt))
        {
        }
    }

    /// <summary>
    /// <see cref="Build"/> in parts, each yielded once placed: the look, managers, camera and builder,
    /// then the items one by one, the bonus stretch and finish lines, the scenery a stretch at a time,
    /// and the ground. A faded level change spreads them over the frames its cover hides.
    /// </summary>
    /// <inheritdoc cref="Build"/>
    public static IEnumerable<string> Parts(LevelFile level, ContentLibrary library, float? startAt = null)
    {
        // Keeps the start on the track: with a 300 m track, 350 becomes 300, -5 becomes 0 and null
        // becomes 0.
        float startZ = Math.Clamp(startAt ?? 0f, 0f, level.Track ?? 0f);
        int scheme = level.Scheme ?? 0;
        float track = level.Track ?? 0f;
        int bonus = level.Bonus ?? LevelGeometry.DefaultBonus;
        LevelLookData look = level.Look ?? new LevelLookData();

        Look(look);
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.2f;
        light.ShadowStrength = 0.8f;
        var stats = new SceneObject("Level");
        stats.AddComponent<InLevelPlayerStats>();
        stats.AddComponent<LevelHint>().Text = level.Hint ?? LevelHint.ForScheme(scheme);

        SceneObject rig = library.Build("CameraRig");
        // Adds to the template's own position instead of replacing it, so the rig keeps its offset
        // from the builder when the run starts partway along.
        rig.Transform.LocalPosition += new Vector3(0f, 0f, startZ);
        var follow = new SceneObject("Follow camera");
        CameraFollow camera = follow.AddComponent<CameraFollow>();
        library.Build("FX").Name = "FX";
        var walls = new SceneObject("Walls");
        WallsManager manager = walls.AddComponent<WallsManager>();

        SceneObject player = library.Build(PlayerTemplate);
        // Scheme 0 starts the builder at the X value of the track's bounds, the other schemes at
        // the middle.
        player.Transform.LocalPosition = new Vector3(scheme == 0 ? LevelGeometry.XBounds.X : 0f, 0f, startZ);
        // The camera's points are the level's own, beside the builder's rig.
        SceneObject camPoint = LevelParts.Node("CamPoint", new Vector3(0.9f, 4.2f, -5.6f), player.Transform);
        camPoint.Transform.LocalEulerAngles = new Vector3(24f, -7f, 0f);
        SceneObject focus = LevelParts.Node("FocusPoint", new Vector3(0f, 0.8f, 0f), player.Transform);
        ContactShadows.Under(player.Transform, Vector3.Zero, 1.1f, 0.9f);
        // The wiring below needs this component, so a template without it ends the build. Being in
        // an iterator, the exception comes out at the first step, not at the call to Parts.
        CharController character = player.GetComponent<CharController>()
            ?? throw new ContentException("templates/Builder.template.json: the builder has no CharController");
        character.ControllType = scheme;
        character.Cam = camera;
        character.WM = manager;
        // Speed is read without a test: CheckSpeed has already required three numbers, in the
        // order start, top, gain.
        character.CurrentSpeed = level.Speed![0];
        character.MaxSpeed = level.Speed[1];
        character.BaseSpeedGain = level.Speed[2];
        character.FocusPoint = focus;
        manager.Plr = player;
        camera.CameraObject = rig;
        camera.FollowPoint = camPoint;
        camera.UseLerp = true;
        camera.maxLinearSpeed = 6f;
        camera.maxAngularSpeed = 4f;
        camera.distanceSpringModifier = 0.4f;
        camera.angleSpringModifier = 0.02f;

        // The first pause comes after the player, camera and wall manager refer to each other, so
        // a caller that waits between parts never holds a half-wired run.
        yield return "run";

        // Counts walls across the items and on into the bonus blocks: after three item walls,
        // numbered 0 to 2, the bonus starts at 3.
        int wallIndex = 0;
        // OfType drops null entries. Sorting by At makes wall numbers follow the track, not the
        // file, and items at the same distance keep their file order.
        foreach (LevelItem item in (level.Items ?? []).OfType<LevelItem>().OrderBy(i => i.At))
        {
            wallIndex = Item(item, wallIndex, library);
            yield return "item";
        }
        LevelWalls.BonusBlocks(wallIndex, track + LevelGeometry.BonusStart, bonus, library);
        float bonusFinish = LevelGeometry.BonusFinish(track, bonus);
        LevelTrack.Finish(track, bonusFinish);
        yield return "bonus";
        // Scenery runs past the bonus finish by RunOut, and its own parts are passed on one by one
        // so that this work can be spread too.
        foreach (string part in Scenery.LineParts(look.Scenery ?? Scenery.DefaultSet, bonusFinish + LevelTrack.RunOut))
        {
            yield return part;
        }
        LevelTrack.Ground(look.Palette ?? LevelTrack.DefaultPalette, bonusFinish);
        yield return "ground";
    }

    private static void Look(LevelLookData look)
    {
        SceneLook scene = new SceneObject("Look").AddComponent<SceneLook>();
        scene.SkyTop = look.SkyTop ?? new Color(0.16f, 0.42f, 0.88f);
        scene.SkyHorizon = look.SkyHorizon ?? new Color(0.68f, 0.82f, 0.97f);
        scene.SkyBottom = look.SkyBottom;
        // Falls back to the horizon colour chosen above, so the horizon must be set first; a file
        // that changes the horizon alone gets matching fog.
        scene.FogColor = look.Fog ?? scene.SkyHorizon;
        scene.FogStart = look.FogStart ?? 45f;
        scene.FogEnd = look.FogEnd ?? 170f;
        scene.Ambient = look.Ambient ?? new Color(0.42f, 0.45f, 0.52f);
    }

    /// <summary>Places one item; the index of the next wall.</summary>
    private static int Item(LevelItem item, int wallIndex, ContentLibrary library)
    {
        float z = item.At ?? 0f;
        if (item.Wall is { } rows)
        {
            // The wall takes the current index and the caller gets the next; the other kinds hand
            // the index back unchanged.
            LevelWalls.Wall(wallIndex++, z, rows, library);
        }
        else if (item.Coins is { } coinX)
        {
            // Coins run forward from the item's place: at 50 m with the defaults of 3 and 1.4 they
            // stand at 50, 51.4 and 52.8.
            float gap = item.Gap ?? 1.4f;
            for (int i = 0; i < (item.Count ?? 3); i++)
            {
                var at = new Vector3(coinX, 0.9f, z + i * gap);
                ParticleEffect sparkle = Sparkle("Coin sparkle", at, CoinSparkle, new Color(1f, 0.9f, 0.3f, 0f), 14);
                SceneObject coin = Place(library, "Coin", at);
                // Invariant formatting keeps the decimal point the same in every culture, so the
                // names do not vary by machine.
                coin.Name = FormattableString.Invariant($"Coin {z}-{i}");
                MoneyPickup money = coin.GetComponent<MoneyPickup>()!;
                money.BlingFX = sparkle;
                // Without a value in the file, the coin keeps the reward set in its template; a
                // gate's reward and a refill's health work the same way.
                if (item.Value is { } value)
                {
                    money.MoneyReward = value;
                }
            }
        }
        else if (item.Gate is { } gateX)
        {
            ParticleEffect sparkle = Sparkle("Gate sparkle", new Vector3(gateX, 1.3f, z), GateSparkle, new Color(0.6f, 0.8f, 1f, 0f), 50);
            MultiplierPickup gate = Place(library, "Gate", new Vector3(gateX, 0f, z)).GetComponent<MultiplierPickup>()!;
            gate.BlingFX = sparkle;
            gate.MultiplierReward = item.Reward ?? gate.MultiplierReward;
        }
        else if (item.Refill is { } refillX)
        {
            DrillPickup refill = Place(library, "Refill", new Vector3(refillX, 1f, z)).GetComponent<DrillPickup>()!;
            refill.HealthBonus = item.Health ?? refill.HealthBonus;
        }
        else if (item.Key is { } keyX)
        {
            Place(library, "Key", new Vector3(keyX, 0.9f, z));
        }
        else if (item.Barrel is { } barrelX)
        {
            Place(library, "Barrel", new Vector3(barrelX, 0f, z));
        }
        else if (item.Decor is { } decor)
        {
            Scenery.Decor(decor, new Vector3(item.X ?? 0f, 0f, z));
        }
        return wallIndex;
    }

    /// <summary>
    /// Overwrites the position the template's root came with, so a template's own offset has no
    /// effect on placed items.
    /// </summary>
    private static SceneObject Place(ContentLibrary library, string template, Vector3 position)
    {
        SceneObject o = library.Build(template);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A burst played where a pickup is taken; the scene's own object, as a child would vanish with the pickup.</summary>
    private static ParticleEffect Sparkle(string name, Vector3 position, Color start, Color end, int count)
    {
        ParticleEffect fx = LevelParts.Node(name, position).AddComponent<ParticleEffect>();
        fx.Burst = count;
        fx.Duration = 0.2f;
        fx.Lifetime = 0.5f;
        fx.Speed = 2.5f;
        fx.ConeAngle = 180f;
        fx.Gravity = 0.5f;
        fx.StartColor = start;
        fx.EndColor = end;
        fx.StartSize = 0.14f;
        fx.EndSize = 0.02f;
        fx.Additive = true;
        return fx;
    }
}
