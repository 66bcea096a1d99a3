using System.CommandLine;
using System.Globalization;

namespace Pulp;

/// <summary>What the command line asked for, after checking.</summary>
internal sealed record LaunchOptions
{
    public string? Scene { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool NoAds { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public int? Rounds { get; init; }

    public bool Stats { get; init; }

    /// <summary>Null follows the display; 0 runs unpaced.</summary>
    public int? Fps { get; init; }
}

/// <summary>The program's options. A bad argument is one clear line and exit code 2.</summary>
internal static class CommandLine
{
    public const int BadArguments = 2;

    private static readonly Option<string> Scene = new("--scene") { Description = "Start in this scene, by build index or name (default: the start scene).", HelpName = "index|name" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed the random source, so a run can be repeated.", HelpName = "n" };
    private static readonly Option<string> DataDir = new("--data-dir") { Description = "Keep the save file (pulp.db) in this folder instead of the user's data folder.", HelpName = "path" };
    private static readonly Option<string> Language = new("--language") { Description = "Use this language code for texts (for example en, de, ja) instead of the system's.", HelpName = "code" };
    private static readonly Option<string> Size = new("--size") { Description = "Open the window at this size in pixels (default 1280x720).", HelpName = "WxH" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)." };
    private static readonly Option<bool> Mute = new("--mute") { Description = "Start with sound and music off." };
    private static readonly Option<bool> NoAds = new("--no-ads") { Description = "Never show the house advertisement cards." };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after this many frames.", HelpName = "n" };
    private static readonly Option<string> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG (with --frames).", HelpName = "file.png" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window or audio, in fixed 1/60 s frames." };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the built-in player bot play." };
    private static readonly Option<int?> Rounds = new("--rounds") { Description = "Quit once this many rounds have ended.", HelpName = "n" };
    private static readonly Option<int?> Fps = new("--fps") { Description = "Cap the frame rate at n frames a second; 0 runs unpaced with vsync off (default: the display's rate).", HelpName = "n" };
    private static readonly Option<bool> Stats = new("--stats") { Description = "At exit, print one line of JSON with the run's figures to standard output." };

    public static RootCommand CreateRoot()
    {
        var root = new RootCommand("Pulp: slice the fruit, spare the bombs.")
        {
            Scene, Seed, DataDir, Language, Size, Fullscreen, Mute, NoAds, Frames, Screenshot, Headless, Autoplay, Rounds, Stats, Fps,
        };
        return root;
    }

    /// <summary>Reads the options; on a bad value returns null and the one-line message.</summary>
    public static LaunchOptions? Read(ParseResult parse, out string? error)
    {
        ArgumentNullException.ThrowIfNull(parse);
        error = null;
        if (parse.Errors.Count > 0)
        {
            error = parse.Errors[0].Message;
            return null;
        }

        var width = 1280;
        var height = 720;
        var size = parse.GetValue(Size);
        if (size is not null && !TryParseSize(size, out width, out height))
        {
            error = $"--size expects WIDTHxHEIGHT in pixels, such as 1280x720, not '{size}'.";
            return null;
        }

        var frames = parse.GetValue(Frames);
        if (frames is <= 0)
        {
            error = $"--frames expects a positive number, not {frames}.";
            return null;
        }

        var rounds = parse.GetValue(Rounds);
        if (rounds is <= 0)
        {
            error = $"--rounds expects a positive number, not {rounds}.";
            return null;
        }

        var fps = parse.GetValue(Fps);
        if (fps is < 0 or > 1000)
        {
            error = $"--fps expects a number from 0 (unpaced) to 1000, not {fps}.";
            return null;
        }

        var screenshot = parse.GetValue(Screenshot);
        if (screenshot is not null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot expects a .png file name, not '{screenshot}'.";
            return null;
        }

        var language = parse.GetValue(Language);
        if (language is not null && (language.Length is < 2 or > 10 || !IsLanguageCode(language)))
        {
            error = $"--language expects a language code such as en or pt-BR, not '{language}'.";
            return null;
        }

        return new LaunchOptions
        {
            Scene = parse.GetValue(Scene),
            Seed = parse.GetValue(Seed),
            DataDir = parse.GetValue(DataDir),
            Language = language,
            Width = width,
            Height = height,
            Fullscreen = parse.GetValue(Fullscreen),
            Mute = parse.GetValue(Mute),
            NoAds = parse.GetValue(NoAds),
            Frames = frames,
            Screenshot = screenshot,
            Headless = parse.GetValue(Headless),
            Autoplay = parse.GetValue(Autoplay),
            Rounds = rounds,
            Stats = parse.GetValue(Stats),
            Fps = fps,
        };
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384
            && height is >= 200 and <= 16384;
    }

    private static bool IsLanguageCode(string code)
    {
        foreach (var c in code)
        {
            if (!char.IsAsciiLetter(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
