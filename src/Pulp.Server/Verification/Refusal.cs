namespace Pulp.Server.Verification;

/// <summary>Why a round was refused, for the metrics.</summary>
public enum RefusalKind
{
    Damaged,
    Version,
    Mismatch,
    Score,
    Mode,
    Challenge,
}

public sealed record Refusal(RefusalKind Kind, string Message);
