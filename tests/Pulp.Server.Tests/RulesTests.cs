/*
 * Tests the server's small rules directly, without starting a host: token parsing and hashing, the
 * daily challenge calendar, latency percentiles, option reading and mode names. Each test builds
 * the one object it needs from fixed inputs, and the calendar takes its clock from ManualTime, so
 * no result depends on the day of the run.
 */
using System.Text;
using Microsoft.Extensions.Configuration;
using Pulp.Game;
using Pulp.Server.Accounts;
using Pulp.Server.Challenge;
using Pulp.Server.Operations;

namespace Pulp.Server.Tests;

public sealed class RulesTests
{
    /// <summary>
    /// The scheme may be in either case, but the id must be exactly 32 lowercase hex digits,
    /// followed by a dot and a secret that is not empty. The refused cases break one of these at a
    /// time: capitals in the id, 31 digits, no secret, no dot, no scheme, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("Bearer 0123456789abcdef0123456789abcdef.abc", true)]
    [InlineData("bearer 0123456789abcdef0123456789abcdef.abc", true)]
    [InlineData("Bearer 0123456789ABCDEF0123456789abcdef.abc", false)]
    [InlineData("Bearer 0123456789abcdef0123456789abcde.abc", false)]
    [InlineData("Bearer 0123456789abcdef0123456789abcdef.", false)]
    [InlineData("Bearer 0123456789abcdef0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcdef.abc", false)]
    [InlineData("", false)]
    public void OnlyATokenOfTheServersShapeIsRead(string header, bool read)
    {
        Assert.Equal(read, PlayerTokens.TryParse(header, out _, out _));
    }

    [Fact]
    public void ATokenMatchesItsOwnHashOnly()
    {
        var (token, hash) = PlayerTokens.NewToken(PlayerTokens.NewPlayerId());
        // A token is the player id, a dot and the secret; only the secret is matched against the
        // hash.
        var secret = token.Split('.')[1];

        Assert.True(PlayerTokens.Matches(secret, hash));
        // Swaps the last character for A, or for B if it already is A, so the altered secret
        // always differs from the real one.
        Assert.False(PlayerTokens.Matches(secret[..^1] + (secret[^1] == 'A' ? 'B' : 'A'), hash));
        Assert.NotEqual(token, PlayerTokens.NewToken(PlayerTokens.NewPlayerId()).Token);
    }

    [Fact]
    public void EachDayHasOneChallengeThatOnlyTheSecretForetells()
    {
        // One minute before midnight UTC, where a calendar using a local zone ahead of UTC would
        // already give 3 January.
        var time = new ManualTime(new DateTimeOffset(2027, 1, 2, 23, 59, 0, TimeSpan.Zero));
        var calendar = new ChallengeCalendar(Encoding.UTF8.GetBytes("one"), time);
        var sameSecret = new ChallengeCalendar(Encoding.UTF8.GetBytes("one"), time);
        var otherSecret = new ChallengeCalendar(Encoding.UTF8.GetBytes("two"), time);
        var days = Enumerable.Range(0, 30).Select(i => new DateOnly(2027, 1, 1).AddDays(i)).ToArray();

        Assert.Equal(new DateOnly(2027, 1, 2), calendar.Today);
        // Two calendars with equal secrets agree on all thirty days, so a restart with the same
        // secret keeps the challenges.
        Assert.Equal(days.Select(calendar.For), days.Select(sameSecret.For));
        Assert.Equal(30, days.Select(d => calendar.For(d).Seed).Distinct().Count());
        // Compares the two lists as wholes, so a chance match on a single day would not fail the
        // test.
        Assert.NotEqual(days.Select(d => calendar.For(d).Seed), days.Select(d => otherSecret.For(d).Seed));
        // Thirty days are enough for all three modes to turn up.
        Assert.Equal(3, days.Select(d => calendar.For(d).Mode).Distinct().Count());
        Assert.All(days, d => Assert.True(calendar.For(d).Seed >= 0));
        Assert.Equal("2027-01-05", calendar.For(new DateOnly(2027, 1, 5)).Date);
    }

    [Fact]
    public void PercentilesComeFromTheSamplesWithinABucket()
    {
        var histogram = new LatencyHistogram();
        // With no samples the percentile is 0 rather than an error.
        Assert.Equal(0, histogram.Percentile(0.5));
        for (var i = 1; i <= 100; i++)
        {
            histogram.Record(TimeSpan.FromMilliseconds(i));
        }

        Assert.Equal(100, histogram.Count);
        // Samples are 1 to 100 ms, so the median is 50; a bucketed answer may lie up to a quarter
        // above, at most 62.5. The 99th percentile may likewise reach 123.75.
        Assert.InRange(histogram.Percentile(0.5), 50, 50 * 1.25);
        Assert.InRange(histogram.Percentile(0.99), 99, 99 * 1.25);
    }

    /// <summary>
    /// Configuration keys ignore case, so what really differs between the two rows is the hyphen
    /// against the underscore.
    /// </summary>
    [Theory]
    [InlineData("database", "data-dir", "challenge-secret")]
    [InlineData("DATABASE", "DATA_DIR", "CHALLENGE_SECRET")]
    public void SettingsComeFromTheCommandLineOrTheEnvironment(string database, string dataDir, string secret)
    {
        // The environment's PULP_SERVER_ prefix is gone by the time the keys arrive.
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                [database] = "postgres://u@h/db",
                [dataDir] = "/srv/pulp",
                [secret] = "s",
                ["Server:VerifyWorkers"] = "3",
            })
            .Build();

        var options = ServerApp.ReadOptions(configuration);

        // Three workers, as set, shows that the Server section is read along with the top-level
        // keys.
        Assert.Equal(("postgres://u@h/db", "/srv/pulp", "s", 3), (options.Database, options.DataDir, options.ChallengeSecret, options.EffectiveWorkers));
    }

    [Theory]
    [InlineData(GameModes.Classic, "classic")]
    [InlineData(GameModes.Arcade, "arcade")]
    [InlineData(GameModes.Relax, "relax")]
    public void ModesRoundTripThroughTheirApiNames(GameModes mode, string name)
    {
        Assert.Equal(name, Boards.ModeNames.Of(mode));
        // Parsing the name back guards against the two directions drifting apart when a mode is
        // added or renamed.
        Assert.True(Boards.ModeNames.TryParse(name, out var back));
        Assert.Equal(mode, back);
    }
}
