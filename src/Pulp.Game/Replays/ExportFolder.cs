namespace Pulp.Game.Replays;

/// <summary>The facts of the player's machine the export folder rules read; tests give their own.</summary>
public sealed class ExportEnvironment
{
    public required bool Windows { get; init; }

    public required bool MacOS { get; init; }

    /// <summary>An environment variable's value, or null.</summary>
    public required Func<string, string?> Variable { get; init; }

    /// <summary>The account's home folder, or null.</summary>
    public required string? Home { get; init; }

    public required Func<string, bool> FolderExists { get; init; }

    /// <summary>A small text file's content, or null when it cannot be read.</summary>
    public required Func<string, string?> ReadText { get; init; }

    /// <summary>Windows: the Downloads known folder as the system reports it (moved or not), or null.</summary>
    public string? KnownDownloads { get; init; }

    /// <summary>The Documents folder as the system reports it, or null.</summary>
    public string? Documents { get; init; }

    /// <summary>This process's machine; <paramref name="knownDownloads"/> comes from the program on Windows.</summary>
    public static ExportEnvironment Current(string? knownDownloads = null)
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments, Environment.SpecialFolderOption.DoNotVerify);
        return new ExportEnvironment
        {
            Windows = OperatingSystem.IsWindows(),
            MacOS = OperatingSystem.IsMacOS(),
            Variable = Environment.GetEnvironmentVariable,
            Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            FolderExists = Directory.Exists,
            ReadText = ReadSmall,
            KnownDownloads = knownDownloads,
            Documents = documents.Length > 0 ? documents : null,
        };
    }

    private static string? ReadSmall(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length < 64 * 1024 ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// Where a saved replay goes: the user's downloads folder, else documents, else the game's data
/// folder. Linux: XDG_DOWNLOAD_DIR from the user-dirs file, else ~/Downloads, else
/// XDG_DOCUMENTS_DIR or ~/Documents. Windows: the Downloads known folder, else
/// %USERPROFILE%\Downloads, else Documents. macOS: ~/Downloads, else ~/Documents. Only folders
/// that exist count; none is made.
/// </summary>
public static class ExportFolder
{
    public static string? For(ExportEnvironment env, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(env);
        var home = Absolute(env.Variable("HOME")) ?? Absolute(env.Home);
        if (env.Windows)
        {
            home = Absolute(env.Variable("USERPROFILE")) ?? Absolute(env.Home);
        }

        var userDirs = env.Windows || env.MacOS ? null : UserDirs(env, home);
        ReadOnlySpan<string?> choices = env.Windows
            ? [Absolute(env.KnownDownloads), Under(home, "Downloads"), Absolute(env.Documents)]
            : env.MacOS
                ? [Under(home, "Downloads"), Under(home, "Documents")]
                : [XdgEntry(userDirs, "XDG_DOWNLOAD_DIR", home), Under(home, "Downloads"), XdgEntry(userDirs, "XDG_DOCUMENTS_DIR", home), Under(home, "Documents")];
        foreach (var folder in choices)
        {
            if (folder is not null && env.FolderExists(folder))
            {
                return folder;
            }
        }

        return Absolute(dataFolder);
    }

    private static string? UserDirs(ExportEnvironment env, string? home)
    {
        var config = Absolute(env.Variable("XDG_CONFIG_HOME")) ?? Under(home, ".config");
        return config is null ? null : env.ReadText(Path.Combine(config, "user-dirs.dirs"));
    }

    /// <summary>
    /// One entry of the user-dirs file: <c>XDG_DOWNLOAD_DIR="$HOME/Downloads"</c> or an absolute
    /// path. The home folder itself means the entry is turned off.
    /// </summary>
    internal static string? XdgEntry(string? file, string name, string? home)
    {
        if (file is null)
        {
            return null;
        }

        foreach (var raw in file.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(name.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
            {
                return null;
            }

            value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                var rest = value[5..].TrimStart('/');
                return rest.Length == 0 || home is null ? null : Path.Combine(home, rest);
            }

            return Absolute(value) is { } path && path.TrimEnd('/') != home?.TrimEnd('/') ? path : null;
        }

        return null;
    }

    private static string? Under(string? home, string name) => home is null ? null : Path.Combine(home, name);

    private static string? Absolute(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
}
