/*
 * Checks which folder DataFolder.ForUnix picks from a made-up environment, and what
 * KeyValueStore.Open does with the result. The path cases touch no files, since the variables come
 * in through a lambda. A null folder must give a store in memory, and a real one must be created
 * with private permissions below a home whose own mode stays as it was. Only that last test
 * creates _home, which is why Dispose looks for it first.
 */
namespace Pulp.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "pulp-home-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    /// <summary>The environment as "NAME=value" pairs split by ';' ("NAME=" is set and empty); the account's home; the folder.</summary>
    [Theory]
    [InlineData("HOME=/home/ana", null, false, "/home/ana/.local/share/Pulp")]
    [InlineData("HOME=/home/ana;XDG_DATA_HOME=/srv/data", null, false, "/srv/data/Pulp")]
    [InlineData("HOME=/home/ana;XDG_DATA_HOME=data", null, false, "/home/ana/.local/share/Pulp")]
    [InlineData("HOME=/home/ana;XDG_DATA_HOME=./data", null, false, "/home/ana/.local/share/Pulp")]
    [InlineData("HOME=/home/ana;XDG_DATA_HOME=", null, false, "/home/ana/.local/share/Pulp")]
    [InlineData("XDG_DATA_HOME=/srv/data", null, false, "/srv/data/Pulp")]
    [InlineData("", "/var/lib/ana", false, "/var/lib/ana/.local/share/Pulp")]
    [InlineData("HOME=", "/var/lib/ana", false, "/var/lib/ana/.local/share/Pulp")]
    [InlineData("HOME=ana", "/var/lib/ana", false, "/var/lib/ana/.local/share/Pulp")]
    [InlineData("HOME=/home/ana", "/var/lib/ana", false, "/home/ana/.local/share/Pulp")]
    [InlineData("", null, false, null)]
    [InlineData("", "", false, null)]
    [InlineData("HOME=ana;XDG_DATA_HOME=data", "relative/home", false, null)]
    [InlineData("HOME=/Users/ana;XDG_DATA_HOME=/srv/data", null, true, "/Users/ana/Library/Application Support/Pulp")]
    [InlineData("", "/Users/ana", true, "/Users/ana/Library/Application Support/Pulp")]
    [InlineData("HOME=ana", null, true, null)]
    public void TheFolderFollowsTheDataFolderRulesAndIsNeverRelative(string environment, string? accountHome, bool macOS, string? expected)
    {
        // Splitting at the first '=' into at most two parts turns "HOME=" into an empty value,
        // while a name that is not listed stays absent. An empty environment gives an empty
        // dictionary.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        // GetValueOrDefault gives null for an unset name, as the real environment does. Off macOS
        // an absolute XDG_DATA_HOME wins, then an absolute HOME, then the account's home; empty or
        // relative values are passed over. With "ana", "data" and "relative/home" nothing is left,
        // so null is expected.
        var folder = DataFolder.ForUnix(name => variables.GetValueOrDefault(name), accountHome, macOS);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void NoHomeGivesAMemoryStoreWithOneWarning()
    {
        var log = new Log(TextWriter.Null, keepEntries: true);

        using var store = KeyValueStore.Open(null, log);

        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        // No level filter here: the warning must be the only entry of any kind.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("progress will not be kept", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFreshAccountGetsItsDataFolderMadePrivateAndTheHomeKeepsItsMode()
    {
        // Unix file modes are not supported on Windows, where these calls throw.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(_home);
        // The bits are rwxr-xr-x. Setting them explicitly makes the starting mode independent of
        // the umask, and they differ from the private mode, so a change to the home would show.
        File.SetUnixFileMode(_home, (UnixFileMode)0b111_101_101);
        var folder = DataFolder.ForUnix(name => name == "HOME" ? _home : null, null, macOS: false)!;

        // Only the home exists so far, so opening has to create .local, share and Pulp; all three
        // are checked below.
        using (var store = KeyValueStore.Open(folder, Log.Silent()))
        {
            Assert.Equal(Path.Combine(_home, ".local", "share", "Pulp", KeyValueStore.FileName), store.FilePath);
            store.SetInt("best", 3);
        }

        var privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(privateMode, File.GetUnixFileMode(Path.Combine(_home, ".local")));
        Assert.Equal(privateMode, File.GetUnixFileMode(Path.Combine(_home, ".local", "share")));
        Assert.Equal(privateMode, File.GetUnixFileMode(folder));
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(_home));
    }
}
