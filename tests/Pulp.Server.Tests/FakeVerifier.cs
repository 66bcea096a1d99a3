/*
 * Decides a verdict by parsing a six-field text, with no round played. Replay writes that text as
 * Base64, the form in which a round is submitted, and Verify reads the decoded bytes back,
 * accepting when the recorded and replayed scores agree. Through Entered and Gate a test first
 * learns that a verification has begun and then chooses when it goes on.
 */
using System.Text;
using Pulp.Game;
using Pulp.Server.Verification;

namespace Pulp.Server.Tests;

/// <summary>
/// Plays the tests' stand-in replays, "fake|version|mode|seed|recorded|replayed", so the API is
/// tested without the simulation. An optional gate holds every verification until released.
/// </summary>
internal sealed class FakeVerifier : IRoundVerifier
{
    public const string Version = "test-1";

    public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SemaphoreSlim? Gate { get; set; }

    public string GameVersion => Version;

    public RoundVerdict Verify(ReadOnlySpan<byte> replay)
    {
        // Only the first call completes the task; TrySetResult lets later verifications pass here,
        // where SetResult would throw.
        Entered.TrySetResult();
        Gate?.Wait();
        var parts = Encoding.UTF8.GetString(replay).Split('|');
        if (parts.Length != 6 || parts[0] != "fake" || !Enum.TryParse<GameModes>(parts[2], out var mode)
            || !int.TryParse(parts[3], out var seed) || !int.TryParse(parts[4], out var recorded) || !int.TryParse(parts[5], out var replayed))
        {
            return new RoundVerdict(false, "truncated replay", GameModes.Classic, 0, "", 0, 0);
        }

        return new RoundVerdict(recorded == replayed, null, mode, seed, parts[1], recorded, replayed);
    }

    /// <summary>
    /// With replayed left null both scores are equal and Verify accepts; score 10 with replayed 20
    /// gives a refused verdict that still carries both numbers.
    /// </summary>
    public static string Replay(GameModes mode, int score, int seed = 7, string version = Version, int? replayed = null) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes($"fake|{version}|{mode}|{seed}|{score}|{replayed ?? score}"));
}
