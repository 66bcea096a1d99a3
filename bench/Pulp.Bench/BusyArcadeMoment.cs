using Pulp.Engine;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// Keeps an Arcade round at its busiest: about 40 fruit in the air, a quarter of them side shots
/// as in a frenzy, a minus-ten bomb every two and a half seconds, and the bot slicing (so the
/// planks fill with splatters). Only the seeded random source and fixed frame steps decide what
/// happens, so every run and both renderers see the same frames.
/// </summary>
internal sealed class BusyArcadeMoment : Behaviour
{
    public const int FruitInAir = 40;
    private const int TopUpEvery = 6;
    private const int BombEvery = 150;

    private readonly List<ObjectPoolScript> _pools = [];
    private int _frame;

    /// <summary>Fruit in play at the last top-up.</summary>
    public int Active { get; private set; }

    protected internal override void Start()
    {
        World.FindWithTag(Tags.FruitPools)?.GetComponentsInChildren(_pools);
    }

    protected internal override void Update()
    {
        var scheduler = LauncherController.LaunchControllerInstance;
        if (scheduler is null)
        {
            return;
        }

        if (_frame % BombEvery == 0)
        {
            scheduler.RequestOtherObjectSalvoFromBottomLauncher(1, (int)ObjectType.MinusTenBomb);
        }

        if (_frame % TopUpEvery == 0)
        {
            Active = CountActive();

            // Launches wait up to a second and a bit; ask for a share of the gap each time.
            var missing = FruitInAir - Active;
            if (missing > 0)
            {
                var side = missing / 4;
                scheduler.RequestFruitSalvoFromSide(side);
                scheduler.RequestFruitSalvoFromBottom((missing - side + 2) / 3);
            }
        }

        _frame++;
    }

    private int CountActive()
    {
        var n = 0;
        foreach (var pool in _pools)
        {
            foreach (var copy in pool.pooledObjects)
            {
                if (!copy.IsDestroyed && copy.ActiveInHierarchy)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
