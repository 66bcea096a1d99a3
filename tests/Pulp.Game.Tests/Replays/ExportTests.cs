/*
 * Checks two steps of saving a replay: ExportFolder.For picks a folder, then ReplayExport.Stem and
 * Write name the file and put it there. Folder choice runs against an ExportEnvironment built from
 * delegates and fixed strings, so Linux, macOS and Windows rules are all tried on whatever machine
 * runs the tests. The naming cases are pure calls with a fixed date. Only the Write tests touch
 * the real disk, under the temp folder.
 */
using Pulp.Game.Replays;

namespace Pulp.Game.Tests.Replays;

/// <summary>Where a saved replay goes on each system, and how it is named without ever replacing a file.</summary>
public sealed class ExportTests
{
    /// <summary>
    /// Last resort in the table: it is expected when no candidate folder exists, and it is never
    /// listed among the existing folders.
    /// </summary>
    private const string DataFolder = "/data/Pulp";

    /// <summary>
    /// Each row isolates one rule by what it lists as existing. With XDG_CONFIG_HOME set to
    /// /etc/ann-config, /srv/dl can be found only by reading the user-dirs file there. The mac row
    /// with the same entry expects the data folder, because that file counts on Linux alone. Where
    /// both Windows download folders exist, the known one on /d beats the one under the profile.
    /// </summary>
    public static TheoryData<string, string, string?, string[], string?> Folders() => new()
    {
        // system, user-dirs file (or none), XDG_CONFIG_HOME, folders that exist, the folder chosen
        { "linux", "XDG_DOWNLOAD_DIR=\"$HOME/Téléchargements\"", null, ["/home/ann/Téléchargements", "/home/ann/Downloads"], "/home/ann/Téléchargements" },
        { "linux", "# moved\nXDG_DOWNLOAD_DIR=\"/media/big/dl\"\n", null, ["/media/big/dl"], "/media/big/dl" },
        { "linux", "XDG_DOWNLOAD_DIR=\"/srv/dl\"", "/etc/ann-config", ["/srv/dl"], "/srv/dl" },
        // The home folder itself turns the entry off; a named folder that is missing falls through.
        { "linux", "XDG_DOWNLOAD_DIR=\"$HOME/\"", null, ["/home/ann/Downloads"], "/home/ann/Downloads" },
        { "linux", "XDG_DOWNLOAD_DIR=\"$HOME/Gone\"", null, ["/home/ann/Downloads"], "/home/ann/Downloads" },
        { "linux", "XDG_DOWNLOAD_DIR=relative/dl", null, ["/home/ann/Documents"], "/home/ann/Documents" },
        { "linux", "", null, ["/home/ann/Documents"], "/home/ann/Documents" },
        { "linux", "XDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"", null, ["/home/ann/Dokumente"], "/home/ann/Dokumente" },
        { "linux", "", null, [], DataFolder },
        { "mac", "", null, ["/home/ann/Downloads", "/home/ann/Documents"], "/home/ann/Downloads" },
        { "mac", "", null, ["/home/ann/Documents"], "/home/ann/Documents" },
        { "mac", "XDG_DOWNLOAD_DIR=\"/srv/dl\"", null, ["/srv/dl"], DataFolder },
        { "windows", "", null, ["/d/Ann/Downloads", "/home/ann/Downloads"], "/d/Ann/Downloads" },
        { "windows", "", null, ["/home/ann/Downloads", "/home/ann/My Documents"], "/home/ann/Downloads" },
        { "windows", "", null, ["/home/ann/My Documents"], "/home/ann/My Documents" },
        { "windows", "", null, [], DataFolder },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheDownloadsFolderComesFirstThenDocumentsThenTheDataFolder(string system, string userDirs, string? configHome, string[] existing, string? expected)
    {
        var config = configHome ?? "/home/ann/.config";
        // Folder and file lookups match whole strings, so a path built with another separator or a
        // trailing slash counts as missing. Documents is set for every system, yet the Linux and
        // mac rows expect /home/ann/Documents, so only the Windows rows end at this value.
        var env = new ExportEnvironment
        {
            Windows = system == "windows",
            MacOS = system == "mac",
            Variable = name => name switch
            {
                "HOME" when system != "windows" => "/home/ann",
                "USERPROFILE" when system == "windows" => "/home/ann",
                "XDG_CONFIG_HOME" => configHome,
                _ => null,
            },
            Home = "/home/ann",
            FolderExists = existing.Contains,
            ReadText = path => path == config + "/user-dirs.dirs" ? userDirs : null,
            KnownDownloads = system == "windows" && existing.Contains("/d/Ann/Downloads") ? "/d/Ann/Downloads" : null,
            Documents = "/home/ann/My Documents",
        };

        Assert.Equal(expected, ExportFolder.For(env, DataFolder));
    }

    [Fact]
    public void WithNoHomeAndNoSaveFileThereIsNoFolder()
    {
        // Every folder is reported to exist, so null can come only from having no candidate path
        // at all, not from a failed existence check.
        var env = new ExportEnvironment { Windows = false, MacOS = false, Variable = _ => null, Home = null, FolderExists = _ => true, ReadText = _ => null };
        Assert.Null(ExportFolder.For(env, null));
    }

    /// <summary>
    /// The minus sign is spelled out, so -20 becomes minus20 and is not lost among the hyphens that
    /// separate the parts. A mode outside the enum, here 7, falls back to the word round instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Arcade, 123, "pulp-arcade-123-2027-01-02")]
    [InlineData(GameModes.Classic, 0, "pulp-classic-0-2027-01-02")]
    [InlineData(GameModes.Relax, 98765, "pulp-relax-98765-2027-01-02")]
    [InlineData(GameModes.Arcade, -20, "pulp-arcade-minus20-2027-01-02")]
    [InlineData((GameModes)7, 5, "pulp-round-5-2027-01-02")]
    public void TheNameIsTheModeTheScoreAndTheDay(GameModes mode, int score, string stem)
    {
        // One minute before midnight local time must still give 2 January; a conversion to UTC
        // would give the 3rd on a machine west of Greenwich.
        Assert.Equal(stem, ReplayExport.Stem(mode, score, new DateTime(2027, 1, 2, 23, 59, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void ASecondAndThirdSaveTakeTheNextFreeNameAndNeverReplaceAFile()
    {
        var folder = Directory.CreateTempSubdirectory("pulp-export-").FullName;
        try
        {
            const string stem = "pulp-arcade-12-2027-01-02";
            // Occupies the -2 name before anything is saved, to put a gap in the sequence that
            // Write has to step over.
            File.WriteAllText(Path.Combine(folder, stem + "-2.pulpreplay"), "kept");

            var first = ReplayExport.Write(folder, stem, [1]);
            var second = ReplayExport.Write(folder, stem, [2]);
            var third = ReplayExport.Write(folder, stem, [3]);

            // The first save gets the bare stem. The second finds that and -2 taken and gets -3,
            // and the third gets -4.
            Assert.Equal(["pulp-arcade-12-2027-01-02.pulpreplay", "pulp-arcade-12-2027-01-02-3.pulpreplay", "pulp-arcade-12-2027-01-02-4.pulpreplay"], [Path.GetFileName(first), Path.GetFileName(second), Path.GetFileName(third)]);
            Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, stem + "-2.pulpreplay")));
            Assert.Equal([2], File.ReadAllBytes(second));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsAnErrorNotASilentSuccess()
    {
        var missing = Path.Combine(Path.GetTempPath(), "pulp-no-such-folder-" + Guid.NewGuid().ToString("N"));
        // Write does not create the folder. ThrowsAny also accepts subclasses, which matters
        // because .NET reports a missing folder as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => ReplayExport.Write(missing, "pulp-relax-1-2027-01-02", [1]));
    }
}
