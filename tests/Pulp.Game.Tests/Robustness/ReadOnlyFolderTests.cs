/*
 * Checks that a save in a folder that cannot be written still loads and shows its values, with one
 * warning logged and the files left as they were. The test writes a save through a first store,
 * locks the folder, opens a second store on it under a headless host, then unlocks it to compare
 * bytes and file names.
 */
using System.Diagnostics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Robustness;

public sealed class ReadOnlyFolderTests : IDisposable
{
    // Characters a file URI must escape, as a player's folder may hold them.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-readonly a#b?c%d-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            // A skipped or failed test can leave the folder locked, and nothing in it could then
            // be deleted.
            Lock(false);
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void AReadableSaveInAFolderThatCannotBeWrittenIsShownWithOneWarning()
    {
        using (var store = KeyValueStore.Open(_folder, Log.Silent()))
        {
            store.SetInt(Tags.highestClassicScore, 188);
            store.SetInt(Tags.experience, 3549);
            new LocalSocialService(store, Log.Silent(), "ana", offline: true).RecordRound("classic", 188);
        }

        var db = Path.Combine(_folder, KeyValueStore.FileName);
        // Read after the first store is disposed, so a later difference can only come from the
        // second one.
        var before = File.ReadAllBytes(db);
        Lock(true);
        Assert.SkipWhen(CanWrite(), "the folder stays writable here (no immutable flag, and root ignores the mode)");

        var log = new Log(TextWriter.Null, keepEntries: true);
        using (var store = KeyValueStore.Open(_folder, log))
        {
            var host = GameHost.Create(store: store);
            Assert.Equal(188, host.Variables().ClassicModeHighestScore);
            Assert.Equal(3549, host.Variables().Experience);
            Assert.Single(LocalSocialService.Of(host.World).Rounds);
            Assert.False(store.IsPersistent);
            // 200 beats the saved 188, so there is a change to write; Flush must still return
            // true, and the byte comparison below shows the change never reached the file.
            store.MaxInt(Tags.highestClassicScore, 200);
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        }

        Lock(false);
        var warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("progress cannot be saved", warning.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Equal([db], Directory.GetFiles(_folder));
    }

    /// <summary>Root ignores the mode bits, so as root the folder gets the immutable flag instead.</summary>
    private void Lock(bool on)
    {
        if (Environment.UserName == "root" && OperatingSystem.IsLinux())
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", $"{(on ? "+" : "-")}i \"{_folder}\"") { RedirectStandardError = true })!;
            chattr.WaitForExit();
        }
        else if (!OperatingSystem.IsWindows())
        {
            // The modes are r-xr-xr-x and rwxr-xr-x: without the owner's write bit no file can be
            // created in the folder or removed from it.
            File.SetUnixFileMode(_folder, on ? (UnixFileMode)0b101_101_101 : (UnixFileMode)0b111_101_101);
        }
    }

    private bool CanWrite()
    {
        try
        {
            // Deleted on close, so a successful probe leaves no file behind.
            File.Create(Path.Combine(_folder, "probe"), 1, FileOptions.DeleteOnClose).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
