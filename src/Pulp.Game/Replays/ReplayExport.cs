using System.Globalization;

namespace Pulp.Game.Replays;

/// <summary>
/// Writes a replay as <c>pulp-&lt;mode&gt;-&lt;score&gt;-&lt;date&gt;.pulpreplay</c>, built from the game's own
/// values only, so nothing from outside reaches the path. An existing file is never overwritten:
/// the next free name takes -2, -3 and on.
/// </summary>
public static class ReplayExport
{
    public const string Extension = ".pulpreplay";

    /// <summary>Tries past this many taken names give up, so a folder full of them cannot hold a save forever.</summary>
    public const int MaxSuffix = 999;

    /// <summary>The name without its suffix and extension, from the round's local end date.</summary>
    public static string Stem(GameModes mode, int score, DateTime endedLocal)
    {
        var name = mode switch
        {
            GameModes.Classic => "classic",
            GameModes.Arcade => "arcade",
            GameModes.Relax => "relax",
            _ => "round",
        };

        // A bomb can take an Arcade score below 0; "--5" would read as an option on a command line.
        var points = score < 0 ? "minus" + (-(long)score).ToString(CultureInfo.InvariantCulture) : score.ToString(CultureInfo.InvariantCulture);
        return $"pulp-{name}-{points}-{endedLocal.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";
    }

    /// <summary>The file name for the <paramref name="attempt"/>-th try: 1 has no suffix, 2 is "-2".</summary>
    public static string FileName(string stem, int attempt) =>
        attempt <= 1 ? stem + Extension : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture) + Extension;

    /// <summary>
    /// Writes the bytes under the first free name in the folder and returns its path. Each name is
    /// created only if absent (never replaced), so two saves at once cannot take the same one.
    /// </summary>
    public static string Write(string folder, string stem, ReadOnlySpan<byte> file)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(stem);
        for (var attempt = 1; attempt <= MaxSuffix; attempt++)
        {
            var path = Path.Combine(folder, FileName(stem, attempt));
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                continue;
            }

            using (stream)
            {
                try
                {
                    stream.Write(file);
                    stream.Flush(flushToDisk: true);
                }
                catch
                {
                    // A half-written file (a full disk) is no replay: it goes.
                    stream.Dispose();
                    TryDelete(path);
                    throw;
                }
            }

            return path;
        }

        throw new IOException($"{folder} already holds {MaxSuffix} replays named {stem}.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
