/*
 * Checks the values of a LevelFile that has already been read, and hands each broken rule to
 * ContentProblems without changing the level. Check is the way in: it tests the top-level fields
 * itself and passes the speeds, the look and each non-null item to their own methods. CheckItem
 * first settles which single kind the item is, then rejects keys foreign to that kind and tests
 * the kind's values. One broken rule seldom ends the run, so a single pass can report many; a
 * method returns early only where its later steps need what just failed. Palettes are looked up
 * among the registered materials, so those must be loaded before Check runs.
 */
using System.Globalization;
using Drillway.Platform.Content;
using Drillway.Platform.Render;

namespace Drillway.Level.Build;

/// <summary>
/// The rules of a level file that its types cannot say: required keys, ranges, wall rows, one kind
/// per item, items before the finish, known palettes and scenery. Each broken rule is reported at
/// its place in the file.
/// </summary>
internal static class LevelFileRules
{
    /// <summary>
    /// Exclusive upper bound: schemes 0 to 2 pass and 3 is reported. The messages in Check spell
    /// the schemes out, so they must change along with this number.
    /// </summary>
    public const int Schemes = 3;

    /// <summary>The materials a palette must have, after its name and a slash.</summary>
    public static readonly string[] PaletteParts = ["Ground", "Track", "Edge", "Stripe", "EdgeLight"];

    /// <summary>
    /// The largest value still accepted, as with the two limits below: a track of exactly 2000
    /// passes.
    /// </summary>
    private const float MaxTrack = 2000f;
    private const int MaxBonus = 30;
    private const int MaxCoins = 40;

    /// <summary>How far from the track's middle a decor item may stand, either way.</summary>
    public const float MaxDecorX = 40f;

    /// <summary>The kind keys of an item; exactly one is written.</summary>
    public static readonly string[] Kinds = ["wall", "coins", "gate", "refill", "key", "barrel", "decor"];

    /// <summary>The keys each kind may add to "at" and its own.</summary>
    private static readonly Dictionary<string, string[]> KindKeys = new(StringComparer.Ordinal)
    {
        ["wall"] = [],
        ["coins"] = ["count", "gap", "value"],
        ["gate"] = ["reward"],
        ["refill"] = ["health"],
        ["key"] = [],
        ["barrel"] = [],
        ["decor"] = ["x"],
    };

    /// <summary>
    /// CheckItem looks for foreign keys only among these, in this order. A new item key must be
    /// added here as well as to its kind's entry in KindKeys, or its use on the wrong kind goes
    /// unreported.
    /// </summary>
    private static readonly string[] ItemKeys = ["at", "wall", "coins", "count", "gap", "value", "gate", "reward", "refill", "health", "key", "barrel", "decor", "x"];

    public static void Check(LevelFile level, ContentProblems problems)
    {
        // A null field is reported as missing only when Has does not know its key. A key that is
        // written but left no value gets no second report here; the other required fields follow
        // the same pattern.
        if (level.Scheme is null && !problems.Has(level, nameof(level.Scheme)))
        {
            problems.At(level, "expected \"scheme\": 0 (drag steers), 1 (drag aims the body) or 2 (drag aims the drill)");
        }
        else if (level.Scheme is < 0 or >= Schemes)
        {
            problems.At(level, nameof(level.Scheme), $"expected a scheme of 0, 1 or 2, found {level.Scheme}");
        }
        // A hint left out is fine, but one made only of blanks is reported, since it would show
        // nothing.
        if (level.Hint is { } hint && hint.Trim().Length == 0)
        {
            problems.At(level, nameof(level.Hint), "expected a hint to show, or no \"hint\" for the scheme's own");
        }
        CheckSpeed(level, problems);
        if (level.Track is null && !problems.Has(level, nameof(level.Track)))
        {
            // Negating the accepted range, instead of testing for values outside it, also catches
            // NaN, which fails every comparison.
            problems.At(level, "expected \"track\": metres from the start to the finish line");
        }
        else if (level.Track is { } track && track is not (>= 20f and <= MaxTrack))
        {
            problems.At(level, nameof(level.Track), $"expected a track from 20 to {MaxTrack} m long, found {Number(track)}");
        }
        // A null Bonus matches neither pattern, so leaving the key out is accepted. The optional
        // item numbers below rely on the same behaviour.
        if (level.Bonus is < 0 or > MaxBonus)
        {
            problems.At(level, nameof(level.Bonus), $"expected from 0 to {MaxBonus} bonus blocks, found {level.Bonus}");
        }
        if (level.Look is { } look)
        {
            CheckLook(look, problems);
        }
        if (level.Items is null)
        {
            if (!problems.Has(level, nameof(level.Items)))
            {
                problems.At(level, "expected \"items\": the walls, pickups and gates along the track");
            }
            return;
        }
        foreach (LevelItem? item in level.Items)
        {
            // Null entries in the list are passed over without a report, which also keeps
            // CheckItem free of null checks.
            if (item is not null)
            {
                CheckItem(item, level.Track, problems);
            }
        }
    }

    private static void CheckSpeed(LevelFile level, ContentProblems problems)
    {
        if (level.Speed is not { } speed)
        {
            if (problems.Has(level, nameof(level.Speed)))
            {
                return;
            }
            problems.At(level, "expected \"speed\": [start speed, top speed, speed gained per second]");
            return;
        }
        // The length is settled first because the next branch indexes three numbers. There, [6,
        // 12, 0.5] passes, while [6, 5, 0] fails because the top speed is below the start speed.
        // Equal start and top speeds are allowed.
        if (speed.Length != 3)
        {
            problems.At(level, nameof(level.Speed), $"expected [start speed, top speed, speed gained per second], found {speed.Length} numbers");
        }
        else if (!(speed[0] > 0f && speed[1] >= speed[0] && speed[1] <= 30f && speed[2] >= 0f))
        {
            problems.At(level, nameof(level.Speed), "expected a start speed above 0, a top speed from the start speed to 30 m/s and a gain of 0 or more");
        }
    }

    private static void CheckLook(LevelLookData look, ContentProblems problems)
    {
        // The two distances are compared only when both are written; a lone fogStart or fogEnd is
        // not checked against anything. Equal distances are reported too.
        if (look.FogStart is { } start && look.FogEnd is { } end && start >= end)
        {
            problems.At(look, nameof(look.FogEnd), $"expected the fog to end beyond where it starts ({Number(start)} m)");
        }
        if (look.Palette is { } palette && !HasPalette(palette))
        {
            problems.At(look, nameof(look.Palette), $"\"{palette}\" is not one of the palettes ({Known(PaletteNames())})");
        }
        if (look.Scenery is { } scenery && !Scenery.HasSet(scenery))
        {
            problems.At(look, nameof(look.Scenery), $"\"{scenery}\" is not one of the scenery sets ({Known(Scenery.SetNames)})");
        }
    }

    private static void CheckItem(LevelItem item, float? track, ContentProblems problems)
    {
        // The kind is judged by which keys were written, not by which fields hold a value, so a
        // kind key without a usable value still counts. That is why the checks below must accept a
        // null value for the item's own key.
        string[] kinds = [.. Kinds.Where(k => problems.Has(item, k))];
        if (kinds.Length != 1)
        {
            problems.At(item, kinds.Length == 0
                ? $"expected one of {Known(Kinds)} saying what the item is"
                : $"expected one kind of item, found {Known(kinds)}");
        }
        if (item.At is null && !problems.Has(item, nameof(item.At)))
        {
            problems.At(item, "expected \"at\": metres from the start");
        }
        else if (item.At is { } at && (at < 0f || at > track))
        {
            string finish = track is { } t ? $"the finish at {Number(t)} m" : "the finish";
            problems.At(item, nameof(item.At), $"the item is at {Number(at)} m, outside the track (0 to {finish})");
        }
        // Everything below needs exactly one kind to look up its keys and pick its case. The
        // position was tested before this point so that it is reported even when the kind is
        // unclear.
        if (kinds.Length != 1)
        {
            return;
        }
        string kind = kinds[0];
        foreach (string key in ItemKeys)
        {
            // A key passes if it is "at", the kind itself or listed for that kind. For a gate,
            // "reward" passes and "gap" is reported.
            if (key != "at" && key != kind && problems.Has(item, key) && !KindKeys[kind].Contains(key))
            {
                problems.At(item, key, $"\"{key}\" does not belong to a {kind} item");
            }
        }
        switch (kind)
        {
            case "wall":
                CheckWall(item, problems);
                break;
            case "coins":
                CheckAcross(item, nameof(item.Coins), item.Coins, problems);
                if (item.Count is < 1 or > MaxCoins)
                {
                    problems.At(item, nameof(item.Count), $"expected from 1 to {MaxCoins} coins, found {item.Count}");
                }
                if (item.Gap is <= 0f or > 20f)
                {
                    problems.At(item, nameof(item.Gap), $"expected a gap above 0 and up to 20 m, found {Number(item.Gap.Value)}");
                }
                if (item.Value < 0)
                {
                    problems.At(item, nameof(item.Value), $"expected a value of 0 or more, found {item.Value}");
                }
                break;
            case "gate":
                CheckAcross(item, nameof(item.Gate), item.Gate, problems);
                // The accepted range is negated so that NaN is reported as well; a reward left out
                // is skipped by the null test. Health below works the same way.
                if (item.Reward is not null && !(item.Reward > 0f && item.Reward <= 10f))
                {
                    problems.At(item, nameof(item.Reward), $"expected a reward above 0 and up to 10, found {Number(item.Reward.Value)}");
                }
                break;
            case "refill":
                CheckAcross(item, nameof(item.Refill), item.Refill, problems);
                if (item.Health is not null && !(item.Health > 0f))
                {
                    problems.At(item, nameof(item.Health), $"expected a health bonus above 0, found {Number(item.Health.Value)}");
                }
                break;
            case "key":
                CheckAcross(item, nameof(item.Key), item.Key, problems);
                break;
            case "barrel":
                CheckAcross(item, nameof(item.Barrel), item.Barrel, problems);
                break;
            // Only "decor" arrives here, because kind comes from Kinds and the other six have
            // their own cases. A kind added to Kinds needs an entry in KindKeys and a case of its
            // own, or it would be checked as decor.
            default:
                if (item.Decor is { } decor && !Scenery.HasPiece(decor))
                {
                    problems.At(item, nameof(item.Decor), $"\"{decor}\" is not a piece of scenery ({Known(Scenery.PieceNames)})");
                }
                // Unlike the other kinds, whose own key carries the place across the track, decor
                // names a piece there, so its place must come from "x".
                if (item.X is null && !problems.Has(item, nameof(item.X)))
                {
                    problems.At(item, "expected \"x\": where across the track the decor stands");
                }
                else if (item.X is { } x && Math.Abs(x) > MaxDecorX)
                {
                    problems.At(item, nameof(item.X), $"expected an x within ±{MaxDecorX}, found {Number(x)}");
                }
                break;
        }
    }

    private static void CheckAcross(LevelItem item, string field, float? x, ContentProblems problems)
    {
        // Null passes, and so do both edges, since only a distance greater than TrackHalf is
        // reported.
        if (x is { } value && Math.Abs(value) > LevelGeometry.TrackHalf)
        {
            problems.At(item, field, $"expected an x across the track, from -{Number(LevelGeometry.TrackHalf)} to {Number(LevelGeometry.TrackHalf)}, found {Number(value)}");
        }
    }

    private static void CheckWall(LevelItem item, ContentProblems problems)
    {
        if (item.Wall is not { } rows)
        {
            return;
        }
        // A wall with a wrong number of rows gets this one report, and its rows are not looked at.
        if (rows.Length is 0 or > LevelGeometry.MaxRows)
        {
            problems.At(item, nameof(item.Wall), $"expected from 1 to {LevelGeometry.MaxRows} rows, found {rows.Length}");
            return;
        }
        bool anyPiece = false;
        for (int r = 0; r < rows.Length; r++)
        {
            string? row = rows[r];
            if (row is null)
            {
                problems.At(item, nameof(item.Wall), r, $"expected a row of {LevelGeometry.Columns} pieces (W wood, S stone, M metal, . open), found null");
                // Moves on to the next row, so each malformed row gets its own report with its
                // index.
                continue;
            }
            if (row.Length != LevelGeometry.Columns)
            {
                problems.At(item, nameof(item.Wall), r, $"expected a row of {LevelGeometry.Columns} pieces, found {row.Length}");
                continue;
            }
            foreach (char c in row)
            {
                if (c != PieceKind.Open && !PieceKind.TryGet(c, out _))
                {
                    problems.At(item, nameof(item.Wall), r, $"'{c}' is not a piece kind (W wood, S stone, M metal, . open)");
                    // Stops at the first unknown character, so a row yields at most one such
                    // report however many it holds.
                    break;
                }
                anyPiece |= c != PieceKind.Open;
            }
        }
        // An all-open wall is reported only when every row has the right length; a null or
        // wrong-length row has already been reported, and the wall's content can't be judged with
        // it.
        if (!anyPiece && rows.All(r => r is { Length: LevelGeometry.Columns }))
        {
            problems.At(item, nameof(item.Wall), "expected at least one piece in the wall");
        }
    }

    /// <summary>
    /// A palette counts only when all its parts are registered as materials; one missing part, such
    /// as the stripe, makes the whole name unknown.
    /// </summary>
    public static bool HasPalette(string palette) =>
        PaletteParts.All(part => Assets.TryGet($"{palette}/{part}", out Material _));

    /// <summary>
    /// Finds candidates by their ground material, so "Sand/Ground" gives "Sand", then keeps only
    /// complete palettes. The ordinal sort makes the list in the message independent of
    /// registration order and culture.
    /// </summary>
    public static IEnumerable<string> PaletteNames() =>
        Assets.Names<Material>().Where(n => n.EndsWith("/Ground", StringComparison.Ordinal)).Select(n => n[..^"/Ground".Length]).Where(HasPalette).Order(StringComparer.Ordinal);

    private static string Known(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    /// <summary>
    /// Writes at most three decimals and a point whatever the system's culture: 12.5 stays "12.5",
    /// 20 becomes "20" and 0.1234 becomes "0.123".
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
