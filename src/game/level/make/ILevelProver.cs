namespace Drillway.Level.Make;

/// <summary>Proves made levels: plays one and writes its file only when it passes.</summary>
public interface ILevelProver
{
    /// <summary>
    /// Makes and proves <paramref name="request"/>, writing <paramref name="file"/> only when it passes.
    /// Throws when the proof cannot be started at all (the reason is the exception's message).
    /// </summary>
    ProofOutcome Prove(MakeRequest request, string file, CancellationToken cancel);
}

/// <summary>How a proof ended.</summary>
public enum ProofResult
{
    /// <summary>It passed: the file is written.</summary>
    Proven,

    /// <summary>It was played and failed: the level is thrown away.</summary>
    ThrownAway,

    /// <summary>The proof itself went wrong (it crashed, or gave no verdict).</summary>
    Broken,
}

/// <summary>A proof's end, with what it said (the verdict line, or why it broke).</summary>
public readonly record struct ProofOutcome(ProofResult Result, string Said);
