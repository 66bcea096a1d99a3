using Pulp.Engine.Raylib;

namespace Pulp.Game.Tests.Robustness;

/// <summary>The font listing is another program: one that floods its error stream or never ends must not hold up the start.</summary>
public sealed class FontListingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-fonts-" + Guid.NewGuid().ToString("N"));

    public FontListingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Listing
    {
        FloodsErrors,
        FloodsBoth,
        NeverEnds,
        Fails,
    }

    [Theory]
    [InlineData(Listing.FloodsErrors, "listed\n")]
    [InlineData(Listing.FloodsBoth, null)]
    [InlineData(Listing.NeverEnds, null)]
    [InlineData(Listing.Fails, null)]
    public async Task TheOutputIsReadWhateverTheProgramDoesWithItsStreams(Listing listing, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var program = Script("lister", listing switch
        {
            // Far more than a pipe holds (64 KB), on the stream nobody asked for.
            Listing.FloodsErrors => "head -c 1000000 /dev/zero | tr '\\0' e >&2\necho listed",
            Listing.FloodsBoth => "head -c 1000000 /dev/zero | tr '\\0' e >&2 &\nhead -c 1000000 /dev/zero | tr '\\0' o\nwait",
            Listing.NeverEnds => "echo started\nexec tail -f /dev/null",
            _ => "echo half\nexit 3",
        });

        var output = await ReadWithinAMinute(program, TimeSpan.FromSeconds(listing == Listing.NeverEnds ? 0.5 : 20));

        if (listing == Listing.FloodsBoth)
        {
            Assert.Equal(1_000_000, output?.Length);
        }
        else
        {
            Assert.Equal(expected, output);
        }
    }

    [Fact]
    public async Task AListingThatNeverEndsIsKilledWithItsChildren()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var pids = Path.Combine(_folder, "pids");
        var program = Script("lister", $"echo $$ > '{pids}'\ntail -f /dev/null &\necho $! >> '{pids}'\nwait");

        // Long enough for the script to have started its child on a busy machine, so the kill has a tree to end.
        Assert.Null(await ReadWithinAMinute(program, TimeSpan.FromSeconds(2)));

        foreach (var pid in File.ReadAllLines(pids))
        {
            // A kill is delivered at once but takes effect when the process next runs: give a busy
            // machine a moment. A killed child stays a zombie of its parent only until that parent is gone.
            var ended = SpinWait.SpinUntil(() => Ended(pid), TimeSpan.FromSeconds(10));
            Assert.True(ended, pid);
        }
    }

    private static bool Ended(string pid)
    {
        try
        {
            return !Directory.Exists("/proc/" + pid) || File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Fact]
    public void AWindowStartsWhenFontconfigFloodsItsErrorStream()
    {
        using var server = VirtualDisplay.TryStart();
        if (server is null || !File.Exists("/usr/bin/fc-list"))
        {
            return;
        }

        // What a very long LANG made fontconfig do: pages of complaints before the listing.
        Script("fc-list", "head -c 200000 /dev/zero | tr '\\0' e >&2\nexec /usr/bin/fc-list \"$@\"");
        using var game = GameProcess.Start($"--frames 3 --data-dir \"{Path.Combine(_folder, "save")}\"", new Dictionary<string, string?>
        {
            ["DISPLAY"] = server.Name,
            ["WAYLAND_DISPLAY"] = null,
            ["PATH"] = _folder + ":" + Environment.GetEnvironmentVariable("PATH"),
        });

        Assert.Equal(0, game.WaitForExit(60));
        Assert.Contains("Font for Latin: /", game.Stderr, StringComparison.Ordinal);
    }

    // A read that hangs fails the test (TimeoutException) instead of stopping the run.
    private static Task<string?> ReadWithinAMinute(string program, TimeSpan timeout) =>
        Task.Run(() => ProgramOutput.Read(program, [], timeout)).WaitAsync(TimeSpan.FromMinutes(1));

    private string Script(string name, string body)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }
}
