/*
 * Checks the command line from raw arguments to exit code, with the app run inside the test
 * process. The tests enter at three depths: App.Start takes raw arguments and writers for both
 * outputs, CommandLine.Read turns parsed arguments into options or an error text, and App.Run
 * takes finished options and reports errors on Console.Error. Runs that need files work in
 * temporary folders with a new Guid in the name, so one run cannot see what another left behind.
 * Console.Error belongs to the whole process, so the test that swaps it has to put it back.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests;

public class CommandLineTests
{
    // {dir} is a fresh data folder, {file} an existing plain file; a 0 expects a clean run and no message.
    [Theory]
    [InlineData(2, "--seed expects a whole number, not 'abc'", "--seed", "abc")]
    [InlineData(2, "--rounds expects a whole number, not '1.5'", "--rounds", "1.5")]
    [InlineData(2, "--frames expects a positive number, not -4", "--frames", "-4")]
    [InlineData(2, "--data-dir expects a folder path, not an empty one", "--data-dir", "")]
    [InlineData(2, "--data-dir expects a folder path, not an empty one", "--data-dir", "  ")]
    [InlineData(2, "cannot be used with --headless", "--headless", "--screenshot", "{dir}/shot.png")]
    [InlineData(2, "{file} is a file, not a folder", "--screenshot", "{file}/deeper/shot.png", "--frames", "1")]
    [InlineData(2, "it is a folder", "--screenshot", "{dir}.png", "--frames", "1")]
    [InlineData(2, "no scene 'klassic'", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "klassic")]
    [InlineData(2, "no scene '7'", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "7")]
    [InlineData(2, "--server: The server address must use https; plain http is only for this computer", "--server", "http://pulp.example.org")]
    [InlineData(2, "--server: The server address must be a web address", "--server", "pulp.example.org")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--server", "http://127.0.0.1:9")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "classic")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "ARCADE")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "Relax")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "menu")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "scene_3_gamescene(arcademode)")]
    [InlineData(0, "", "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "4", "--seed", "-12")]
    [InlineData(1, "cannot read '{dir}/none.pulpreplay'", "--verify-replay", "{dir}/none.pulpreplay")]
    [InlineData(1, "cannot verify '{file}': not a Pulp replay.", "--verify-replay", "{file}")]
    [InlineData(1, "cannot play '{file}': not a Pulp replay.", "--replay", "{file}", "--headless")]
    [InlineData(1, "no round ended, so no replay was saved to '{dir}/r.pulpreplay'", "--headless", "--frames", "1", "--data-dir", "{dir}", "--replay-out", "{dir}/r.pulpreplay")]
    [InlineData(2, "--replay-out expects a file name, not an empty one", "--replay-out", "")]
    [InlineData(2, "it cannot be used with --autoplay or --scene", "--replay", "{file}", "--autoplay")]
    public void ArgumentsExitWithTheirCodeAndOneClearLine(int code, string message, params string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "pulp-args-" + Guid.NewGuid().ToString("N"));
        // Only the path is chosen here. The folder is not created, so a case that passes it as
        // --data-dir starts with nothing in it.
        var dir = Path.Combine(root, "data");
        var file = Path.Combine(root, "plain.txt");
        Directory.CreateDirectory(root);
        File.WriteAllText(file, "not a folder");
        // A folder whose name ends like a picture, for the case that expects "it is a folder". The
        // .png ending matters because a .jpg name is refused for its own sake, as
        // ABadArgumentIsOneClearLine shows.
        Directory.CreateDirectory(dir + ".png");
        try
        {
            // Used on the arguments and on the expected message alike, since the paths differ on
            // each run and some messages quote them. With root /tmp/r, "{dir}/none.pulpreplay"
            // becomes /tmp/r/data/none.pulpreplay in both.
            string Fill(string s) => s.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var exit = App.Start([.. args.Select(Fill)], stdout, stderr);

            // Dropping empty entries keeps the newline that ends the message from counting as a
            // second line.
            var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(code, exit);
            if (code == 0)
            {
                // A clean exit code is not enough: a single warning on the error output fails the
                // case too.
                Assert.Empty(lines);
            }
            else
            {
                Assert.Single(lines);
                Assert.Contains(Fill(message), lines[0], StringComparison.Ordinal);
                // An exception printed with its type, such as System.IO.IOException, would show up
                // here. The user should get a sentence instead.
                Assert.DoesNotContain("System.", lines[0], StringComparison.Ordinal);
                // Refused arguments must leave nothing behind; this matters for the case that asks
                // for {dir}/shot.png together with --headless.
                Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Plays one seeded round on autoplay, then passes the saved file through --verify-replay and
    /// --replay. The played and replayed runs get separate data folders, a and b, so any experience
    /// found in b could only have come from the replay.
    /// </summary>
    [Fact]
    public void ARoundSavedWithReplayOutVerifiesAndReplaysHeadlessToItsScore()
    {
        var root = Path.Combine(Path.GetTempPath(), "pulp-replay-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(root, "round.pulpreplay");
        try
        {
            var played = new StringWriter();
            Assert.Equal(0, App.Start(["--headless", "--autoplay", "--scene", "arcade", "--rounds", "1", "--seed", "3", "--stats", "--data-dir", Path.Combine(root, "a"), "--replay-out", file], played, TextWriter.Null));
            var verified = new StringWriter();
            Assert.Equal(0, App.Start(["--verify-replay", file], verified, TextWriter.Null));
            var replayed = new StringWriter();
            Assert.Equal(0, App.Start(["--replay", file, "--headless", "--stats", "--data-dir", Path.Combine(root, "b")], replayed, TextWriter.Null));

            // Verification must print exactly one non-empty line, and that line must be JSON.
            using var verdict = System.Text.Json.JsonDocument.Parse(Assert.Single(verified.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            var recorded = verdict.RootElement.GetProperty("recorded");
            Assert.True(verdict.RootElement.GetProperty("matches").GetBoolean());
            // Raw text is compared, so the two results must agree in property order and number
            // format as well as in values.
            Assert.Equal(recorded.GetRawText(), verdict.RootElement.GetProperty("replayed").GetRawText());
            Assert.Equal(Score(played), recorded.GetProperty("score").GetInt32());
            Assert.Equal(Score(played), Score(replayed));

            // The replay earned nothing in its own data folder.
            using var store = KeyValueStore.Open(Path.Combine(root, "b"), new Log(TextWriter.Null));
            Assert.Equal(0, store.GetInt(Tags.experience));
        }
        finally
        {
            // The store above is declared inside the try block, so it is disposed before this
            // delete runs.
            Directory.Delete(root, recursive: true);
        }

        static int Score(StringWriter stats)
        {
            // Takes the last non-empty line, so the stats must be printed last, though other lines
            // may come before them.
            using var json = System.Text.Json.JsonDocument.Parse(stats.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
            return json.RootElement.GetProperty("score").GetInt32();
        }
    }

    [Fact]
    public void HelpListsEveryBuiltSceneAndExamplesThatRun()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, App.Start(["--help"], stdout, TextWriter.Null));
        var help = stdout.ToString();
        var list = GameBuildList.Create();
        foreach (var scene in list.Scenes.Concat(list.Unlisted))
        {
            var index = scene.Index == BuildList.UnlistedIndex ? "-" : scene.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The (?m) option lets ^ match at each line start, and the \s after the index keeps
            // scene 1 from matching a row for 10. Names are escaped because some hold parentheses,
            // which a pattern would read as a group.
            Assert.Matches($@"(?m)^\s+{index}\s.*{System.Text.RegularExpressions.Regex.Escape(scene.Name)}", help);
        }

        foreach (var shortcut in SceneShortcuts.All)
        {
            // Shortcuts are stored in one case and looked up in capitals, so this fails if the
            // lookup starts to heed case. An unresolved shortcut gives null, which fails the
            // comparison.
            Assert.Equal(shortcut.SceneName, SceneShortcuts.Resolve(list, shortcut.Name.ToUpperInvariant())?.Name);
        }

        // The examples are not launched. Each must appear word for word in the help, be accepted
        // by the parser and name a scene that resolves, so an example without --scene would fail.
        var examples = SceneHelp.Examples(list);
        Assert.Equal(2, examples.Count);
        foreach (var (args, _) in examples)
        {
            Assert.Contains(string.Join(' ', args), help, StringComparison.Ordinal);
            var options = CommandLine.Read(CommandLine.CreateRoot().Parse(args), out var error);
            Assert.True(options is not null, error);
            Assert.NotNull(SceneShortcuts.Resolve(list, options.Scene!));
        }
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--size 12", "12")]
    [InlineData("--size 640x", "640x")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seed abc", "abc")]
    [InlineData("--screenshot shot.jpg", "shot.jpg")]
    [InlineData("--fps -1", "--fps")]
    [InlineData("--fps fast", "fast")]
    public void ABadArgumentIsOneClearLine(string args, string named)
    {
        // The text is split at single spaces, so a case here cannot hold a value with a space in
        // it. "--size 640x" becomes two arguments, and the error must then name 640x.
        var parse = CommandLine.CreateRoot().Parse(args.Split(' '));
        var options = CommandLine.Read(parse, out var error);
        Assert.Null(options);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void GoodArgumentsAreRead()
    {
        var parse = CommandLine.CreateRoot().Parse(["--scene", "3", "--seed", "7", "--size", "1920x1080", "--headless", "--frames", "10", "--fps", "0"]);
        var options = CommandLine.Read(parse, out _);
        Assert.NotNull(options);
        // The cast makes the expected value a nullable zero, so --fps 0 must be read as 0 and not
        // as null, as if it had not been given. Zero is the lowest value tried that passes: --fps
        // -1 is refused above, and so is --frames 0.
        Assert.Equal(("3", 7, 1920, 1080, true, 10, (int?)0), (options.Scene, options.Seed, options.Width, options.Height, options.Headless, options.Frames, options.Fps));
    }

    [Fact]
    public void AnUnknownSceneExitsWithTwoAndNamesIt()
    {
        var error = new StringWriter();
        // App.Run is given no writer for errors, so the message has to be caught at Console.Error.
        // No other test writes there meanwhile, because this assembly runs its tests one at a
        // time.
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            var code = App.Run(new LaunchOptions { Scene = "nope", Headless = true, Frames = 1 }, TextWriter.Null);
            Assert.Equal(CommandLine.BadArguments, code);
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("'nope'", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessStatsAreOneJsonLine()
    {
        var output = new StringWriter();
        var code = App.Run(new LaunchOptions { Headless = true, Frames = 120, Stats = true, DataDir = Path.Combine(Path.GetTempPath(), "pulp-test-" + Guid.NewGuid().ToString("N")) }, output);
        Assert.Equal(0, code);
        // The whole output is parsed, so any log text before or after the JSON makes this throw.
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.TryGetProperty("allocBytesPerFrame", out _));
        // Timings and memory use vary by machine and run, so from here on only bounds that hold
        // anywhere are checked: counts may be zero, processor time may not, and the slowest frame
        // cannot be quicker than the 99th percentile.
        Assert.True(json.RootElement.GetProperty("loadBytes").GetInt64() >= 0);
        Assert.True(json.RootElement.GetProperty("gcCount").GetInt32() >= 0);
        Assert.True(json.RootElement.GetProperty("cpuMsPerFrame").GetDouble() > 0);
        Assert.True(json.RootElement.GetProperty("frameMsMax").GetDouble() >= json.RootElement.GetProperty("frameMsP99").GetDouble());
    }
}
