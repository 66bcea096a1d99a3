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
        var opener = new DesktopLinkOpener(log, info =>
        {
            started.Add(info);
            throw new Win32Exception(2, "No such file or directory");
        });

        opener.Open("https://store.pulpgame.app/apps/pulp/rate");
        opener.Open("https://store.pulpgame.app/apps/pulp");
        opener.Open("http://not-https.example/");

        Assert.Equal(2, started.Count);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("could not be started", warnings[0].Message, StringComparison.Ordinal);
        Assert.Contains("not a plain https link", warnings[1].Message, StringComparison.Ordinal);
    }
}
