namespace Pulp.Server.Verification;

/// <summary>Stands in where no replay player is wired: every round is refused, none is taken on trust.</summary>
public sealed class NoVerifier : IRoundVerifier
{
    public string GameVersion => "";

    public RoundVerdict Verify(ReadOnlySpan<byte> replay) =>
        new(false, "this server cannot play replays", Game.GameModes.Classic, 0, "", 0, 0);
}
