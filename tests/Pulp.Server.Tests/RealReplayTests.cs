/*
 * Runs real bot rounds through the server with ReplayRoundVerifier, so each claimed score is
 * checked by playing the replay again. BotRound supplies a replay file and its score; the tests
 * submit it as it is, with something altered, or as a daily challenge round. The answers, the
 * boards and the refusal counts in the metrics must then agree.
 */
using System.Net;
using Pulp.Game;
using Pulp.Game.Replays;
using Pulp.Server.Verification;

namespace Pulp.Server.Tests;

/// <summary>Rounds the game's bot played, sent with their real replays and checked by the game's own simulation.</summary>
public sealed class RealReplayTests
{
    /// <summary>
    /// Recording means playing a whole round, so it is done once, on first use, and shared by the
    /// tests. The array is shared too: change a copy, never File itself.
    /// </summary>
    private static readonly Lazy<(byte[] File, int Score)> Arcade = new(() => BotRound.Record(GameModes.Arcade, 11));

    [Fact]
    public async Task ABotRoundIsVerifiedAndRanked()
    {
        var (file, score) = Arcade.Value;
        using var host = new ServerHost(verifier: new ReplayRoundVerifier());
        var bot = await host.RegisterAsync("Bot");

        var response = await bot.SubmitAsync("bot-1", "arcade", score, Convert.ToBase64String(file));

        // A round worth 0 would make the ranking check below prove little.
        Assert.True(score > 0, "the bot should score in an Arcade round");
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var rows = await bot.Client.GetJsonAsync("/v1/leaderboards/arcade/top");
        Assert.Equal([(long)score], rows.Scores());
    }

    [Fact]
    public async Task ATamperedScoreOrFileIsRefused()
    {
        var (file, score) = Arcade.Value;
        using var host = new ServerHost(verifier: new ReplayRoundVerifier());
        var bot = await host.RegisterAsync("Bot");
        // Cloned because the array belongs to the shared recording.
        var damaged = (byte[])file.Clone();
        // XOR with a nonzero value is certain to change the byte, whatever it held.
        damaged[damaged.Length / 2] ^= 0x5A;

        // The file is intact and only the claimed score is wrong, so the refusal has to come from
        // replaying it.
        var inflated = await bot.SubmitAsync("bot-1", "arcade", score + 10, Convert.ToBase64String(file));
        // An honest file and score under another mode's name.
        var otherMode = await bot.SubmitAsync("bot-2", "relax", score, Convert.ToBase64String(file));
        var broken = await bot.SubmitAsync("bot-3", "arcade", score, Convert.ToBase64String(damaged));
        // Keeps the first third of the file, as an upload broken off would.
        var cut = await bot.SubmitAsync("bot-4", "arcade", score, Convert.ToBase64String(file.AsSpan(0, file.Length / 3)));
        Assert.True(ReplayFile.TryDecode(file, out var replay, out _));
        // Re-encoding yields a well-formed file in which only the version differs, so it is
        // refused for its version and not as damaged.
        var older = ReplayFile.Encode(new Replay
        {
            GameVersion = "0.0.1",
            Mode = replay!.Mode,
            Seed = replay.Seed,
            Recorded = replay.Recorded,
            Start = replay.Start,
            Frames = replay.Frames,
        });
        var otherVersion = await bot.SubmitAsync("bot-5", "arcade", score, Convert.ToBase64String(older));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, inflated.StatusCode);
        Assert.Contains($"scores {score}, not {score + 10}", (await inflated.ReadAsync()).GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, otherMode.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, broken.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, cut.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, otherVersion.StatusCode);
        Assert.Contains("made with Pulp 0.0.1", (await otherVersion.ReadAsync()).GetProperty("error").GetString(), StringComparison.Ordinal);
        // None of the five submissions may leave a row behind.
        Assert.Empty((await bot.Client.GetJsonAsync("/v1/leaderboards/arcade/top")).EnumerateArray());
        var refused = (await bot.Client.GetJsonAsync("/metrics")).GetProperty("verifications").GetProperty("refusedBy");
        // Five refusals by cause: the inflated score, the wrong mode, the old version, and two
        // damaged files, the altered one and the cut one.
        Assert.Equal((1, 1, 1, 2), (refused.GetProperty("score").GetInt64(), refused.GetProperty("mode").GetInt64(),
            refused.GetProperty("version").GetInt64(), refused.GetProperty("damaged").GetInt64()));
    }

    [Fact]
    public async Task AChallengeRoundMustBePlayedWithTheDaysSeedAndMode()
    {
        using var host = new ServerHost(verifier: new ReplayRoundVerifier());
        var bot = await host.RegisterAsync("Bot");
        var today = await bot.Client.GetJsonAsync("/v1/challenge/today");
        // The day's mode is not known in advance, so the rounds to record are chosen from the
        // server's answer.
        Assert.True(Boards.ModeNames.TryParse(today.GetProperty("mode").GetString(), out var mode));
        var date = today.GetProperty("date").GetString();
        // Played with the seed the server published, as a challenge round must be.
        var (file, score) = BotRound.Record(mode, 5, today.GetProperty("seed").GetInt32());
        // Same mode and a truthful score, but recorded without the day's seed, so the seed is what
        // the refusal rests on. On an Arcade day the shared recording saves playing another round.
        var (other, otherScore) = mode == GameModes.Arcade ? Arcade.Value : BotRound.Record(mode, 6);

        var played = await bot.SubmitAsync("c-1", Boards.ModeNames.Of(mode), score, Convert.ToBase64String(file), date);
        var notPlayed = await bot.SubmitAsync("c-2", Boards.ModeNames.Of(mode), otherScore, Convert.ToBase64String(other), date);

        Assert.Equal(HttpStatusCode.Created, played.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, notPlayed.StatusCode);
        // Only the round with the right seed is on the day's board.
        Assert.Equal([(long)score], (await bot.Client.GetJsonAsync($"/v1/challenge/{date}/top")).Scores());
    }
}
