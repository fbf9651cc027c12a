using System.Diagnostics;
using System.Globalization;

namespace Drillway.Level.Make;

/// <summary>
/// Proves a made level in a child process of the game (<c>--make-level SEED --difficulty D --look DAY
/// --prove FILE</c>), never in the game's own process: the check makes engines of its own, and the
/// engine is one per process. The child runs the check's players in worker processes of its own.
/// </summary>
public sealed class ProofProcess : ILevelProver
{
    public ProofOutcome Prove(MakeRequest request, string file, CancellationToken cancel)
    {
        ProcessStartInfo start = OwnExecutable.StartInfo(
        [
            "--make-level", Number(request.Seed), "--difficulty", Number(request.Difficulty), "--look", Number(request.LookDay), "--prove", file,
        ]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // The player is playing meanwhile: the proof and its workers run below normal priority.
        using Process child = OwnExecutable.Start(start, inBackground: true);
        Task<string> output = child.StandardOutput.ReadToEndAsync(CancellationToken.None);
        Task<string> errors = child.StandardError.ReadToEndAsync(CancellationToken.None);
        using (cancel.Register(() => Stop(child)))
        {
            child.WaitForExit();
        }
        cancel.ThrowIfCancellationRequested();
        string said = output.Result.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("proof:", StringComparison.Ordinal)) ?? "";
        string trouble = errors.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Length > 0) ?? "";
        return child.ExitCode switch
        {
            0 when File.Exists(file) => new ProofOutcome(ProofResult.Proven, said),
            1 when said.Length > 0 => new ProofOutcome(ProofResult.ThrownAway, said),
            int code => new ProofOutcome(ProofResult.Broken, $"the proof ended with exit {Number(code)}{(trouble.Length > 0 ? ": " + trouble : "")}"),
        };
    }

    // Quitting the game mid-proof takes the proof and its workers with it.
    private static void Stop(Process child)
    {
        try
        {
            child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
