/*
 * Runs two game processes on one data folder and checks that the second plays its round and exits
 * with 0, with no warning and no recovery copy of the store, while the first is still running.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Robustness;

public sealed class SecondCopyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-second-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ASecondCopyStartedWhileTheFirstPlaysCallsItsLogNoCrash()
    {
        var db = Path.Combine(_folder, KeyValueStore.FileName);
        using var first = GameProcess.Start($"--headless --autoplay --frames 5000000 --no-ads --data-dir \"{_folder}\"");
        // A non-empty -wal file shows that the first copy has written to the store. An early exit
        // also ends the wait, so the next assertion can report its stderr at once.
        Assert.True(
            SpinWait.SpinUntil(() => first.HasExited || (File.Exists(db + "-wal") && new FileInfo(db + "-wal").Length > 0), TimeSpan.FromSeconds(60)),
            "the first copy wrote nothing");
        Assert.False(first.HasExited, first.Stderr);

        using var second = GameProcess.Start($"--headless --autoplay --scene classic --rounds 1 --no-ads --data-dir \"{_folder}\"");
        Assert.Equal(0, second.WaitForExit());

        // Without this the two runs might not have overlapped, and the checks below would prove
        // nothing.
        Assert.False(first.HasExited, "the first copy ended before the second one started: " + first.Stderr);
        Assert.DoesNotContain("[warning]", second.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(db + ".before-recovery"));
    }
}
