/*
 * Defines the program's command line and turns the arguments into a LaunchOptions record that App
 * acts on. The static Option fields are both the declarations given to the parser and the keys by
 * which values are read back, so CreateRoot, the root validator and Read must share the same
 * objects. App calls CreateRoot, parses with the result, then passes that to Read. Value checks
 * leave their messages in the parse result; Read returns the first of them, or does the remaining
 * file check and fills the record.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Pulp.Engine;
using Pulp.Game;

namespace Pulp;

/// <summary>What the command line asked for, after checking.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Null starts at build index 0; other text is resolved by App against the build list, so an
    /// unknown scene is reported there and not by the parser.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Null makes App seed from the system tick count, so such a run differs from the next; 0 is a
    /// real seed.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Null means the store's default folder.
    /// </summary>
    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    public bool NoAds { get; init; }

    public bool Offline { get; init; }

    /// <summary>
    /// Null sets no frame limit. A headless run with neither this nor Rounds goes on until
    /// something asks it to quit.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public int? Rounds { get; init; }

    public bool Stats { get; init; }

    public bool Verbose { get; init; }

    /// <summary>Null follows the display; 0 runs unpaced.</summary>
    public int? Fps { get; init; }

    /// <summary>A replay file to play instead of starting at the start scene.</summary>
    public string? Replay { get; init; }

    /// <summary>Where to save the replay of the last round the run ended.</summary>
    public string? ReplayOut { get; init; }

    /// <summary>A replay file to verify headless; the run does nothing else.</summary>
    public string? VerifyReplay { get; init; }
}

/// <summary>
/// The program's options. A bad argument is one clear line and exit code 2. Each option checks
/// its own value where it is declared (a custom parser or a validator); checks that need two
/// options sit on the root command, and those that touch the file system run in <see cref="Read"/>.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// App returns this as the exit code for a refused option and also for a scene that isn't in
    /// the build list.
    /// </summary>
    public const int BadArguments = 2;

    private static readonly Option<string> Scene = new("--scene") { Description = "Start in this scene, by build index, short name or full name (listed below).", HelpName = "index|name" };
    /// <summary>
    /// The lowest int as minimum lets the range check pass for any int, so negative seeds are
    /// accepted.
    /// </summary>
    private static readonly Option<int?> Seed = WholeNumber("--seed", "Seed the random source, so a run can be repeated.", int.MinValue);
    private static readonly Option<string> DataDir = Checked(new("--data-dir") { Description = "Keep the save file (pulp.db) in this folder instead of the user's data folder.", HelpName = "path" }, DataDirProblem);
    private static readonly Option<string> Language = Checked(new("--language") { Description = "Show every text in this language instead of the system's: " + string.Join(' ', Pulp.Game.PopupLanguages.Codes) + " (the language alone, such as th or ja, is enough); another gives English.", HelpName = "code" }, LanguageProblem);
    private static readonly Option<string> Size = Checked(new("--size") { Description = "Open the window at this size in pixels, or lay a headless run out at it (default 1280x720).", HelpName = "WxH" }, SizeProblem);
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)." };
    private static readonly Option<bool> Mute = new("--mute") { Description = "Start with sound and music off." };
    private static readonly Option<bool> NoAds = new("--no-ads") { Description = "Never show the house advertisement cards." };
    private static readonly Option<bool> Offline = new("--offline") { Description = "Start signed out of the local leaderboards: scores and achievements are not reported." };
    /// <summary>
    /// A minimum of 1 also selects the "positive number" wording in WholeNumber's message.
    /// </summary>
    private static readonly Option<int?> Frames = WholeNumber("--frames", "Quit after this many frames.", 1);
    private static readonly Option<string> Screenshot = Checked(new("--screenshot") { Description = "Save the last frame of the window as a PNG (with --frames, or when the window closes).", HelpName = "file.png" }, ScreenshotNameProblem);
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window or audio, in fixed 1/60 s frames." };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the built-in player bot play." };
    private static readonly Option<int?> Rounds = WholeNumber("--rounds", "Quit once this many rounds have ended.", 1);
    /// <summary>
    /// Zero is allowed because it has a meaning of its own, unpaced, distinct from null, which
    /// follows the display.
    /// </summary>
    private static readonly Option<int?> Fps = WholeNumber("--fps", "Cap the frame rate at n a second; 0 runs unpaced with vsync off (default: the display's rate).", 0);
    private static readonly Option<bool> Stats = new("--stats") { Description = "At exit, print one line of JSON with the run's figures to standard output." };
    private static readonly Option<string> Replay = Checked(new("--replay") { Description = "Play this replay file (.pulpreplay), in the window or with --headless.", HelpName = "file" }, path => ReplayFileProblem("--replay", path));
    private static readonly Option<string> ReplayOut = Checked(new("--replay-out") { Description = "Save the replay of the last round the run ended to this file (headless too).", HelpName = "file" }, path => string.IsNullOrWhiteSpace(path) ? "--replay-out expects a file name, not an empty one." : null);
    private static readonly Option<string> VerifyReplay = Checked(new("--verify-replay") { Description = "Play this replay headless as fast as it can, print one line of JSON with the recorded and replayed figures, and exit 0 only when they match.", HelpName = "file" }, path => ReplayFileProblem("--verify-replay", path));
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Log the graphics and audio library's info lines too (its warnings and errors always show), and where the start-up time went." };

    /// <summary>The root command; its help lists the scenes of <paramref name="scenes"/> (the game's build list by default).</summary>
    public static RootCommand CreateRoot(BuildList? scenes = null)
    {
        // An option must be listed here as well as declared above, or the parser won't recognise
        // it; Read then needs a line to carry its value into LaunchOptions.
        var root = new RootCommand("Pulp: slice the fruit, spare the bombs.")
        {
            Scene,
            Seed,
            DataDir,
            Language,
            Size,
            Fullscreen,
            Mute,
            NoAds,
            Offline,
            Frames,
            Screenshot,
            Headless,
            Autoplay,
            Rounds,
            Stats,
            Verbose,
            Fps,
            Replay,
            ReplayOut,
            VerifyReplay,
        };
        // This check sits on the root because it needs two options, and an option's own validator
        // is concerned with one value. Its error lands in the same list that Read looks at.
        root.Validators.Add(result =>
        {
            if (result.GetValue(Headless) && result.GetValue(Screenshot) is not null)
            {
                result.AddError("--screenshot needs the window and cannot be used with --headless.");
            }
        });
        // The scene list is a parameter so that the help can describe a build list other than the
        // game's.
        SceneHelp.Attach(root, scenes ?? GameBuildList.Create());
        return root;
    }

    /// <summary>Reads the options; on a bad value returns null and the one-line message.</summary>
    public static LaunchOptions? Read(ParseResult parse, out string? error)
    {
        ArgumentNullException.ThrowIfNull(parse);
        error = null;
        // Must come before any value is used: past this point the validators have passed, which
        // the size parsing below relies on. Of several errors only the first is reported, to keep
        // the message to one line.
        if (parse.Errors.Count > 0)
        {
            error = parse.Errors[0].Message;
            return null;
        }

        var screenshot = parse.GetValue(Screenshot);
        // The validator has looked only at the file's extension. Whether the target can be written
        // is asked here, after the parse, so that parsing itself doesn't touch the file system.
        if (screenshot is not null && ScreenshotTarget.Problem(screenshot) is { } problem)
        {
            error = $"--screenshot cannot write '{screenshot}': {problem}.";
            return null;
        }

        // Kept when --size is absent. The same 1280x720 stands in LaunchOptions' initial values
        // and in the help text of --size, so change them together.
        var width = 1280;
        var height = 720;
        if (parse.GetValue(Size) is { } size)
        {
            // The result can be ignored because SizeProblem ran this same method on the text
            // during parsing, and a failure would have returned above.
            TryParseSize(size, out width, out height);
        }

        return new LaunchOptions
        {
            Scene = parse.GetValue(Scene),
            Seed = parse.GetValue(Seed),
            DataDir = parse.GetValue(DataDir),
            Language = parse.GetValue(Language),
            Width = width,
            Height = height,
            Fullscreen = parse.GetValue(Fullscreen),
            Mute = parse.GetValue(Mute),
            NoAds = parse.GetValue(NoAds),
            Offline = parse.GetValue(Offline),
            Frames = parse.GetValue(Frames),
            Screenshot = screenshot,
            Headless = parse.GetValue(Headless),
            Autoplay = parse.GetValue(Autoplay),
            Rounds = parse.GetValue(Rounds),
            Stats = parse.GetValue(Stats),
            Verbose = parse.GetValue(Verbose),
            Fps = parse.GetValue(Fps),
            Replay = parse.GetValue(Replay),
            ReplayOut = parse.GetValue(ReplayOut),
            VerifyReplay = parse.GetValue(VerifyReplay),
        };
    }

    /// <summary>
    /// Accepts two plain numbers around one x or X, with width 320 to 16384 and height 200 to
    /// 16384, ends included. So 1280x720 and 320X200 pass, 319x720 is too narrow, and 1280x720x2
    /// splits into three parts. On false the outputs may hold what was parsed so far, such as 319
    /// and 720, so use them only on true.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        // Both outputs need a value first, since the chain below can stop before either parse
        // runs.
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits alone, so signs and spaces are refused, as in -1280x720
        // or "1280 x 720". A number too big for an int fails the parse too.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384
            && height is >= 200 and <= 16384;
    }

    /// <summary>An integer option whose message names the option and the text given, never the type.</summary>
    private static Option<int?> WholeNumber(string name, string description, int minimum) => new(name)
    {
        Description = description,
        HelpName = "n",
        CustomParser = result =>
        {
            // The last token wins; with no token the empty text fails the parse below and gets the
            // ordinary message.
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            // The invariant culture makes the accepted text the same on each machine. Text beyond
            // the int range, such as 3000000000, fails here and is reported as not a whole number.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                result.AddError($"{name} expects a whole number, not '{text}'.");
                return null;
            }

            // For example, --frames 0 gives "--frames expects a positive number, not 0.", while a
            // value of -1 for --fps gives "--fps expects a number of at least 0, not -1."
            if (value < minimum)
            {
                result.AddError(minimum == 1 ? $"{name} expects a positive number, not {value}." : $"{name} expects a number of at least {minimum}, not {value}.");
                return null;
            }

            return value;
        },
    };

    /// <summary>Adds a check of the option's text; <paramref name="problem"/> returns the whole message, or null when the text is fine.</summary>
    private static Option<string> Checked(Option<string> option, Func<string, string?> problem)
    {
        option.Validators.Add(result =>
        {
            // Without a token there is no text to check, so an option left out passes and its
            // value stays null. As in WholeNumber, the last token is the one examined.
            if (result.Tokens.Count > 0 && problem(result.Tokens[^1].Value) is { } message)
            {
                result.AddError(message);
            }
        });
        return option;
    }

    private static string? ReplayFileProblem(string option, string path) =>
        string.IsNullOrWhiteSpace(path) ? $"{option} expects a replay file, not an empty name." : null;

    private static string? DataDirProblem(string path) =>
        string.IsNullOrWhiteSpace(path) ? "--data-dir expects a folder path, not an empty one." : null;

    private static string? SizeProblem(string size) =>
        TryParseSize(size, out _, out _) ? null : $"--size expects WIDTHxHEIGHT in pixels, such as 1280x720, not '{size}'.";

    /// <summary>
    /// Looks at the name alone and ignores case, so shot.PNG is fine; Read checks the target
    /// itself.
    /// </summary>
    private static string? ScreenshotNameProblem(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"--screenshot expects a .png file name, not '{path}'.";

    /// <summary>
    /// Checks the form, not whether the game has the language: 2 to 10 characters, each an ASCII
    /// letter, hyphen or underscore. So pt-BR passes with 5 characters and e fails on length, while
    /// a well-formed code the game lacks passes and, as the help says, gives English.
    /// </summary>
    private static string? LanguageProblem(string code)
    {
        var fine = code.Length is >= 2 and <= 10;
        foreach (var c in code)
        {
            // The &= only ever turns the flag off, so one bad character, or the length test before
            // the loop, settles the answer.
            fine &= char.IsAsciiLetter(c) || c == '-' || c == '_';
        }

        return fine ? null : $"--language expects a language code such as en or pt-BR, not '{code}'.";
    }
}
