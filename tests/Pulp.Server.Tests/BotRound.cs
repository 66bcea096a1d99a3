using Pulp.Engine;
using Pulp.Game;
using Pulp.Game.Replays;

namespace Pulp.Server.Tests;

/// <summary>One round of a mode played headless by the game's bot, and its replay, as the game would send it.</summary>
internal static class BotRound
{
    /// <param name="roundSeed">The round's own seed, as the daily challenge sets it; null: drawn from the run's.</param>
    public static (byte[] File, int Score) Record(GameModes mode, int runSeed, int? roundSeed = null)
    {
        var log = new Log(TextWriter.Null);
        var world = new World(log, new SeededRandom(runSeed), KeyValueStore.InMemory(log));
        try
        {
            world.Scenes.BuildList = GameBuildList.Create();
            world.Services.Set(new RunControl { Autoplay = true, NoAds = true, Offline = true });
            GameComposition.Compose(world);
            RecordedRound? ended = null;
            ReplayRecorder.Of(world).RoundRecorded += round => ended ??= round with { File = round.File.ToArray() };
            if (roundSeed is { } seed)
            {
                RoundSeeds.Of(world).SetNext(seed);
            }

            var host = new HeadlessHost(world).Load(2 + (int)mode);
            // Classic can run long under a good bot; ten minutes of play bounds it.
            if (!host.StepUntil(() => ended is not null, 60 * 600))
            {
                throw new InvalidOperationException($"the bot's {mode} round did not end");
            }

            return (ended!.Value.File.ToArray(), ended.Value.Score);
        }
        finally
        {
            world.Store.Dispose();
        }
    }
}
