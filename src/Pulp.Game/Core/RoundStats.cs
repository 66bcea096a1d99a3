/*
 * Turns the on/off state of pooled objects into flight records by polling, since nothing here is
 * notified of a launch or a cut. Start collects the pools and the round's state; each Update then
 * compares every copy with the slot kept for it, so a copy turning active is a launch and one
 * turning inactive ends its flight. Track updates a flight while it lasts, and Finish reports it
 * once, from whichever comes first: the fall below the view or the deactivation.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Watches a game scene's pooled objects and the round controller and reports to the run's
/// <see cref="GameStats"/>: each launch, whether it entered the view, its apex, its time in view,
/// and each round end. Watches only; changes nothing in play.
/// </summary>
public sealed class RoundStats : Behaviour
{
    /// <summary>A falling object this far below the view's bottom edge (in view heights) has ended its flight.</summary>
    public const float FlightOverBelow = -0.25f;

    private readonly List<Watched> _pools = [];
    private GameStats? _stats;
    private Camera? _camera;
    private GameController? _controller;
    private bool _roundRunning;

    public GameStats Stats => _stats ??= GameStats.Of(World);

    protected override void Start()
    {
        _camera = Camera.Main(World);
        Stats.PrepareQuitReason(World.Services.Get<RunControl>());
        _controller = GameController.Of(World);
        _roundRunning = _controller?.gameIsRunning ?? false;
        if (_controller is not null)
        {
            Stats.LastMode = _controller.gameModes;
        }

        AddPools(World.FindWithTag(Tags.FruitPools), fruit: true);
        AddPools(World.FindWithTag(Tags.OtherPools), fruit: false);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var p = 0; p < _pools.Count; p++)
        {
            WatchPool(_pools[p], dt);
        }

        // The flag is set only in Start and cleared here, so one round end is counted however long
        // the scene stays up afterwards.
        if (_roundRunning && _controller is not null && !_controller.gameIsRunning)
        {
            _roundRunning = false;
            Stats.CountRoundEnd(World.Services.Get<RunControl>());
        }
    }

    private void AddPools(SceneObject? parent, bool fruit)
    {
        if (parent is null)
        {
            return;
        }

        var pools = parent.GetComponentsInChildren<ObjectPoolScript>();
        for (var i = 0; i < pools.Count; i++)
        {
            // Fruit launches are counted under -1; the others under their pool's index, which
            // matches ObjectType (3 is MinusTenBomb), so the order of the child pools matters.
            _pools.Add(new Watched(pools[i], fruit ? -1 : i));
        }
    }

    private void WatchPool(Watched watched, float dt)
    {
        var copies = watched.Pool.pooledObjects;
        var slots = watched.Slots;
        // Slot i belongs to copy i, so the slots grow along with a pool that adds copies during
        // play.
        while (slots.Count < copies.Count)
        {
            slots.Add(default);
        }

        for (var i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            var slot = slots[i];
            var active = !copy.IsDestroyed && copy.ActiveInHierarchy;
            if (active && !slot.Active)
            {
                // With LastY at negative infinity the first tracked frame can't pass for falling,
                // and any first height replaces the Apex.
                slot = new Flight { Active = true, InFlight = true, LastY = float.NegativeInfinity, Apex = float.NegativeInfinity };
                Stats.CountLaunch(watched.ObjectType);
            }
            else if (!active && slot.Active)
            {
                // A flight that already ended below the view is not reported again when its copy
                // is switched off later.
                if (slot.InFlight)
                {
                    Finish(ref slot);
                }

                slot.Active = false;
            }

            if (active && slot.InFlight && _camera is not null)
            {
                Track(ref slot, copy.Transform.Position, dt);
            }

            // Flight is a struct, so the changes made to the local are lost unless written back.
            slots[i] = slot;
        }
    }

    private void Track(ref Flight flight, Vector3 position, float dt)
    {
        var v = _camera!.WorldToViewportPoint(position);
        var inside = v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
        if (inside)
        {
            flight.Entered = true;
            flight.Hang += dt;
        }
        else if (flight.WasInside && (v.X < 0f || v.X > 1f))
        {
            // Counts only a step straight from inside to beyond the left or right edge; drifting
            // sideways after leaving through the bottom does not.
            flight.SideExit = true;
        }

        flight.WasInside = inside;
        flight.Apex = MathF.Max(flight.Apex, v.Y);
        var falling = v.Y < flight.LastY;
        flight.LastY = v.Y;
        // Height alone would end a throw that starts low: rising from -0.4 to -0.3 goes on,
        // falling from -0.2 to -0.3 ends it.
        if (falling && v.Y < FlightOverBelow)
        {
            Finish(ref flight);
        }
    }

    private void Finish(ref Flight flight)
    {
        // A copy deactivated while in view was cut: its apex and time in view say nothing of the throw.
        flight.InFlight = false;
        // An apex still infinite means the flight was never tracked, as without a camera, and is
        // reported as 0.
        Stats.CountFlight(flight.Entered, cut: flight.WasInside, float.IsFinite(flight.Apex) ? flight.Apex : 0f, flight.Hang, flight.SideExit);
    }

    private struct Flight
    {
        public bool Active;
        public bool InFlight;
        public bool Entered;
        public bool WasInside;
        public bool SideExit;
        public float Apex;
        public float Hang;
        public float LastY;
    }

    private sealed class Watched(ObjectPoolScript pool, int objectType)
    {
        public ObjectPoolScript Pool { get; } = pool;

        public int ObjectType { get; } = objectType;

        public List<Flight> Slots { get; } = [];
    }
}
