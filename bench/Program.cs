/*
 * Picks what the bench program does from its first argument. A known switch runs one hand-written
 * comparison and returns; anything else falls through to BenchmarkDotNet at the end. Switches
 * ending in "-child" call a RunChild method instead of Run, and their arguments are parsed
 * strictly or passed on as text. The other modes read their counts leniently and use a default
 * when one is missing or not a number.
 */
using BenchmarkDotNet.Running;
using Drillway.Bench.Physics;

if (args.Length > 0 && args[0] == "--paired-physics")
{
    PairedStepComparison.Run(args.Length > 1 && int.TryParse(args[1], out int rounds) ? rounds : 40);
    return;
}
if (args.Length > 0 && args[0] == "--frame-ratio")
{
    // The optional text comes third, so a round count has to stand before it; without it null is
    // passed.
    Drillway.Bench.Frames.FrameRatio.Run(args.Length > 1 && int.TryParse(args[1], out int frameRounds) ? frameRounds : 3, args.Length > 2 ? args[2] : null);
    return;
}
// With fewer than two values after the switch this doesn't match, and the arguments go on to
// BenchmarkDotNet.
if (args.Length > 2 && args[0] == "--frame-child")
{
    Drillway.Bench.Frames.FrameRatio.RunChild(args[1], args[2]);
    return;
}
if (args.Length > 0 && args[0] == "--fade-ratio")
{
    Drillway.Bench.Render.FadeCostRatio.Run();
    return;
}
if (args.Length > 0 && args[0] == "--build-scaling")
{
    Drillway.Bench.Content.LevelBuildScaling.Run(args.Length > 1 && int.TryParse(args[1], out int buildRounds) ? buildRounds : 5);
    return;
}
if (args.Length > 0 && args[0] == "--level-change")
{
    Drillway.Bench.Frames.LevelChange.Run(args.Length > 1 && int.TryParse(args[1], out int changeRounds) ? changeRounds : 3);
    return;
}
if (args.Length > 0 && args[0] == "--level-change-child")
{
    // Both numbers are taken or neither: with only one given, both are 0.
    Drillway.Bench.Frames.LevelChange.RunChild(args.Length > 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0);
    return;
}
if (args.Length > 0 && args[0] == "--level-memory")
{
    Drillway.Bench.Frames.LevelMemory.Run(args.Length > 1 && int.TryParse(args[1], out int memoryLevels) ? memoryLevels : 50);
    return;
}
if (args.Length > 1 && args[0] == "--level-memory-child")
{
    Drillway.Bench.Frames.LevelMemory.RunChild(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args.Length > 0 && args[0] == "--ui-ratio")
{
    Drillway.Bench.UI.UiDrawRatio.Run(args.Length > 1 && int.TryParse(args[1], out int uiRounds) ? uiRounds : 5);
    return;
}
if (args.Length > 1 && args[0] == "--ui-child")
{
    Drillway.Bench.UI.UiDrawRatio.RunChild(args[1]);
    return;
}
if (args.Length > 2 && args[0] == "--cold-first-level")
{
    // The two leading values are required here, so the round count moves to the fourth place.
    Drillway.Bench.Frames.ColdFirstLevel.Run(args[1], args[2], args.Length > 3 && int.TryParse(args[3], out int coldRounds) ? coldRounds : 5);
    return;
}
if (args.Length > 1 && args[0] == "--cold-child")
{
    // A value that isn't a whole number throws, so a wrong call ends with an error instead of
    // measuring with a default.
    Drillway.Bench.Frames.ColdFirstLevel.RunChild(long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args.Length > 0 && args[0] == "--editor-frame")
{
    Drillway.Bench.Frames.EditorFrame.Run(args.Length > 1 && int.TryParse(args[1], out int editorRounds) ? editorRounds : 3);
    return;
}
if (args.Length > 2 && args[0] == "--editor-frame-child")
{
    Drillway.Bench.Frames.EditorFrame.RunChild(args[1], args[2]);
    return;
}
if (args.Length > 0 && args[0] == "--hot-reload")
{
    Drillway.Bench.Content.HotReload.Run(args.Length > 1 && int.TryParse(args[1], out int reloadRounds) ? reloadRounds : 30);
    return;
}
if (args.Length > 0 && args[0] == "--made-proofs")
{
    // The list is split at commas, so "3,7" gives 3 and 7; an entry that isn't a number throws.
    Drillway.Bench.Content.MadeProofs.Run(args.Length > 1 && int.TryParse(args[1], out int proofSeeds) ? proofSeeds : 3,
        args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : [3, 7, 10]);
    return;
}
// The arguments are passed on unchanged, so BenchmarkDotNet's own options such as --filter work.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
