namespace Pulp.Game.Tests;

public class CommandLineTests
{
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
        Assert.Equal(("3", 7, 1920, 1080, true, 10, (int?)0), (options.Scene, options.Seed, options.Width, options.Height, options.Headless, options.Frames, options.Fps));
    }

    [Fact]
    public void AnUnknownSceneExitsWithTwoAndNamesIt()
    {
        var error = new StringWriter();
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
        using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.TryGetProperty("allocBytesPerFrame", out _));
        Assert.True(json.RootElement.GetProperty("cpuMsPerFrame").GetDouble() > 0);
        Assert.True(json.RootElement.GetProperty("frameMsMax").GetDouble() >= json.RootElement.GetProperty("frameMsP99").GetDouble());
    }
}
