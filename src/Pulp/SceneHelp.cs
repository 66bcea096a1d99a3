/*
 * Wraps the command line's built-in help action so that --help prints the stock text followed by a
 * scene table and sample command lines. Attach swaps the wrapper in on the root command's help
 * option, so it has to run before the help is invoked. Invoke runs the wrapped action first, then
 * hands the configured output to Write, which lays out the table and asks Examples for the command
 * lines. Examples in turn relies on Shortcut to drop a sample whose scene the build list lacks.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Pulp.Engine;
using Pulp.Game;

namespace Pulp;

/// <summary>
/// Adds the scenes and two examples to --help. Both come from the build list and the shortcuts,
/// so the help cannot name a scene the game does not have.
/// </summary>
internal sealed class SceneHelp : SynchronousCommandLineAction
{
    private readonly HelpAction _builtIn;
    private readonly BuildList _scenes;

    private SceneHelp(HelpAction builtIn, BuildList scenes)
    {
        _builtIn = builtIn;
        _scenes = scenes;
    }

    public static void Attach(RootCommand root, BuildList scenes)
    {
        foreach (var option in root.Options)
        {
            // The pattern also captures the stock action, which the wrapper still needs. An option
            // that is already wrapped no longer matches, since SceneHelp is not a HelpAction, so a
            // second Attach does not print the table twice.
            if (option is HelpOption { Action: HelpAction builtIn } help)
            {
                help.Action = new SceneHelp(builtIn, scenes);
            }
        }
    }

    public override int Invoke(ParseResult parseResult)
    {
        ArgumentNullException.ThrowIfNull(parseResult);
        var code = _builtIn.Invoke(parseResult);
        Write(parseResult.InvocationConfiguration.Output, parseResult.RootCommandResult.Command.Name, _scenes);
        return code;
    }

    /// <summary>Command lines worth copying: argument lists with what they do.</summary>
    public static IReadOnlyList<(string[] Args, string What)> Examples(BuildList scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var examples = new List<(string[], string)>();
        if (Shortcut(scenes, "arcade") is { } play)
        {
            examples.Add((["--scene", play.Name], "play a round of " + play.Title + " in the window"));
        }

        if (Shortcut(scenes, "classic") is { } watch)
        {
            examples.Add((["--headless", "--autoplay", "--scene", watch.Name, "--rounds", "1", "--stats"],
                "let the built-in player play one round of " + watch.Title + " without a window and print its figures"));
        }

        return examples;
    }

    internal static void Write(TextWriter output, string program, BuildList scenes)
    {
        // Rows are gathered before anything is printed because the column widths depend on the
        // longest entry.
        var rows = new List<(string Index, string Short, string Name, string Summary)>();
        foreach (var scene in scenes.Scenes.Concat(scenes.Unlisted))
        {
            var shortcut = SceneShortcuts.For(scene);
            var index = scene.Index == BuildList.UnlistedIndex ? "-" : scene.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var summary = shortcut is null ? "" : $"{shortcut.Title}: {shortcut.Summary}";
            // The full name is left blank when it equals the short name, so one name is not shown
            // twice. A scene without a shortcut has an empty short name and summary and shows its
            // full name.
            rows.Add((index, shortcut?.Name ?? "", scene.Name == shortcut?.Name ? "" : scene.Name, summary));
        }

        int shortWidth = 0, nameWidth = 0;
        foreach (var row in rows)
        {
            shortWidth = Math.Max(shortWidth, row.Short.Length);
            nameWidth = Math.Max(nameWidth, row.Name.Length);
        }

        output.WriteLine("Scenes (--scene takes the index, the short name or the full name; names ignore case):");
        foreach (var row in rows)
        {
            // TrimEnd removes the padding left at the end of a row without a summary.
            output.WriteLine($"  {row.Index,2}  {row.Short.PadRight(shortWidth)}  {row.Name.PadRight(nameWidth)}  {row.Summary}".TrimEnd());
        }

        output.WriteLine("Without --scene the game starts in scene 0; a scene marked - has no index and opens by name only.");
        output.WriteLine("Quit by closing the window.");
        output.WriteLine();
        output.WriteLine("Examples:");
        foreach (var (args, what) in Examples(scenes))
        {
            output.WriteLine($"  {program} {string.Join(' ', args)}");
            output.WriteLine($"      {what}");
        }

        output.WriteLine();
    }

    private static SceneShortcut? Shortcut(BuildList scenes, string name)
    {
        foreach (var s in SceneShortcuts.All)
        {
            // The shortcut table alone is not enough: the scene must also be in this build list,
            // or the caller gets null and skips the example.
            if (s.Name == name && scenes.Find(s.SceneName) is not null)
            {
                return s;
            }
        }

        return null;
    }
}
