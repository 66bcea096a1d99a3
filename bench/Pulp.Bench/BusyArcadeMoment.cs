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

    // Forty in the air over the fruit kinds, with the odd run of one kind: no pool grows in the measured frames.
    private const int CopiesPerFruitPool = 24;

    // Shots asked for at each of the last top-ups, side and bottom, so shots still waiting to fire
    // count towards the forty: asking again for them would pile up hundreds of waiting shots (and the
    // launcher's routines for them), which no round ever has.
    private const int SideWaitFrames = (int)(LauncherController.SideShotMaxWait * 60f);
    private readonly int[] _sideAsked = new int[(SideWaitFrames / TopUpEvery) + 1];
    private readonly int[] _bottomAsked = new int[(SideWaitFrames / TopUpEvery) + 1];
    private readonly List<ObjectPoolScript> _pools = [];
    private int _frame;
    private int _topUps;

    /// <summary>Fruit kept in the air (the swarm bench pushes it to hundreds).</summary>
    public int Fruit { get; init; } = FruitInAir;

    /// <summary>Whether the pools get their copies before the measured frames; off, they grow in play as a round's would.</summary>
    public bool ReservePools { get; init; } = true;

    /// <summary>Fruit in play at the last top-up.</summary>
    public int Active { get; private set; }

    protected internal override void Start()
    {
        World.FindWithTag(Tags.FruitPools)?.GetComponentsInChildren(_pools);
    }

    protected internal override void Update()
    {
        var scheduler = LauncherController.Of(World);
        if (scheduler is null)
        {
            return;
        }

        if (_frame == 0 && ReservePools)
        {
            // The moment holds far more fruit than a round: the pools get their copies in the first
            // frame (before the measured ones), so the bytes a frame are the game's, not the pools' growth.
            foreach (var pool in _pools)
            {
                pool.Reserve(CopiesPerFruitPool * Fruit / FruitInAir);
            }
        }

        if (_frame % BombEvery == 0)
        {
            scheduler.RequestOtherObjectSalvoFromBottomLauncher(1, (int)ObjectType.MinusTenBomb);
        }

        if (_frame % TopUpEvery == 0)
        {
            Active = CountActive();

            // Launches wait up to a second and a bit; ask for a share of the gap each time.
            var missing = Fruit - Active - (int)MathF.Round(StillWaiting(scheduler));
            var slot = _topUps % _sideAsked.Length;
            _sideAsked[slot] = 0;
            _bottomAsked[slot] = 0;
            if (missing > 0)
            {
                var side = missing / 4;
                var bottom = (missing - side + 2) / 3;
                scheduler.RequestFruitSalvoFromSide(side);
                scheduler.RequestFruitSalvoFromBottom(bottom);
                _sideAsked[slot] = side;
                _bottomAsked[slot] = bottom;
            }

            _topUps++;
        }

        _frame++;
    }

    /// <summary>The shots asked for that have likely not fired yet: each waits a uniform time up to its launcher's longest.</summary>
    private float StillWaiting(LauncherController scheduler)
    {
        var bottomWaitFrames = Math.Max(1f, scheduler.maxWaitTime * 60f);
        var waiting = 0f;
        for (var back = 1; back <= _sideAsked.Length - 1 && back <= _topUps; back++)
        {
            var slot = (_topUps - back) % _sideAsked.Length;
            var age = back * TopUpEvery;
            waiting += _sideAsked[slot] * MathF.Max(0f, 1f - (age / (float)SideWaitFrames));
            waiting += _bottomAsked[slot] * MathF.Max(0f, 1f - (age / bottomWaitFrames));
        }

        return waiting;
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
