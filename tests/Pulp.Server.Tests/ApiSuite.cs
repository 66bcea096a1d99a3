/*
 * Drives the server over HTTP through registration, signed submissions, boards, challenges,
 * achievements and replay downloads, and checks status codes and JSON bodies. Each test creates
 * its own ServerHost for the backend given to the constructor, so ranks and metric counts start
 * from nothing and can be asserted exactly. Most tests register players first, because a Player's
 * client carries the token that submissions need, while boards and replays are also read with
 * plain clients. Time is the host's settable clock, which tests move forward to separate rounds,
 * days and weeks. The two sealed classes at the end run the same tests on SQLite and PostgreSQL.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Pulp.Game;

namespace Pulp.Server.Tests;

/// <summary>The API as the game's client meets it, run on each database.</summary>
public abstract class ApiSuite(Backend backend)
{
    /// <summary>
    /// Read anew at each use, because the token belongs to the test running at that moment; it lets
    /// a cancelled run stop its pending requests.
    /// </summary>
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    /// <summary>
    /// The accepted side of the name rules. Twenty characters is the longest name that passes, as
    /// BadRequests has 21 refused. Markup is stored as typed, not escaped or removed, and the
    /// family emoji keeps the invisible joiners that hold it together.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bo Li  ", "Bo Li")]
    [InlineData("<script>x</script>", "<script>x</script>")]
    [InlineData("👩‍👩‍👧‍👦 Fam", "👩‍👩‍👧‍👦 Fam")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    public async Task RegisterKeepsTheTrimmedName(string name, string kept)
    {
        using var host = new ServerHost(backend);
        var response = await host.CreateClient().PostAsJsonAsync("/v1/players", new { name }, Cancel);

        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var body = await response.ReadAsync();
        Assert.Equal(kept, body.GetProperty("name").GetString());
        Assert.Matches("^[0-9a-f]{32}$", body.GetProperty("playerId").GetString());
        // The token is the player id, a dot and a secret. AnotherPlayersSecretDoesNotSignForMe
        // relies on this shape when it takes a token apart.
        Assert.StartsWith(body.GetProperty("playerId").GetString() + ".", body.GetProperty("token").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Many rows sit just past a limit: a name of 21 characters, a percent of 101, n of 0 or 101
    /// for the top list and 51 for the neighbours. The score 99999999999 does not fit a 32-bit
    /// integer. With the host's clock on 2 January 2027, the challenge of 3 January has not begun
    /// and that of 1 December is long over; both are well-formed dates, so they get 422 where the
    /// impossible month 13 gets 400. Likewise a malformed round id gets 400 and an unknown one 404.
    /// </summary>
    public static TheoryData<string, string, string?, bool, HttpStatusCode, string> BadRequests => new()
    {
        // method, path, body, with the player's token, status, a word of the message
        { "POST", "/v1/players", """{"name":""}""", false, HttpStatusCode.BadRequest, "blank" },
        { "POST", "/v1/players", """{"name":"   "}""", false, HttpStatusCode.BadRequest, "blank" },
        { "POST", "/v1/players", """{}""", false, HttpStatusCode.BadRequest, "missing" },
        { "POST", "/v1/players", """{"name":"123456789012345678901"}""", false, HttpStatusCode.BadRequest, "longer" },
        { "POST", "/v1/players", """{"name":"a\u0007b"}""", false, HttpStatusCode.BadRequest, "control" },
        { "POST", "/v1/players", """{"name":"a\u202Eb"}""", false, HttpStatusCode.BadRequest, "control" },
        { "POST", "/v1/players", """{"name":"\uD800x"}""", false, HttpStatusCode.BadRequest, "valid" },
        { "POST", "/v1/players", """{"name":3}""", false, HttpStatusCode.BadRequest, "$.name" },
        { "POST", "/v1/players", """{"name":"x" """, false, HttpStatusCode.BadRequest, "JSON" },
        { "POST", "/v1/players", """["x"]""", false, HttpStatusCode.BadRequest, "JSON" },
        { "POST", "/v1/players", "", false, HttpStatusCode.BadRequest, "empty" },
        { "POST", "/v1/players", "null", false, HttpStatusCode.BadRequest, "object" },
        { "POST", "/v1/players", "{\"name\":\"" + new string('a', 20_000) + "\"}", false, HttpStatusCode.RequestEntityTooLarge, "larger" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1,"replay":"AA=="}""", false, HttpStatusCode.Unauthorized, "token" },
        { "POST", "/v1/rounds", """{"roundId":"r 1","mode":"arcade","score":1,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "roundId" },
        { "POST", "/v1/rounds", """{"roundId":"","mode":"arcade","score":1,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "roundId" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"zen","score":1,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "mode" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"Arcade","score":1,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "mode" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":-1,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "score" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1.5,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "$.score" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":"9","replay":"AA=="}""", true, HttpStatusCode.BadRequest, "$.score" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":99999999999,"replay":"AA=="}""", true, HttpStatusCode.BadRequest, "score" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1}""", true, HttpStatusCode.BadRequest, "replay" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1,"replay":"not base64!"}""", true, HttpStatusCode.BadRequest, "base64" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1,"replay":"AA==","challenge":"2027-13-01"}""", true, HttpStatusCode.BadRequest, "yyyy-MM-dd" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1,"replay":"AA==","challenge":"2027-01-03"}""", true, HttpStatusCode.UnprocessableEntity, "not open" },
        { "POST", "/v1/rounds", """{"roundId":"r1","mode":"arcade","score":1,"replay":"AA==","challenge":"2026-12-01"}""", true, HttpStatusCode.UnprocessableEntity, "not open" },
        { "POST", "/v1/achievements", """{"id":"first-combo","percent":101}""", true, HttpStatusCode.BadRequest, "percent" },
        { "POST", "/v1/achievements", """{"id":"first combo","percent":10}""", true, HttpStatusCode.BadRequest, "id" },
        { "POST", "/v1/achievements", """{"percent":10}""", true, HttpStatusCode.BadRequest, "id" },
        { "POST", "/v1/achievements", """{"id":"a","percent":10}""", false, HttpStatusCode.Unauthorized, "token" },
        { "GET", "/v1/leaderboards/zen/top", null, false, HttpStatusCode.BadRequest, "mode" },
        { "GET", "/v1/leaderboards/arcade/top?n=0", null, false, HttpStatusCode.BadRequest, "n must" },
        { "GET", "/v1/leaderboards/arcade/top?n=101", null, false, HttpStatusCode.BadRequest, "n must" },
        { "GET", "/v1/leaderboards/arcade/top?n=ten", null, false, HttpStatusCode.BadRequest, "n must" },
        { "GET", "/v1/leaderboards/arcade/top?n=-3", null, false, HttpStatusCode.BadRequest, "n must" },
        { "GET", "/v1/leaderboards/arcade/top?period=year", null, false, HttpStatusCode.BadRequest, "period" },
        { "GET", "/v1/leaderboards/arcade/players/xyz", null, false, HttpStatusCode.BadRequest, "player id" },
        { "GET", "/v1/leaderboards/arcade/players/0123456789abcdef0123456789abcdef", null, false, HttpStatusCode.NotFound, "no round" },
        { "GET", "/v1/leaderboards/arcade/around/0123456789abcdef0123456789abcdef", null, false, HttpStatusCode.NotFound, "no round" },
        { "GET", "/v1/leaderboards/arcade/around/0123456789abcdef0123456789abcdef?n=51", null, false, HttpStatusCode.BadRequest, "n must" },
        { "GET", "/v1/challenge/tomorrow/top", null, false, HttpStatusCode.BadRequest, "yyyy-MM-dd" },
        { "GET", "/v1/players/0123456789abcdef0123456789abcdef/achievements", null, false, HttpStatusCode.NotFound, "no such player" },
        { "GET", "/v1/rounds/nope/replay", null, false, HttpStatusCode.NotFound, "no such round" },
        { "GET", "/v1/rounds/a.b/replay", null, false, HttpStatusCode.BadRequest, "roundId" },
        { "GET", "/v2/anything", null, false, HttpStatusCode.NotFound, "endpoint" },
        { "DELETE", "/v1/players", null, false, HttpStatusCode.MethodNotAllowed, "method" },
    };

    /// <summary>
    /// Sends one row of BadRequests to a new host. Besides the status, the message must name the
    /// trouble, so a request refused for a different reason than the row intends does not pass
    /// unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task BadInputGetsAClearClientError(string method, string path, string? body, bool signed, HttpStatusCode status, string said)
    {
        using var host = new ServerHost(backend);
        // Rows about the content of a round or achievement are signed, as without a token the
        // answer would be 401 before the field in question mattered.
        var client = signed ? (await host.RegisterAsync("Tester")).Client : host.CreateClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Null sends no content at all, while an empty string sends an empty body labelled as
        // JSON; the "empty" row needs the second.
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        var response = await client.SendAsync(request, Cancel);

        Assert.Equal(status, response.StatusCode);
        // Holds for unknown paths and wrong methods as well, so a client can read the "error"
        // property whichever way its request failed.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var error = (await response.ReadAsync()).GetProperty("error").GetString();
        Assert.Contains(said, error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Four ways to fail: no header, a token without the dot between id and secret, a well-shaped
    /// token for an id that was not registered, and a scheme other than Bearer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer nonsense")]
    [InlineData("Bearer 0123456789abcdef0123456789abcdef.secret")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task ABadTokenIsRefused(string? authorization)
    {
        using var host = new ServerHost(backend);
        var player = await host.RegisterAsync("Ann");
        var client = host.CreateClient();
        if (authorization is not null)
        {
            // Added without validation so that the header reaches the server exactly as the row
            // spells it, even if the client's own parser would object.
            client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        }

        // Pairs Ann's real id with the client under test, not with the one that registration
        // signed, so only the header of the row can identify the sender.
        var response = await new Player(player.Id, client).SubmitAsync("r1", GameModes.Arcade, 5);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task AnotherPlayersSecretDoesNotSignForMe()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");
        var bo = await host.RegisterAsync("Bo");
        // Index 1 is the part after the dot. The id before it is hexadecimal and holds no dot
        // itself, so the split cannot cut inside it.
        var secret = bo.Client.DefaultRequestHeaders.Authorization!.Parameter!.Split('.')[1];
        var client = host.CreateClient();
        client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", $"Bearer {ann.Id}.{secret}");

        var response = await new Player(ann.Id, client).SubmitAsync("r1", GameModes.Arcade, 5);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// A client that lost the answer may send the same round again: the first call gives 201, the
    /// repeat 200 with the same body, and neither the boards nor the count of accepted rounds
    /// grows.
    /// </summary>
    [Fact]
    public async Task AVerifiedRoundIsOnTheBoardsOnceHoweverOftenItIsSent()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");

        var first = await ann.SubmitAsync("round-1", GameModes.Arcade, 42);
        var again = await ann.SubmitAsync("round-1", GameModes.Arcade, 42);

        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var answer = await first.ReadAsync();
        Assert.Equal("round-1", answer.GetProperty("roundId").GetString());
        Assert.True(answer.GetProperty("accepted").GetBoolean());
        Assert.Equal(1, answer.GetProperty("rank").GetInt64());
        Assert.Equal(answer.ToString(), (await again.ReadAsync()).ToString());
        foreach (var period in new[] { "all", "week", "day" })
        {
            var rows = await ann.Client.GetJsonAsync($"/v1/leaderboards/arcade/top?period={period}");
            var row = Assert.Single(rows.EnumerateArray());
            Assert.Equal(1, row.GetProperty("rank").GetInt64());
            Assert.Equal("Ann", row.GetProperty("name").GetString());
            Assert.Equal(42, row.GetProperty("score").GetInt64());
            Assert.Equal(ann.Id, row.GetProperty("playerId").GetString());
            Assert.Equal("round-1", row.GetProperty("roundId").GetString());
            // The row's time equals the host's clock, which stands still during this test; an
            // assertion like this would need the earlier time saved if the clock were moved after
            // submitting.
            Assert.Equal(host.Time.Now.UtcDateTime, row.GetProperty("endedUtc").GetDateTime());
        }

        Assert.Empty((await ann.Client.GetJsonAsync("/v1/leaderboards/classic/top")).EnumerateArray());
        var metrics = await ann.Client.GetJsonAsync("/metrics");
        // Still 1 after two submissions, so the repeat was not counted as another accepted
        // verification.
        Assert.Equal(1, metrics.GetProperty("verifications").GetProperty("accepted").GetInt64());
    }

    /// <summary>
    /// Round ids are unique across players, not per player. Bo's 99 would beat Ann's 10, so the
    /// board also shows that the refused round neither replaced hers nor was added.
    /// </summary>
    [Fact]
    public async Task ARoundIdTakenByAnotherPlayerIsAConflict()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");
        var bo = await host.RegisterAsync("Bo");
        await ann.SubmitAsync("shared", GameModes.Relax, 10);

        var response = await bo.SubmitAsync("shared", GameModes.Relax, 99);

        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        var rows = await bo.Client.GetJsonAsync("/v1/leaderboards/relax/top");
        Assert.Equal([10L], rows.Scores());
    }

    /// <summary>
    /// The replay text holds, between bars, a version, a mode, a recorded score in the fifth place
    /// and the score it plays to in the last. In the first row 40 is claimed and recorded but it
    /// plays to 39, a "mismatch"; in the second it records and plays to 40 while 41 is claimed, a
    /// "score" refusal. The last row breaks off inside the mode and counts as "damaged".
    /// </summary>
    [Theory]
    [InlineData("arcade", 40, "fake|test-1|Arcade|7|40|39", "mismatch", "plays to 39")]
    [InlineData("arcade", 41, "fake|test-1|Arcade|7|40|40", "score", "scores 40, not 41")]
    [InlineData("classic", 40, "fake|test-1|Arcade|7|40|40", "mode", "arcade round, not classic")]
    [InlineData("arcade", 40, "fake|test-0|Arcade|7|40|40", "version", "made with Pulp test-0")]
    [InlineData("arcade", 40, "fake|test-1|Arc", "damaged", "truncated")]
    public async Task ARoundItsReplayDoesNotBearOutIsRefusedAndCounted(string mode, int score, string replay, string kind, string said)
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");

        var response = await ann.SubmitAsync("r1", mode, score, Convert.ToBase64String(Encoding.UTF8.GetBytes(replay)));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        Assert.Contains(said, (await response.ReadAsync()).GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.Empty((await ann.Client.GetJsonAsync($"/v1/leaderboards/{mode}/top")).EnumerateArray());
        var verifications = (await ann.Client.GetJsonAsync("/metrics")).GetProperty("verifications");
        // The refusal is counted under its own kind and in the total, so a kind renamed in the
        // server must be renamed in the rows above.
        Assert.Equal(1, verifications.GetProperty("refusedBy").GetProperty(kind).GetInt64());
        Assert.Equal(1, verifications.GetProperty("refused").GetInt64());
        Assert.Equal(0, verifications.GetProperty("accepted").GetInt64());
    }

    /// <summary>
    /// Ann scores 30 at minute 0, Bo 50 at minute 1, Cy 30 at minute 2, and Ann 10 at minute 3.
    /// Each player has one row with their best, and Ann stands before Cy because she reached 30
    /// earlier.
    /// </summary>
    [Fact]
    public async Task BoardsRankEachPlayersBestAndTiesGoToWhoeverGotThereFirst()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");
        var bo = await host.RegisterAsync("Bo");
        var cy = await host.RegisterAsync("Cy");
        await ann.SubmitAsync("a1", GameModes.Classic, 30);
        // Without these steps the rounds would share one time, and nothing in the test would say
        // who reached 30 first.
        host.Time.Now += TimeSpan.FromMinutes(1);
        await bo.SubmitAsync("b1", GameModes.Classic, 50);
        host.Time.Now += TimeSpan.FromMinutes(1);
        await cy.SubmitAsync("c1", GameModes.Classic, 30);
        host.Time.Now += TimeSpan.FromMinutes(1);
        var worse = await ann.SubmitAsync("a2", GameModes.Classic, 10);

        var top = await ann.Client.GetJsonAsync("/v1/leaderboards/classic/top");

        Assert.Equal(["Bo", "Ann", "Cy"], top.Names());
        Assert.Equal([50, 30, 30], top.Scores());
        Assert.Equal([1L, 2, 3], top.EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
        // The answer to a weaker round gives the rank of the player's best: Ann's 10 leaves her
        // second with the 30 of round a1.
        Assert.Equal(2, (await worse.ReadAsync()).GetProperty("rank").GetInt64());
        var mine = await ann.Client.GetJsonAsync($"/v1/leaderboards/classic/players/{ann.Id}");
        Assert.Equal((2, "Ann", 30, "a1"), (mine.GetProperty("rank").GetInt64(), mine.GetProperty("name").GetString(),
            mine.GetProperty("score").GetInt64(), mine.GetProperty("roundId").GetString()));
        Assert.Equal(["Bo"], (await ann.Client.GetJsonAsync("/v1/leaderboards/classic/top?n=1")).Names());
    }

    /// <summary>
    /// Scores fall from 100 for P0 to 94 for P6, so player i has rank i + 1. With n=2, P3 at rank 4
    /// is shown with two rows on either side, ranks 2 to 6.
    /// </summary>
    [Fact]
    public async Task AroundShowsThePlayersNeighbours()
    {
        using var host = new ServerHost(backend);
        var players = new List<Player>();
        for (var i = 0; i < 7; i++)
        {
            var player = await host.RegisterAsync("P" + i);
            await player.SubmitAsync("r" + i, GameModes.Relax, 100 - i);
            players.Add(player);
        }

        var middle = await host.CreateClient().GetJsonAsync($"/v1/leaderboards/relax/around/{players[3].Id}?n=2");
        var top = await host.CreateClient().GetJsonAsync($"/v1/leaderboards/relax/around/{players[0].Id}?n=2");

        Assert.Equal(["P1", "P2", "P3", "P4", "P5"], middle.Names());
        Assert.Equal([2L, 3, 4, 5, 6], middle.EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
        // Nobody stands above P0, yet five rows come back: the places missing above are filled
        // from below, so the list keeps its length of 2n + 1 while there are enough players.
        Assert.Equal(["P0", "P1", "P2", "P3", "P4"], top.Names());
    }

    [Fact]
    public async Task DayAndWeekBoardsStartAfreshWhileAllTimeKeeps()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");
        var bo = await host.RegisterAsync("Bo");
        await ann.SubmitAsync("a1", GameModes.Arcade, 80);
        // Saturday 2 January 2027 to Monday 4 January: a new UTC day and a new ISO week.
        host.Time.Now += TimeSpan.FromDays(2);
        await bo.SubmitAsync("b1", GameModes.Arcade, 20);

        Assert.Equal(["Bo"], (await ann.Client.GetJsonAsync("/v1/leaderboards/arcade/top?period=day")).Names());
        Assert.Equal(["Bo"], (await ann.Client.GetJsonAsync("/v1/leaderboards/arcade/top?period=week")).Names());
        Assert.Equal(["Ann", "Bo"], (await ann.Client.GetJsonAsync("/v1/leaderboards/arcade/top")).Names());
        // Ann has a round, but none in the new day, and a player without a round in the period
        // asked for is answered with 404, not with an empty row.
        var response = await ann.Client.GetAsync($"/v1/leaderboards/arcade/players/{ann.Id}?period=day", Cancel);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Reads the day's mode and seed from the API and does not fix them here, so the test holds
    /// whichever mode the date yields.
    /// </summary>
    [Fact]
    public async Task TheDaysChallengeRanksOnlyRoundsPlayedWithItsSeedAndMode()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");
        var bo = await host.RegisterAsync("Bo");
        var today = await ann.Client.GetJsonAsync("/v1/challenge/today");
        var date = today.GetProperty("date").GetString()!;
        Assert.Equal("2027-01-02", date);
        Assert.True(Boards.ModeNames.TryParse(today.GetProperty("mode").GetString(), out var mode));
        var seed = today.GetProperty("seed").GetInt32();

        var played = await ann.SubmitAsync("a1", mode, 25, seed, challenge: date);
        var otherSeed = await bo.SubmitAsync("b1", mode, 90, seed + 1, challenge: date);
        // Picks Relax when the day's mode is Classic and Classic otherwise, so the mode is wrong
        // on any day while the seed is right.
        var otherMode = await bo.SubmitAsync("b2", mode == GameModes.Classic ? GameModes.Relax : GameModes.Classic, 90, seed, challenge: date);

        Assert.Equal(HttpStatusCode.Created, played.StatusCode);
        Assert.Equal(1, (await played.ReadAsync()).GetProperty("rank").GetInt64());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, otherSeed.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, otherMode.StatusCode);
        Assert.Equal(["Ann"], (await ann.Client.GetJsonAsync($"/v1/challenge/{date}/top")).Names());
        // A past day that nobody played gives an empty list, not an error.
        Assert.Empty((await ann.Client.GetJsonAsync("/v1/challenge/2027-01-01/top")).EnumerateArray());
        // The challenge round is a round of its mode too.
        Assert.Equal(["Ann"], (await ann.Client.GetJsonAsync($"/v1/leaderboards/{Boards.ModeNames.Of(mode)}/top")).Names());
    }

    [Fact]
    public async Task AchievementsKeepTheMostProgressReported()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");

        // The second report for hundred-fruit is lower, 25 after 40. It is answered with 204 like
        // the others, but the list must still say 40.
        foreach (var (id, percent) in new[] { ("first-combo", 100.0), ("hundred-fruit", 40), ("hundred-fruit", 25) })
        {
            var response = await ann.Client.PostAsJsonAsync("/v1/achievements", new { id, percent }, Cancel);
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }

        var list = await host.CreateClient().GetJsonAsync($"/v1/players/{ann.Id}/achievements");
        // Compares in order, and here the order of reporting and the alphabetical order agree; an
        // added id should keep that in mind.
        Assert.Equal([("first-combo", 100.0), ("hundred-fruit", 40.0)],
            list.EnumerateArray().Select(a => (a.GetProperty("id").GetString(), a.GetProperty("percent").GetDouble())));
    }

    /// <summary>
    /// Downloading needs no token, as a plain client fetches the file. The bytes must equal the
    /// decoded base64 of the submission, and the file name is built from the round id.
    /// </summary>
    [Fact]
    public async Task AStoredRoundsReplayDownloadsAsItWasSent()
    {
        using var host = new ServerHost(backend);
        var ann = await host.RegisterAsync("Ann");
        var replay = FakeVerifier.Replay(GameModes.Arcade, 12);
        await ann.SubmitAsync("r-9", "arcade", 12, replay);

        var response = await host.CreateClient().GetAsync("/v1/rounds/r-9/replay", Cancel);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("r-9.pulpreplay", response.Content.Headers.ContentDisposition?.FileName);
        Assert.Equal(Convert.FromBase64String(replay), await response.Content.ReadAsByteArrayAsync(Cancel));
    }

    [Fact]
    public async Task HealthAndTheApiDescriptionAnswer()
    {
        using var host = new ServerHost(backend);
        var client = host.CreateClient();

        var health = await client.GetJsonAsync("/health");
        var openApi = await client.GetJsonAsync("/openapi/v1.json");

        Assert.Equal("ok", health.GetProperty("status").GetString());
        // Shows that the host really runs on the backend the subclass chose, without which both
        // classes could be testing the same database.
        Assert.Equal(backend == Backend.Postgres ? "postgres" : "sqlite", health.GetProperty("database").GetString());
        Assert.Equal(2, health.GetProperty("workers").GetInt32());
        Assert.True(openApi.GetProperty("paths").TryGetProperty("/v1/rounds", out _));
        Assert.True(openApi.GetProperty("paths").TryGetProperty("/v1/leaderboards/{mode}/top", out _));
    }
}

/// <summary>
/// xUnit does not run the abstract suite itself; it runs the inherited tests once for each concrete
/// class, so a test added to ApiSuite is run on both databases.
/// </summary>
public sealed class ApiOnSqlite() : ApiSuite(Backend.Sqlite);

public sealed class ApiOnPostgres() : ApiSuite(Backend.Postgres);
