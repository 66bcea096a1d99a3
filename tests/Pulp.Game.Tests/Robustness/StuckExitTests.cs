using Microsoft.Data.Sqlite;
using Pulp.Engine;

namespace Pulp.Game.Tests.Robustness;

/// <summary>An exit that something holds up: the audio device's close is waited for only so long, and a second signal ends the process.</summary>
public sealed class StuckExitTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-stuck-" + Guid.NewGuid().ToString("N"));

    public StuckExitTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AnAudioDeviceThatNeverClosesDoesNotHoldTheExit()
    {
        using var server = VirtualDisplay.TryStart();
        if (server is null)
        {
            return;
        }

        // A sound device on any machine: ALSA's null sink, through a home of the test's own.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
        using var game = GameProcess.Start($"--verbose --data-dir \"{Path.Combine(_folder, "save")}\"", new Dictionary<string, string?>
        {
            ["DISPLAY"] = server.Name,
            ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = home,
            ["PULP_TEST_AUDIO_CLOSE"] = "hang",
        });
        Assert.True(game.WaitForStderr("Start-up:"), game.Stderr);
        if (!game.Stderr.Contains("AUDIO: Device initialized", StringComparison.Ordinal))
        {
            // No ALSA library here to open even the null sink.
            return;
        }

        QuitSignalTests.Send("TERM", game.Id);

        Assert.Equal(0, game.WaitForExit(30));
        Assert.Contains("The audio device did not close within 1 s; quitting without waiting for it.", game.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void AfterTheFirstSignalTheNextIsTheSystemsAndEndsTheProcessWhileTheStoreWaitsForALock(string signal, int code)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var file = Path.Combine(_folder, KeyValueStore.FileName);
        using (var store = KeyValueStore.Open(_folder, new Log(TextWriter.Null)))
        {
            _ = new LocalSocialService(store, new Log(TextWriter.Null), "ana", offline: true);
        }

        using var other = new SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        QuitSignalTests.Sql(other, "PRAGMA journal_mode = WAL");
        QuitSignalTests.Sql(other, "INSERT INTO kv VALUES ('Key_Language', 3)");

        // Another program holds the write lock: the exit would wait 10 s for it to go.
        QuitSignalTests.Sql(other, "BEGIN IMMEDIATE");
        using var game = GameProcess.Start($"--headless --autoplay --scene 4 --seed 5 --language en --data-dir \"{_folder}\"");
        Assert.True(game.WaitForStderr("Cannot write the store file"), game.Stderr);
        Assert.True(CaughtSignals(game.Id).Contains(signal), "the game does not catch SIG" + signal);
        QuitSignalTests.Send(signal, game.Id);
        Assert.True(game.WaitForStderr("saving and quitting"), game.Stderr);

        // No handler of ours is left to run: the kernel ends the process, whatever its threads do.
        Assert.DoesNotContain("INT", CaughtSignals(game.Id));
        Assert.DoesNotContain("TERM", CaughtSignals(game.Id));
        Assert.True(game.WaitForStderr("Still writing the store file"), game.Stderr);

        QuitSignalTests.Send(signal, game.Id);

        Assert.Equal(code, game.WaitForExit(5));
        QuitSignalTests.Sql(other, "ROLLBACK");
        Assert.Equal("ok", QuitSignalTests.Sql(other, "PRAGMA integrity_check"));
    }

    /// <summary>Of SIGINT and SIGTERM, those the process has a handler for (the kernel's SigCgt mask).</summary>
    private static List<string> CaughtSignals(int pid)
    {
        var line = File.ReadAllLines($"/proc/{pid}/status").Single(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
        var mask = Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16);
        var caught = new List<string>();
        if ((mask & (1UL << (2 - 1))) != 0)
        {
            caught.Add("INT");
        }

        if ((mask & (1UL << (15 - 1))) != 0)
        {
            caught.Add("TERM");
        }

        return caught;
    }
}
