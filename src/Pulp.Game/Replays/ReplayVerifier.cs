using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Plays a replay back headless, as fast as it can, and compares what the round comes to with what
/// the file says it came to. Each call builds a world of its own on a memory store, so calls on
/// several threads at once never share a thing.
/// </summary>
public static class ReplayVerifier
{
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file)
    {
        if (!ReplayFile.TryDecode(file, out var replay, out var refusal))
        {
            return ReplayVerdict.Refused(refusal);
        }

        return Verify(replay!);
    }

    /// <summary>Plays a decoded replay back; its game version is taken as this game's.</summary>
    public static ReplayVerdict Verify(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var world = CreateWorld(replay.Start.Width, replay.Start.Height);
        try
        {
            var playback = new ReplayPlayback(world, replay);
            var replayed = playback.RunToEnd();
            playback.End();
            return new ReplayVerdict
            {
                Matches = replayed is not null && replayed == replay.Recorded,
                Mode = replay.Mode,
                Seed = replay.Seed,
                GameVersion = replay.GameVersion,
                Recorded = replay.Recorded,
                Replayed = replayed ?? playback.Watch?.Figures() ?? new RoundFigures(0, 0, 0, 0, ""),
                Frames = playback.FramesPlayed,
            };
        }
        finally
        {
            world.Store.Dispose();
        }
    }

    /// <summary>A composed world for playing a replay headless: a quiet log, a memory store, no ads, no sound.</summary>
    public static World CreateWorld(int width, int height, Log? log = null)
    {
        log ??= new Log(TextWriter.Null);
        var world = new World(log, new SeededRandom(0), KeyValueStore.InMemory(log));
        world.Scenes.BuildList = GameBuildList.Create();
        world.Services.Set(new RunControl { NoAds = true, Mute = true, Headless = true, Offline = true });

        // Laid out at the recorded view's size from the start, as the recorded run was.
        Screen.Of(world).SetSize(width, height);
        GameComposition.Compose(world);
        return world;
    }
}
