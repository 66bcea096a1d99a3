using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Pulp.Engine;
using Pulp.Game;
using Pulp.Game.Replays;

namespace Pulp.Bench;

/// <summary>
/// Replays headless: the bot plays rounds of each mode (and one at a window's uneven frame times),
/// then reports the replay's size per minute of play (as stored, packed with Brotli; as coded before packing; and what Brotli at its smallest size would make of the coded frames), and how
/// many rounds a second <see cref="ReplayVerifier"/> checks, on one thread and on every core.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- replays [rounds per mode]
/// </summary>
internal static class ReplayBench
{
    public static int Run(string[] args)
    {
        var perMode = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var files = new List<(string Name, byte[] File, double Seconds)>();
        foreach (var (name, scene) in new[] { ("classic", 2), ("arcade", 3), ("relax", 4) })
        {
            for (var i = 0; i < perMode; i++)
            {
                files.Add(Record(name, scene, 100 + i, null));
            }
        }

        files.Add(Record("arcade, uneven frames", 3, 900, i => (1f / 60f) + (((i * 7919) % 11) - 5) * 0.0004f));

        Console.WriteLine("round                      seconds  file bytes  per min  coded per min  brotli per min");
        foreach (var (name, file, seconds) in files)
        {
            var perMinute = 60d / seconds;
            var coded = Coded(file);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-26} {seconds,7:0.0}  {file.Length,10}  {file.Length * perMinute,7:0}  {coded.Length * perMinute,13:0}  {Brotli(coded) * perMinute,14:0}"));
        }

        // Warm, then timed: one thread, then every core at once.
        _ = ReplayVerifier.Verify(files[0].File);
        var started = Stopwatch.GetTimestamp();
        foreach (var (_, file, _) in files)
        {
            Check(ReplayVerifier.Verify(file));
        }

        var one = files.Count / Stopwatch.GetElapsedTime(started).TotalSeconds;
        var played = files.Sum(f => f.Seconds);
        var rounds = files.Count * Environment.ProcessorCount;
        started = Stopwatch.GetTimestamp();
        Parallel.For(0, rounds, i => Check(ReplayVerifier.Verify(files[i % files.Count].File)));
        var all = rounds / Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verified: {one:0.0} rounds/s on one thread ({one * played / files.Count:0} s of play a second), {all:0.0} rounds/s on {Environment.ProcessorCount} cores"));
        return 0;
    }

    private static void Check(ReplayVerdict verdict)
    {
        if (!verdict.Matches)
        {
            throw new InvalidOperationException("A replay did not play back as recorded: " + verdict.ToJson());
        }
    }

    private static (string, byte[], double) Record(string name, int scene, int seed, Func<int, float>? frameTimes)
    {
        var world = new World(new Log(TextWriter.Null), new SeededRandom(seed));
        world.Scenes.BuildList = GameBuildList.Create();
        world.Services.Set(new RunControl { Autoplay = true, NoAds = true, Headless = true });
        Screen.Of(world).SetSize(1280, 720);
        GameComposition.Compose(world);
        byte[]? file = null;
        ReplayRecorder.Of(world).RoundRecorded += r => file ??= r.File.ToArray();
        world.Scenes.LoadNow(world.Scenes.BuildList.Find(scene)!);
        for (var i = 0; i < 60 * 900 && file is null; i++)
        {
            world.Frame(frameTimes?.Invoke(i) ?? HeadlessHost.DefaultFrameDelta);
        }

        world.Store.Dispose();
        if (file is null || !ReplayFile.TryDecode(file, out var replay, out _))
        {
            throw new InvalidOperationException($"The {name} round did not end.");
        }

        return ($"{name} #{seed}", file, replay!.Seconds);
    }

    /// <summary>The file's frames as the frame coder gives them, before packing.</summary>
    private static byte[] Coded(byte[] file)
    {
        ReplayFile.TryDecode(file, out var replay, out _);
        var coded = new ReplayBytes(4096);
        var coder = new FrameCoder(replay!.Start);
        foreach (var frame in replay.Frames)
        {
            coder.Write(coded, frame);
        }

        return coded.Written.ToArray();
    }

    private static int Brotli(byte[] file)
    {
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            brotli.Write(file);
        }

        return (int)output.Length;
    }
}
