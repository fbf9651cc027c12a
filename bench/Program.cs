using BenchmarkDotNet.Running;
using Drillway.Bench.Physics;

if (args.Length > 0 && args[0] == "--paired-physics")
{
    PairedStepComparison.Run(args.Length > 1 && int.TryParse(args[1], out int rounds) ? rounds : 40);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
