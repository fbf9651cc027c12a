using Drillway.Level.Make;

namespace Drillway.Tests.Level;

/// <summary>
/// The supply of proven made levels: the wanted slots are proven first come first, a thrown-away
/// level gives way to the next seed, a proof that cannot start makes it say so, and the folder holds
/// only what is still to be played.
/// </summary>
public sealed class MadeLevelSupplyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-supply-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Proves by a rule of its own: passes the seeds <see cref="Passes"/> says, writing the maker's level.</summary>
    public sealed class ScriptedProver : ILevelProver
    {
        public Func<MakeRequest, ProofResult> Passes { get; set; } = _ => ProofResult.Proven;

        public Exception? CannotStart { get; set; }

        public List<MakeRequest> Proven { get; } = [];

        public ManualResetEventSlim Open { get; } = new(true);

        public ProofOutcome Prove(MakeRequest request, string file, CancellationToken cancel)
        {
            Open.Wait(cancel);
            if (CannotStart is { } e)
            {
                throw e;
            }
            lock (Proven)
            {
                Proven.Add(request);
            }
            ProofResult result = Passes(request);
            if (result == ProofResult.Proven)
            {
                File.WriteAllText(file, MadeLevels.Make(request, out _, out _));
            }
            return new ProofOutcome(result, $"seed {request.Seed}: {result}");
        }
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Waits for the supply's thread, without making its speed part of what is tested.
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            Thread.Sleep(10);
        }
        Assert.True(condition());
    }

    private static MadeSlot Slot(string key, int seed = 100, bool lasting = false) => new(key, 3, 1, seed, lasting);

    [Fact]
    public void A_thrown_away_level_gives_way_to_the_next_seed_and_the_proven_one_is_taken_once()
    {
        var prover = new ScriptedProver { Passes = r => r.Seed < 102 ? ProofResult.ThrownAway : ProofResult.Proven };
        using var supply = new MadeLevelSupply(_folder, prover);
        MadeSlot slot = Slot("Endless3");
        supply.Want([slot]);
        WaitFor(() => supply.Report(slot).State == SupplyState.Ready);
        Assert.Equal(new SlotReport(SupplyState.Ready, "Endless3_102", 3, 2), supply.Report(slot));
        Assert.True(File.Exists(supply.PathOf("Endless3_102")));

        Assert.Equal("Endless3_102", supply.Take(slot));
        // The next one is proven at once, from the seed after.
        WaitFor(() => supply.Report(slot).State == SupplyState.Ready);
        Assert.Equal("Endless3_103", supply.Take(slot));
        supply.Release("Endless3_102");
        Assert.False(File.Exists(supply.PathOf("Endless3_102")));
    }

    [Fact]
    public void The_first_wanted_slot_is_proven_first()
    {
        var prover = new ScriptedProver();
        prover.Open.Reset();
        using var supply = new MadeLevelSupply(_folder, prover);
        supply.Want([Slot("Endless5", 1), Slot("Daily20261229", 7, lasting: true)]);
        prover.Open.Set();
        WaitFor(() => prover.Proven.Count == 2);
        Assert.Equal([1, 7], prover.Proven.Select(r => r.Seed));
    }

    [Fact]
    public void A_proof_that_cannot_start_makes_the_supply_say_why_and_prove_nothing_more()
    {
        var prover = new ScriptedProver { CannotStart = new System.ComponentModel.Win32Exception("No such file or directory") };
        using var supply = new MadeLevelSupply(_folder, prover);
        MadeSlot slot = Slot("Endless4");
        supply.Want([slot]);
        WaitFor(() => supply.Report(slot).State == SupplyState.Unavailable);
        Assert.Contains("No such file or directory", supply.Unavailable, StringComparison.Ordinal);
        Assert.Contains(supply.TakeMessages(), m => m.Warning && m.Text.Contains("cannot be proven here", StringComparison.Ordinal));
        Assert.Null(supply.Take(slot));
    }

    [Fact]
    public void Proofs_that_keep_breaking_make_the_supply_give_up()
    {
        var prover = new ScriptedProver { Passes = _ => ProofResult.Broken };
        using var supply = new MadeLevelSupply(_folder, prover);
        MadeSlot slot = Slot("Endless4");
        supply.Want([slot]);
        WaitFor(() => supply.Report(slot).State == SupplyState.Unavailable);
        Assert.Equal(MadeLevelSupply.BrokenBeforeGivingUp, prover.Proven.Count);
    }

    [Fact]
    public void The_days_level_lasts_across_launches_and_everything_else_of_a_run_is_cleaned_up()
    {
        var prover = new ScriptedProver();
        MadeSlot daily = Slot("Daily20261229", 20261229, lasting: true);
        MadeSlot endless = Slot("Endless4");
        using (var supply = new MadeLevelSupply(_folder, prover))
        {
            supply.Want([endless, daily]);
            WaitFor(() => supply.Report(daily).State == SupplyState.Ready && supply.Report(endless).State == SupplyState.Ready);
            // The day's level is played again and again; it is not used up.
            Assert.Equal(supply.Take(daily), supply.Take(daily));
        }
        File.WriteAllText(Path.Combine(_folder, "Endless9_1.level.json.tmp"), "half");
        // A proof the game's end cut short leaves its draft folder.
        Directory.CreateDirectory(Path.Combine(_folder, ".proving-Endless9_2.level.json"));
        File.WriteAllText(Path.Combine(_folder, "Daily20261228_20261228.level.json"), "{}");
        Assert.Equal(["Daily20261228_20261228.level.json", "Daily20261229_20261229.level.json", "Endless9_1.level.json.tmp"],
            Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        int proofs = prover.Proven.Count;
        using (var again = new MadeLevelSupply(_folder, prover))
        {
            again.Want([daily]);
            // Proven at an earlier launch: ready at once, with no proof; an earlier day's level is gone.
            Assert.Equal("Daily20261229_20261229", again.Take(daily));
            Assert.Equal(proofs, prover.Proven.Count);
            Assert.Equal(["Daily20261229_20261229.level.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
            Assert.Empty(Directory.GetDirectories(_folder));
        }
    }
}
