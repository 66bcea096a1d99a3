/*
 * Checks the leaderboard and player pages twice over: as raw HTML from the test host, and as
 * rendered by Chromium against a live server. A player whose name contains an image tag runs
 * through both tests, so a page that failed to escape it would show up in the markup, as an
 * element or as a dialog. The browser test registers and submits over plain HTTP first, then walks
 * from the boards to a player and downloads a replay. It is skipped where FindChromium finds no
 * browser.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Playwright;
using Pulp.Game;

namespace Pulp.Server.Tests;

/// <summary>The boards' web pages: in the test host for their markup, and in a real Chromium for what a reader sees.</summary>
public sealed class PageTests
{
    /// <summary>
    /// Unescaped, this would become an img element followed by the text Zed; escaped, the whole
    /// string is readable as the name.
    /// </summary>
    private const string Markup = "<img src=/x>Zed";

    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Fact]
    public async Task APageShowsANameWithMarkupAsText()
    {
        using var host = new ServerHost();
        var zed = await host.RegisterAsync(Markup);
        await zed.SubmitAsync("z1", GameModes.Classic, 77);

        var home = await host.CreateClient().GetAsync("/", Cancel);
        var html = await home.Content.ReadAsStringAsync(Cancel);
        var player = await host.CreateClient().GetStringAsync($"/players/{zed.Id}", Cancel);

        Assert.Equal("text/html", home.Content.Headers.ContentType?.MediaType);
        // The policy starts from nothing allowed, so whatever the page loads has to be permitted
        // explicitly.
        Assert.Contains("default-src 'none'", home.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain("<img", html, StringComparison.Ordinal);
        // The escaped form must be present as well; the absence of a tag alone would also hold if
        // the name were missing from the page.
        Assert.Contains("&lt;img src=/x&gt;Zed", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<img", player, StringComparison.Ordinal);
        Assert.Contains("/v1/rounds/z1/replay", player, StringComparison.Ordinal);
        // The id has the right shape, 32 lowercase hex digits, but belongs to no registered
        // player, so the answer is 404.
        Assert.Equal(HttpStatusCode.NotFound, (await host.CreateClient().GetAsync("/players/0123456789abcdef0123456789abcdef", Cancel)).StatusCode);
    }

    [Fact]
    public async Task AReaderSeesTheBoardsFollowsAPlayerAndDownloadsTheirReplay()
    {
        var chromium = FindChromium();
        Assert.SkipUnless(chromium is not null, "no chromium on PATH (apt-get install chromium)");
        // A browser needs a real port to connect to, which is why this test uses LiveServer rather
        // than the in-process host.
        await using var server = await LiveServer.StartAsync(new FakeVerifier());
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        var zed = await RegisterAsync(http, Markup);
        var ann = await RegisterAsync(http, "Ann");
        // Kept in a variable because the downloaded file is compared with these bytes at the end.
        var replay = FakeVerifier.Replay(GameModes.Arcade, 120);
        await SubmitAsync(http, zed, "z1", "arcade", 120, replay);
        await SubmitAsync(http, ann, "a1", "arcade", 95, FakeVerifier.Replay(GameModes.Arcade, 95));

        using var playwright = await Playwright.CreateAsync();
        var userData = Directory.CreateTempSubdirectory("pulp-chromium-").FullName;
        List<string> flags = ["--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync"];
        // Chromium will not start as root with its sandbox on, as happens in many containers.
        if (Environment.IsPrivilegedProcess)
        {
            flags.Add("--no-sandbox");
        }

        await using var browser = await playwright.Chromium.LaunchPersistentContextAsync(userData, new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = flags,
            AcceptDownloads = true,
            ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
        });
        // A persistent context usually opens with a blank page; that one is used before a new one
        // is made.
        var page = browser.Pages.Count > 0 ? browser.Pages[0] : await browser.NewPageAsync();
        var dialogs = 0;
        // Attached before the first navigation so that no early dialog is missed. Once a handler
        // exists, Playwright leaves closing the dialog to it, and an open one would freeze the
        // page.
        page.Dialog += (_, dialog) =>
        {
            dialogs++;
            _ = dialog.DismissAsync();
        };

        await page.GotoAsync(server.Address + "/");
        var arcade = page.Locator("section#arcade");
        Assert.Equal(["1", "2"], await arcade.Locator("td.num:first-child").AllInnerTextsAsync());
        // Rows come in score order: 120 for the marked-up name, then 95 for Ann.
        Assert.Equal([Markup, "Ann"], await arcade.Locator("td.name").AllInnerTextsAsync());
        // Looks at the parsed page rather than its source: the name must not have produced an
        // image element.
        Assert.Equal(0, await page.Locator("main img").CountAsync());
        Assert.Contains("Challenge of 2", await page.Locator("section#challenge h2").InnerTextAsync(), StringComparison.Ordinal);
        await SaveShotAsync(page, "boards.png");

        await arcade.GetByText(Markup).ClickAsync();
        await page.WaitForURLAsync($"**/players/{zed.Id}");
        Assert.Equal(Markup, await page.Locator("h1").InnerTextAsync());
        // The wait is set up before the click it wraps, so a download that starts at once is still
        // caught.
        var download = await page.RunAndWaitForDownloadAsync(() => page.Locator("section#arcade a[download]").ClickAsync());
        Assert.Equal("z1.pulpreplay", download.SuggestedFilename);
        var saved = Path.Combine(userData, "saved.pulpreplay");
        await download.SaveAsAsync(saved);
        // The server must hand back the submitted replay byte for byte, here the decoded form of
        // the Base64 text that was sent.
        Assert.Equal(Convert.FromBase64String(replay), await File.ReadAllBytesAsync(saved, Cancel));
        await SaveShotAsync(page, "player.png");
        // Checked last, so it covers the boards page, the player page and the download.
        Assert.Equal(0, dialogs);
    }

    /// <summary>Debian's chromium, or another found on PATH; Playwright never fetches a browser of its own here.</summary>
    internal static string? FindChromium()
    {
        // Folders are tried in PATH order and both names within each folder, so the first match
        // wins; an unset PATH gives an empty list and null.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        return null;
    }

    private static async Task SaveShotAsync(IPage page, string name)
    {
        // Pictures are written only when the variable names a folder; unset or empty, the call
        // does nothing.
        if (Environment.GetEnvironmentVariable("PULP_TEST_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name), FullPage = true });
        }
    }

    /// <summary>
    /// The token is given in this answer and has to be sent with every round, so it is returned
    /// together with the id.
    /// </summary>
    private static async Task<(string Id, string Token)> RegisterAsync(HttpClient http, string name)
    {
        var response = await http.PostAsJsonAsync("/v1/players", new { name }, Cancel);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>(Cancel);
        return (body.GetProperty("playerId").GetString()!, body.GetProperty("token").GetString()!);
    }

    private static async Task SubmitAsync(HttpClient http, (string Id, string Token) player, string roundId, string mode, int score, string replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/rounds")
        {
            Content = JsonContent.Create(new { roundId, mode, score, replay }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        var response = await http.SendAsync(request, Cancel);
        // Fails here when a round is refused, before the browser steps could fail on a missing
        // row.
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
    }
}
