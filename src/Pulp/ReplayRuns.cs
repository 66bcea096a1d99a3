using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp;

/// <summary>The program's replay options: reading a file, verifying it, playing it headless or in the window.</summary>
internal static class ReplayRuns
{
    /// <summary>The exit code of a replay refused, not matching, or not saved.</summary>
    public const int Refused = 1;

    /// <summary>The end of a run: the last round's replay is handed on (to the archive, to --replay-out, to the server's outbox) before the store closes.</summary>
    public static void Finish(World world)
    {
        if (!ReplayRecorder.Of(world).Flush(TimeSpan.FromSeconds(5)))
        {
            world.Log.Warning("The last round's replay was not ready in time; it is not kept.");
        }
    }

    public static bool TryRead(string path, TextWriter stderr, out Replay? replay)
    {
        replay = null;
        if (!TryReadBytes(path, stderr, out var bytes))
        {
            return false;
        }

        if (!ReplayFile.TryDecode(bytes, out replay, out var refusal))
        {
            stderr.WriteLine($"pulp: cannot play '{path}': {refusal}.");
            return false;
        }

        return true;
    }

    /// <summary>Prints the verdict's line; 0 only when the replayed figures match the recorded ones.</summary>
    public static int Verify(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!TryReadBytes(path, stderr, out var bytes))
        {
            return Refused;
        }

        var verdict = ReplayVerifier.Verify(bytes);
        stdout.WriteLine(verdict.ToJson());
        if (verdict.Refusal is not null)
        {
            stderr.WriteLine($"pulp: cannot verify '{path}': {verdict.Refusal}.");
        }
        else if (!verdict.Matches)
        {
            stderr.WriteLine($"pulp: '{path}' does not play back as recorded (score {verdict.Recorded.Score} recorded, {verdict.Replayed.Score} replayed).");
        }

        return verdict.Matches ? 0 : Refused;
    }

    /// <summary>Plays the replay to its end in fixed steps of its own frame times, then quits.</summary>
    public static int PlayHeadless(World world, FrameDriver driver, Replay replay)
    {
        var playback = new ReplayPlayback(world, replay);
        playback.Begin();
        driver.Step = _ => playback.StepFrame();
        while (!driver.ShouldQuit && !playback.Finished)
        {
            driver.RunFrame(0f);
        }

        var figures = playback.Replayed ?? playback.Watch?.Figures();
        world.Log.Info($"Replay played: {replay.Mode} round, score {figures?.Score ?? 0} (recorded {replay.Recorded.Score}).");
        playback.End();
        return 0;
    }

    /// <summary>Watches the replay in the window, with its controls; at its end the player goes on from its card.</summary>
    public static void PlayInWindow(World world, Replay replay) => ReplayViewer.Start(world, replay, kept: null);

    private static bool TryReadBytes(string path, TextWriter stderr, out byte[] bytes)
    {
        bytes = [];
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 64L * 1024 * 1024)
            {
                stderr.WriteLine($"pulp: '{path}' is too large to be a replay.");
                return false;
            }

            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"pulp: cannot read '{path}': {e.Message}");
            return false;
        }
    }
}

/// <summary>Keeps the replay of the last round the run ended, and saves it at the end of the run.</summary>
internal sealed class ReplayOut(string path)
{
    private byte[]? _last;

    public void Watch(World world) => ReplayRecorder.Of(world).RoundRecorded += round => _last = round.File.ToArray();

    /// <summary>Writes the file; false (with one line) when no round ended or it cannot be written.</summary>
    public bool Save(TextWriter stderr)
    {
        if (_last is null)
        {
            stderr.WriteLine($"pulp: no round ended, so no replay was saved to '{path}'.");
            return false;
        }

        try
        {
            File.WriteAllBytes(path, _last);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"pulp: cannot save the replay to '{path}': {e.Message}");
            return false;
        }
    }
}
