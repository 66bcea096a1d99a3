using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Each round's own seed. When a game scene starts to build, the world's random source is replaced
/// by one seeded for that round, so the round depends on its seed alone and not on what came before
/// it in the run. Seeds are drawn from the run's source (the one the world began with), unless
/// <see cref="SetNext"/> gave the next one (a shared challenge, a replay).
/// </summary>
public sealed class RoundSeeds
{
    private readonly World _world;
    private readonly RandomSource _run;
    private int? _next;

    private RoundSeeds(World world)
    {
        _world = world;
        _run = world.Random;
        world.Scenes.Building += OnBuilding;
    }

    /// <summary>The seed of the round being played, or of the last one.</summary>
    public int Current { get; private set; }

    /// <summary>The run's own source (the one the world began with), for what lies outside any round: service screens, offers.</summary>
    public RandomSource Run => _world.Random.IsScripted ? _world.Random : _run;

    /// <summary>Whether a round has been seeded in this world.</summary>
    public bool HasRound { get; private set; }

    /// <summary>The world's seeds; made (and watching scene loads) on first use.</summary>
    public static RoundSeeds Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new RoundSeeds(w));
    }

    /// <summary>The seed of the next round that starts; used once.</summary>
    public void SetNext(int seed) => _next = seed;

    /// <summary>A seed for a helper of the round that must not shift the round's own draws (the player bot).</summary>
    public int Derived(int salt) => unchecked((Current * -1640531535) + (salt * 0x2545F491) + 0x6A09E667);

    private void OnBuilding(SceneDefinition scene)
    {
        if (!IsGameScene(scene.Name))
        {
            return;
        }

        HasRound = true;
        if (_world.Random.IsScripted)
        {
            // A test's written-out draws stay the round's: no seed is drawn from them.
            Current = _next ?? 0;
            _next = null;
            return;
        }

        Current = _next ?? _run.Range(int.MinValue, int.MaxValue);
        _next = null;
        _world.Random = new SeededRandom(Current);
    }

    internal static GameMode? ModeOfScene(string sceneName)
    {
        foreach (var mode in ModeTable.All)
        {
            if (mode.SceneName == sceneName)
            {
                return mode;
            }
        }

        return null;
    }

    private static bool IsGameScene(string sceneName) => ModeOfScene(sceneName) is not null;
}
