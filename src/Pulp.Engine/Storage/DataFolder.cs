namespace Pulp.Engine;

/// <summary>
/// Where the store lives unless told otherwise: the user's data folder, by the platform's rules,
/// and always an absolute path. On Linux and other Unix systems that is <c>$XDG_DATA_HOME/Pulp</c>
/// when it is absolute (a relative one is ignored, as the XDG rules say), else
/// <c>~/.local/share/Pulp</c>; on macOS <c>~/Library/Application Support/Pulp</c>; on Windows
/// the local application data folder. Null when there is no home to put it in.
/// </summary>
public static class DataFolder
{
    public const string Name = "Pulp";

    /// <summary>The folder for this process's environment, or null.</summary>
    public static string? Default =>
        OperatingSystem.IsWindows()
            ? Under(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify))
            : ForUnix(
                Environment.GetEnvironmentVariable,
                // Where HOME is not set, the account's own entry (the system's user database).
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
                OperatingSystem.IsMacOS());

    /// <summary>
    /// The rules on Unix, from the environment's <paramref name="variable"/>s alone (HOME and
    /// XDG_DATA_HOME) and the account's home, which only counts where HOME is not an absolute path.
    /// </summary>
    public static string? ForUnix(Func<string, string?> variable, string? accountHome, bool macOS)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var home = Absolute(variable("HOME")) ?? Absolute(accountHome);
        if (macOS)
        {
            return home is null ? null : Path.Combine(home, "Library", "Application Support", Name);
        }

        var data = Absolute(variable("XDG_DATA_HOME")) ?? (home is null ? null : Path.Combine(home, ".local", "share"));
        return Under(data);
    }

    private static string? Under(string? folder) => Absolute(folder) is { } root ? Path.Combine(root, Name) : null;

    private static string? Absolute(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
}
