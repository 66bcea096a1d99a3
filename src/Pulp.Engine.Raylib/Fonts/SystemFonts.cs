/*
 * Picks one font file per script and remembers the answer. A caller may first start LookUpEarly,
 * which parks a running task in the static Early slot. For then takes that task out of the slot
 * and waits for it, or searches on the spot when the slot is empty. Windows and macOS try fixed
 * file names in order, while other systems score what fc-list prints. Early is shared between
 * threads through atomic operations, but the per-instance arrays have no lock, so an instance
 * belongs to one thread.
 */
using System.Globalization;

namespace Pulp.Engine.Raylib;

/// <summary>A font file and the face inside it (collections hold several).</summary>
internal readonly record struct FontFace(string Path, int Index);

/// <summary>
/// Finds a font on this machine for each script: fontconfig on Linux (asked by language, so the
/// face really has the glyphs), the usual font folders on Windows and macOS. For Latin a bold,
/// rounded sans-serif is preferred.
/// </summary>
internal sealed class SystemFonts
{
    /// <summary>
    /// Order is preference: each place down costs 10 points in Score, from 1000 to 910. Names must
    /// equal fontconfig's family name exactly, case included.
    /// </summary>
    private static readonly string[] Rounded =
    [
        "Nunito", "Varela Round", "M PLUS Rounded 1c", "Rounded Mplus 1c", "Quicksand", "Comfortaa",
        "Fredoka", "Baloo 2", "Arial Rounded MT Bold", "Nunito Sans",
    ];

    // The listing takes well under a second; one that takes longer is given up for the fallbacks.
    private static readonly TimeSpan ListingTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Scored from 400 down to 350, so even the last rounded family beats a bold Noto Sans (400 +
    /// 100 + 60 = 560).
    /// </summary>
    private static readonly string[] Plain = ["Noto Sans", "Open Sans", "Ubuntu", "DejaVu Sans", "Liberation Sans", "Arial"];

    // Look-ups started before a window exists, each taken by the first library that asks.
    private static readonly Task<FontFace?>?[] Early = new Task<FontFace?>?[TextScripts.Count];

    private readonly Log _log;
    private readonly FontFace?[] _found = new FontFace?[TextScripts.Count];
    /// <summary>
    /// Needed beside _found, where null could mean either not asked yet or nothing found; without
    /// it a missing font would be searched for, and warned about, on each call.
    /// </summary>
    private readonly bool[] _asked = new bool[TextScripts.Count];

    public SystemFonts(Log log) => _log = log;

    /// <summary>
    /// Starts looking for a script's font on a worker, so the first frame's text does not wait
    /// for it (on Linux it runs fontconfig, a process of its own).
    /// </summary>
    public static void LookUpEarly(TextScript script, Log log)
    {
        var i = (int)script;
        if (Volatile.Read(ref Early[i]) is not null)
        {
            return;
        }

        // Created but not started, because two callers may get this far; only the one whose task
        // lands in the slot starts it, and the other's never runs. The search may log from the
        // worker thread, so the log has to accept that.
        var lookUp = new Task<FontFace?>(() => Find(script, log));
        if (Interlocked.CompareExchange(ref Early[i], lookUp, null) is null)
        {
            lookUp.Start(TaskScheduler.Default);
        }
    }

    public FontFace? For(TextScript script)
    {
        var i = (int)script;
        if (!_asked[i])
        {
            _asked[i] = true;
            // The exchange empties the slot, so a second instance searches for itself. If the
            // early task is still running this blocks until it ends, and an exception from it is
            // rethrown here.
            _found[i] = Interlocked.Exchange(ref Early[i], null) is { } early ? early.GetAwaiter().GetResult() : Find(script, _log);
            if (_found[i] is { } face)
            {
                _log.Info($"Font for {script}: {face.Path}" + (face.Index > 0 ? $" (face {face.Index})" : string.Empty));
            }
            else
            {
                _log.Warning(MissingFontMessage(script));
            }
        }

        return _found[i];
    }

    /// <summary>The one warning for a script with no font: what shows instead and, on Linux, what to install.</summary>
    public static string MissingFontMessage(TextScript script)
    {
        var message = $"No font found for {script} text; only what the built-in font has of it is drawn.";
        return OperatingSystem.IsLinux() ? message + $" On Debian or Ubuntu the package {TextScripts.DebianPackage(script)} provides one." : message;
    }

    private static FontFace? Find(TextScript script, Log log)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return FirstExisting([dir], WindowsFiles(script));
        }

        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return FirstExisting(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", Path.Combine(home, "Library/Fonts")], MacFiles(script));
        }

        return FromFontconfig(script, log);
    }

    private static FontFace? FromFontconfig(TextScript script, Log log)
    {
        // Latin and Neutral both end up asking for "tr", so a listed face has to cover the Turkish
        // letters.
        var lang = TextScripts.Language(script is TextScript.Neutral ? TextScript.Latin : script);
        var output = Run(log, "fc-list", "--format", "%{file}\t%{index}\t%{family[0]}\t%{style[0]}\t%{weight}\n", ":lang=" + lang);
        if (output is null)
        {
            return null;
        }

        FontFace? best = null;
        var bestScore = int.MinValue;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            // Drops lines without all five fields and files that are no longer there.
            if (parts.Length < 5 || !File.Exists(parts[0]))
            {
                continue;
            }

            // A number that does not parse becomes 0: the first face for the index, and no bold
            // bonus for the weight.
            _ = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index);
            _ = int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var weight);
            var score = Score(script, parts[2], parts[3], weight, parts[0]);
            // Strictly greater, so the first listed face wins a tie. Starting from int.MinValue
            // lets a face with a negative score win when nothing better is listed.
            if (score > bestScore)
            {
                bestScore = score;
                best = new FontFace(parts[0], index);
            }
        }

        return best;
    }

    private static int Score(TextScript script, string family, string style, int weight, string file)
    {
        var score = 0;
        var rounded = Array.IndexOf(Rounded, family);
        if (rounded >= 0)
        {
            score += 1000 - (rounded * 10);
        }

        var plain = Array.IndexOf(Plain, family);
        if (plain >= 0)
        {
            score += 400 - (plain * 10);
        }

        // Families for several regions can cover the same language. For Han, a bold "Noto Sans CJK
        // SC" gets 300 + 100 + 60 = 460, its JP sibling only 160.
        var hint = script switch
        {
            TextScript.Han => "SC",
            TextScript.Kana => "JP",
            TextScript.Hangul => "KR",
            TextScript.Thai => "Thai",
            TextScript.Devanagari => "Devanagari",
            _ => null,
        };
        if (hint is not null && family.Contains(hint, StringComparison.Ordinal))
        {
            score += 300;
        }

        if (family.Contains("Sans", StringComparison.Ordinal))
        {
            score += 100;
        }

        // Outweighs the Sans bonus: "DejaVu Sans Mono" nets 100 - 300 = -200, and it misses the
        // Plain bonus because that needs the whole name.
        if (family.Contains("Serif", StringComparison.Ordinal) || family.Contains("Mono", StringComparison.Ordinal))
        {
            score -= 300;
        }

        // Each word found costs 80, so penalties add up. A bold "Noto Sans Thai Looped" gets 380
        // against 460 for "Noto Sans Thai".
        foreach (var odd in (ReadOnlySpan<string>)["Looped", "UI", "Display", "Condensed", "Unjoined", "Math", "Symbols", "Emoji"])
        {
            if (family.Contains(odd, StringComparison.Ordinal))
            {
                score -= 80;
            }
        }

        // More than the bold bonus of at most 60, so an upright regular beats a bold italic of the
        // same family.
        if (style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || style.Contains("Oblique", StringComparison.OrdinalIgnoreCase))
        {
            score -= 250;
        }

        // Bold (fontconfig weight 200) first, then the weights around it.
        score += 60 - Math.Min(60, Math.Abs(weight - 200) / 2);
        // Larger than all bonuses together, so these formats win only when nothing else is listed.
        if (file.EndsWith(".pcf.gz", StringComparison.Ordinal) || file.EndsWith(".pfb", StringComparison.Ordinal))
        {
            score -= 2000;
        }

        return score;
    }

    private static string? Run(Log log, string program, params string[] args)
    {
        try
        {
            // Starting a program that is not installed throws Win32Exception; a timeout or a
            // failing exit code comes back as null without a log entry.
            return ProgramOutput.Read(program, args, ListingTimeout);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            log.Once("fonts.fontconfig", LogLevel.Warning, $"fontconfig is not available ({ex.Message}); text uses the built-in font.");
            return null;
        }
    }

    private static FontFace? FirstExisting(string[] folders, string[] files)
    {
        // Files are the outer loop, so a preferred file in the last folder beats a second choice
        // in the first. The face index is always 0, the first face of a collection.
        foreach (var file in files)
        {
            foreach (var folder in folders)
            {
                var path = Path.Combine(folder, file);
                if (File.Exists(path))
                {
                    return new FontFace(path, 0);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Bold files come before regular ones where both are listed. Vietnamese, Greek, Cyrillic and
    /// Neutral share the Latin list.
    /// </summary>
    private static string[] WindowsFiles(TextScript script) => script switch
    {
        TextScript.Han => ["msyhbd.ttc", "msyh.ttc", "simhei.ttf"],
        TextScript.Kana => ["YuGothB.ttc", "meiryob.ttc", "meiryo.ttc", "msgothic.ttc"],
        TextScript.Hangul => ["malgunbd.ttf", "malgun.ttf"],
        TextScript.Thai => ["LeelaUIb.ttf", "leelawdb.ttf", "tahomabd.ttf", "tahoma.ttf"],
        TextScript.Devanagari => ["NirmalaB.ttf", "Nirmala.ttf", "mangalb.ttf", "mangal.ttf"],
        _ => ["ARLRDBD.TTF", "segoeuib.ttf", "arialbd.ttf", "arial.ttf"],
    };

    private static string[] MacFiles(TextScript script) => script switch
    {
        TextScript.Han => ["PingFang.ttc", "STHeiti Medium.ttc", "Hiragino Sans GB.ttc"],
        TextScript.Kana => ["ヒラギノ角ゴシック W6.ttc", "Hiragino Sans GB.ttc", "AppleSDGothicNeo.ttc"],
        TextScript.Hangul => ["AppleSDGothicNeo.ttc"],
        TextScript.Thai => ["Thonburi.ttc", "Thonburi.ttf"],
        TextScript.Devanagari => ["Kohinoor.ttc", "DevanagariMT.ttc", "ITFDevanagari.ttc"],
        _ => ["Arial Rounded Bold.ttf", "Arial Bold.ttf", "Helvetica.ttc"],
    };
}
