namespace Pulp.Engine.Tests.Platform.Server;

/// <summary>Which server addresses the game talks to: https anywhere, plain http only on this computer.</summary>
public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("https://pulp.example.org", "https://pulp.example.org/")]
    [InlineData("https://pulp.example.org:8443/api", "https://pulp.example.org:8443/api/")]
    [InlineData("http://localhost:5080", "http://localhost:5080/")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("http://127.4.5.6", "http://127.4.5.6/")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/")]
    [InlineData("  https://PULP.example.org  ", "https://pulp.example.org/")]
    public void AcceptsHttpsAndLoopbackHttp(string text, string expected)
    {
        Assert.True(ServerAddress.TryParse(text, out var address, out var refusal), refusal);
        Assert.Equal(expected, address.AbsoluteUri);
    }

    [Theory]
    [InlineData("http://pulp.example.org", "must use https")]
    [InlineData("http://192.168.1.20:5080", "must use https")]
    [InlineData("http://localhost.evil.example", "must use https")]
    [InlineData("ftp://pulp.example.org", "web address")]
    [InlineData("pulp.example.org", "web address")]
    [InlineData("", "web address")]
    [InlineData("https://user:secret@pulp.example.org", "user name")]
    [InlineData("https://pulp.example.org/?redirect=x", "query")]
    public void RefusesEverythingElseWithOneLine(string text, string why)
    {
        Assert.False(ServerAddress.TryParse(text, out var address, out var refusal));
        Assert.Null(address);
        Assert.Contains(why, refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal);
        Assert.DoesNotContain("secret", refusal, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("  Ana  ", "Ana")]
    [InlineData("a\tb\u0007c", "abc")]
    [InlineData("", "Player")]
    [InlineData("\u0001\u0002", "Player")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    public void ThePlayersNameIsTrimmedCleanedAndCut(string name, string registered) =>
        Assert.Equal(registered, ServerPlayerName.From(name));

    [Fact]
    public void BackoffDoublesWithJitterUpToItsLongestAndHonoursRetryAfter()
    {
        var backoff = new RetryBackoff(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(60));
        var random = new Random(7);
        for (var failures = 1; failures <= 12; failures++)
        {
            var whole = Math.Min(60d, 2d * Math.Pow(2, failures - 1));
            for (var i = 0; i < 50; i++)
            {
                Assert.InRange(backoff.Next(failures, null, random).TotalSeconds, whole / 2, whole);
            }
        }

        Assert.Equal(TimeSpan.FromSeconds(30), backoff.Next(1, TimeSpan.FromSeconds(30), random));
        Assert.Equal(TimeSpan.FromHours(1), backoff.Next(1, TimeSpan.FromDays(3), random));
    }
}
