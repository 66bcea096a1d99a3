using System.ComponentModel;
using System.Diagnostics;

namespace Pulp.Engine.Tests.Platform;

public sealed class LinkTests
{
    [Theory]
    [InlineData("https://store.pulpgame.app/apps/pulp/rate", true)]
    [InlineData("https://example.org/a?b=c&d=e#f", true)]
    [InlineData("http://store.pulpgame.app/apps/pulp", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.org/a b", false)]
    [InlineData("https://x.org/a\nb", false)]
    [InlineData("https://x.org/\u0007", false)]
    [InlineData("https://user:secret@x.org/", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void OnlyPlainHttpsLinksAreHandedToTheOpener(string link, bool opened)
    {
        var log = new Log(TextWriter.Null, keepEntries: true);
        var world = new World(log, new SeededRandom(1));
        var opener = new RecordingLinkOpener();
        world.Services.Set<ILinkOpener>(opener);

        Assert.Equal(opened, Links.Open(world, link));

        Assert.Equal(opened ? [link] : [], opener.Opened);
        Assert.Equal(!opened, log.Contains(LogLevel.Warning, "Not opening"));
    }

    [Fact]
    public void TheDesktopOpenerGetsTheLinkAsOneArgumentWithoutAShell()
    {
        const string link = "https://x.org/a?b=1&c=$(rm -rf)|;`x`";
        var info = DesktopLinkOpener.StartInfoFor(link);

        if (OperatingSystem.IsWindows())
        {
            Assert.True(info.UseShellExecute);
            Assert.Equal(link, info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.Equal([link], info.ArgumentList);
            Assert.Empty(info.Arguments);
        }
    }

    [Fact]
    public void AMissingOpenerWarnsOnceAndTheGameGoesOn()
    {
        var log = new Log(TextWriter.Null, keepEntries: true);
        var started = new List<ProcessStartInfo>();
        var failed = new List<string>();
        var opener = new DesktopLinkOpener(
            log,
            info =>
            {
                started.Add(info);
                throw new Win32Exception(2, "No such file or directory");
            },
            failed.Add);

        opener.Open("https://store.pulpgame.app/apps/pulp/rate");
        opener.Open("https://store.pulpgame.app/apps/pulp");
        opener.Open("http://not-https.example/");

        Assert.Equal(2, started.Count);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("could not be started", warnings[0].Message, StringComparison.Ordinal);
        Assert.Contains("not a plain https link", warnings[1].Message, StringComparison.Ordinal);

        // The game hears of both links that did not open, to offer them another way.
        Assert.Equal(["https://store.pulpgame.app/apps/pulp/rate", "https://store.pulpgame.app/apps/pulp"], failed);
    }

    [Fact]
    public async Task AnOpenerThatEndsInFailureReportsTheLink()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // "false" stands for xdg-open finding no browser: it ends with a non-zero code.
        var log = new Log(TextWriter.Null, keepEntries: true);
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var opener = new DesktopLinkOpener(log, _ => Process.Start(new ProcessStartInfo("false") { UseShellExecute = false }), link => done.TrySetResult(link));

        opener.Open("https://store.pulpgame.app/apps/pulp");

        Assert.Equal("https://store.pulpgame.app/apps/pulp", await done.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("found nothing to open", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunWithoutAnOpenerReportsTheLinkAsNotOpened()
    {
        var world = new World(new Log(TextWriter.Null), new SeededRandom(1));

        Assert.False(Links.Open(world, "https://store.pulpgame.app/apps/pulp"));
        Assert.True(LinkFailures.Of(world).TryTake(out var link));
        Assert.Equal("https://store.pulpgame.app/apps/pulp", link);
        Assert.False(LinkFailures.Of(world).TryTake(out _));
        Assert.IsType<RecordingClipboard>(Clipboard.Of(world));
    }
}
