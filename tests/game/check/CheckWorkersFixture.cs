using Drillway.Check;

namespace Drillway.Tests.Check;

/// <summary>
/// The check's worker processes, started once for every check test of the assembly: each worker's
/// start (compiling the game, its first level) costs more than several tries, and the tests check
/// one batch of levels after another.
/// </summary>
public sealed class CheckWorkersFixture : IDisposable
{
    private readonly CheckWorkerPool _pool = new();

    /// <summary>
    /// Two processors in three: the other test assemblies run beside this one, each on about one
    /// processor and done sooner, while the check's tries keep any number busy. Every check here asks
    /// for as many, so no test starts workers another has not started already.
    /// </summary>
    public static int Jobs { get; } = Math.Max(2, Environment.ProcessorCount * 2 / 3);

    internal CheckOptions Options(int humanTries, int normalTries) => new(humanTries, normalTries, Jobs) { Workers = _pool };

    public void Dispose() => _pool.Dispose();
}

[CollectionDefinition(Name)]
public sealed class CheckWorkersCollection : ICollectionFixture<CheckWorkersFixture>
{
    public const string Name = "check workers";
}
