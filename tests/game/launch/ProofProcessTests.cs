using System.Diagnostics;
using Drillway.Level.Make;

namespace Drillway.Tests.Launch;

/// <summary>A made level's proof runs in a copy of the game started with an argument list; what the copy says comes back.</summary>
public sealed class ProofProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drillway-proof-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_proof_the_copy_refuses_comes_back_broken_with_its_reason_and_writes_nothing()
    {
        string file = Path.Combine(_folder, "Endless3_5.level.json");
        // A look the campaign does not have: the copy refuses it in words and exits 2.
        ProofOutcome outcome = new ProofProcess().Prove(new MakeRequest(5, 3, 99), file, CancellationToken.None);
        Assert.Equal(ProofResult.Broken, outcome.Result);
        Assert.Contains("exit 2", outcome.Said, StringComparison.Ordinal);
        Assert.Contains("--look 99", outcome.Said, StringComparison.Ordinal);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_proof_is_ended_with_the_game()
    {
        using var cancel = new CancellationTokenSource();
        cancel.CancelAfter(TimeSpan.FromSeconds(1));
        string file = Path.Combine(_folder, "Endless3_5.level.json");
        Assert.ThrowsAny<OperationCanceledException>(() => new ProofProcess().Prove(new MakeRequest(5, 3, 1), file, cancel.Token));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_copy_started_in_the_background_runs_at_idle_priority_and_a_foreground_one_does_not()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A suite itself run at a low priority starts every copy in the background.
        using Process self = Process.GetCurrentProcess();
        ProcessPriorityClass foreground = self.PriorityClass is ProcessPriorityClass.Normal ? ProcessPriorityClass.Normal : ProcessPriorityClass.Idle;
        foreach ((bool background, ProcessPriorityClass expected) in new[] { (true, ProcessPriorityClass.Idle), (false, foreground) })
        {
            // A check worker waits for its orders on standard input, so it is still there to be asked.
            ProcessStartInfo start = OwnExecutable.StartInfo([CommandLine.CheckWorkerOption]);
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            using Process copy = OwnExecutable.Start(start, background);
            try
            {
                Assert.Equal(expected, copy.PriorityClass);
            }
            finally
            {
                copy.Kill(entireProcessTree: true);
                copy.WaitForExit();
            }
        }
    }
}
