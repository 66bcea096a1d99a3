using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Plays a round like a good human with a mouse: sees what is on screen, reacts after a moment,
/// drags one swipe at a time at a hand's speed, spares bombs. It drives the game only through
/// mouse input fed to the input state.
/// </summary>
public sealed class PlayerBot : Behaviour
{
    public const int MaxTargets = 96;

    /// <summary>How far below the view a rising bomb is already avoided.</summary>
    public const float BombWarning = 20f;

    /// <summary>Seconds of urgency a power-up gains over fruit: enough to come before anything in view.</summary>
    public const float PowerUpPreference = 100f;

    /// <summary>Input set in one frame is read by the game in the next.</summary>
    private const float FrameLag = 1f / 60f;

    public float reactionTime = 0.26f;
    public float reactionJitter = 0.08f;
    public float minSwipeSpeed = 150f;
    public float maxSwipeSpeed = 230f;
    public float handSpeed = 500f;
    public float aimError = 4f;
    public float minPause = 0.18f;
    public float maxPause = 0.32f;

    /// <summary>Now and then a person looks away for a moment.</summary>
    public float lapseChance = 0.08f;
    public float lapseTime = 0.9f;

    /// <summary>A long round tires: pauses, lapses and aim grow by this share per minute of play.</summary>
    public float fatiguePerMinute = 0.3f;

    // Every tagged object is listed before the nearest are taken: room for all the pools hold.
    private bool warmed;
    private readonly List<SceneObject> seen = new(256);
    private readonly List<SceneObject> seenOthers = new(256);
    private readonly Dictionary<SceneObject, double> firstSeen = new(MaxTargets);
    private readonly List<SceneObject> forgotten = new(MaxTargets);
    private readonly BotTarget[] targets = new BotTarget[MaxTargets];
    private readonly float[] urgency = new float[MaxTargets];
    private readonly int[] order = new int[MaxTargets];
    private readonly SwipePlanner planner = new();
    private BotInput? input;
    private IInputSource? previousSource;
    private Camera? cam;
    private RandomSource? random;
    private SwipePlan swipe;
    private bool swiping;
    private bool approaching;
    private double pressAt;
    private double startedAt;
    private double swipeStartedAt;
    private double restUntil;
    private Vector2 hand;

    public bool IsSwiping => swiping;

    public int SwipesMade { get; private set; }

    protected override void Awake()
    {
        previousSource = World.Input.Source;
        input = new BotInput(previousSource);
        World.Input.Source = input;

        // Its own draws, seeded from the round's seed without drawing from the round's source: the
        // bot's choices shift nothing in the round, and a replay played without the bot runs the same.
        random = new SeededRandom(Replays.RoundSeeds.Of(World).Derived(1));
        startedAt = Time.GameTime;
    }

    protected override void OnDestroy()
    {
        if (World.Input.Source == input)
        {
            World.Input.Source = previousSource;
        }
    }

    protected override void Update()
    {
        if (!warmed)
        {
            Warm();
        }

        cam ??= Camera.Main(World);
        if (cam is null || input is null || random is null)
        {
            return;
        }

        planner.Gravity = World.Physics.Gravity.Y;
        var now = Time.GameTime;
        if (swiping)
        {
            Drag(now);
            return;
        }

        if (approaching)
        {
            Approach(now);
            return;
        }

        if (now < restUntil)
        {
            return;
        }

        var count = Look(now);
        if (count > 0 && TryPlan(count, now, out var lead))
        {
            // The hand travels to the start; the press reaches the game a frame after it is made.
            approaching = true;
            pressAt = now + lead - FrameLag;
            input.Pointer = ToScreen(swipe.Start);
            hand = swipe.Start;
            Approach(now);
        }
    }

    /// <summary>
    /// Once, in the first frame: asks every pooled copy for the parts the bot reads, sorts once and
    /// wakes the planner, so the runtime's first-time work (its type-check cache, the sorter, the
    /// planner's tables) is not done when the first fruit comes into view.
    /// </summary>
    private void Warm()
    {
        warmed = true;
        SwipePlanner.Prepare();
        Array.Sort(urgency, order, 0, 2);
        WarmPools(Tags.FruitPools);
        WarmPools(Tags.OtherPools);
    }

    private void WarmPools(string tag)
    {
        var pools = World.FindWithTag(tag);
        if (pools is null)
        {
            return;
        }

        foreach (var pool in pools.GetComponentsInChildren<ObjectPoolScript>())
        {
            foreach (var copy in pool.pooledObjects)
            {
                _ = copy.GetComponent<DestroyBombOrPowerUp>();
                _ = copy.GetComponent<Rigidbody>();
                _ = copy.GetComponent<Collider>()?.BoundingRadius;
            }
        }
    }

    private void Approach(double now)
    {
        if (now + 1e-6 < pressAt)
        {
            return;
        }

        approaching = false;

        // A last look before pressing: whatever came up meanwhile may now be in the way.
        var count = Look(now);
        var plan = swipe;
        for (var i = 0; i < count; i++)
        {
            if (targets[i].Avoid && planner.Evaluate(targets.AsSpan(i, 1), FrameLag, plan) < 0)
            {
                restUntil = now + minPause;
                return;
            }
        }

        swiping = true;
        swipeStartedAt = now;
        input!.ButtonHeld = true;
    }

    private void Drag(double now)
    {
        var t = (float)(now - swipeStartedAt);
        var p = swipe.Duration <= 0f ? swipe.End : Vector2.Lerp(swipe.Start, swipe.End, Math.Clamp(t / swipe.Duration, 0f, 1f));
        input!.Pointer = ToScreen(p);
        hand = p;

        // A bomb that comes into the drag's way makes the hand flinch off at once.
        var flinch = t < swipe.Duration && BombAhead(now, p, t);
        if (t >= swipe.Duration || flinch)
        {
            input.ButtonHeld = false;
            swiping = false;
            SwipesMade++;
            var tired = Tiredness(now);
            var pause = random!.Range(minPause, maxPause) * tired;
            if (random.Value < lapseChance * tired)
            {
                pause += lapseTime;
            }

            restUntil = now + pause;
        }
    }

    private bool BombAhead(double now, Vector2 from, float t)
    {
        var count = Look(now);
        if (count == 0)
        {
            return false;
        }

        var rest = new SwipePlan { Start = from, End = swipe.End, Duration = swipe.Duration - t };
        for (var i = 0; i < count; i++)
        {
            if (targets[i].Avoid && planner.Evaluate(targets.AsSpan(i, 1), 0f, rest) < 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills the targets with what is on screen; returns how many, fruit first marked by urgency.</summary>
    private int Look(double now)
    {
        seen.Clear();
        seenOthers.Clear();

        // One walk of the world for both tags, fruit listed first as before.
        World.FindAllWithTags(Tags.fruitTag, seen, Tags.BombOrPowerUp, seenOthers);
        seen.AddRange(seenOthers);
        Forget();
        var count = 0;
        var half = planner.ViewHalfExtent;
        foreach (var obj in seen)
        {
            if (count == MaxTargets)
            {
                break;
            }

            var p = obj.Transform.Position;
            var bomb = obj.GetComponent<DestroyBombOrPowerUp>();
            var avoid = bomb is not null && bomb.IsBomb;

            // A bomb just below the edge is minded too: its launch is heard before it is seen.
            var below = avoid ? BombWarning : 4f;
            if (MathF.Abs(p.X) > half.X + 4f || p.Y > half.Y + 4f || p.Y < -half.Y - below)
            {
                continue;
            }

            if (!firstSeen.TryGetValue(obj, out var since))
            {
                since = now + random!.Range(-reactionJitter, reactionJitter);
                firstSeen[obj] = since;
            }

            var body = obj.GetComponent<Rigidbody>();
            var collider = obj.GetComponent<Collider>();
            targets[count] = new BotTarget
            {
                Position = new Vector2(p.X, p.Y),
                Velocity = body is null ? Vector2.Zero : new Vector2(body.Velocity.X, body.Velocity.Y),
                Radius = collider?.BoundingRadius ?? 5f,
                Avoid = avoid,
            };

            // Only what has been in view long enough to react to is aimed at; bombs are always minded.
            // A power-up is worth more than any fruit, so it is gone for first.
            urgency[count] = avoid || now - since < reactionTime ? float.PositiveInfinity : TimeToLeave(targets[count]);
            if (bomb is not null && !avoid)
            {
                urgency[count] -= PowerUpPreference;
            }
            count++;
        }

        return count;
    }

    private bool TryPlan(int count, double now, out float lead)
    {
        lead = 0f;
        var candidates = 0;
        for (var i = 0; i < count; i++)
        {
            if (!float.IsPositiveInfinity(urgency[i]))
            {
                order[candidates++] = i;
            }
        }

        if (candidates == 0)
        {
            return false;
        }

        Array.Sort(urgency, order, 0, candidates);
        planner.SwipeSpeed = random!.Range(minSwipeSpeed, maxSwipeSpeed);
        var span = targets.AsSpan(0, count);
        for (var k = 0; k < candidates; k++)
        {
            var i = order[k];
            var error = random.InsideUnitCircle * (aimError * Tiredness(now));

            // The hand needs time to reach the start, and the press reaches the game a frame later.
            lead = (Vector2.Distance(hand, span[i].Position) / handSpeed) + FrameLag;

            // A fruit that will have left the view by the time the hand gets there is let go.
            var there = planner.Predict(span[i], lead + 0.05f);
            if (there.Y < -planner.ViewHalfExtent.Y + (span[i].Radius * 0.3f))
            {
                continue;
            }

            if (planner.TryPlan(span, i, lead, error, out swipe))
            {
                return true;
            }
        }

        return false;
    }

    private float Tiredness(double now) => 1f + (fatiguePerMinute * (float)(now - startedAt) / 60f);

    private void Forget()
    {
        forgotten.Clear();
        foreach (var obj in firstSeen.Keys)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                forgotten.Add(obj);
            }
        }

        foreach (var obj in forgotten)
        {
            firstSeen.Remove(obj);
        }
    }

    /// <summary>Seconds until the target falls out of the bottom of the view.</summary>
    private float TimeToLeave(in BotTarget target)
    {
        var g = planner.Gravity;
        var floor = -planner.ViewHalfExtent.Y - target.Radius;
        var dy = target.Position.Y - floor;
        var vy = target.Velocity.Y;
        if (g >= 0f)
        {
            return vy >= 0f ? float.MaxValue : dy / -vy;
        }

        // Solve floor = y + vy t + g t²/2 for the later root.
        var a = 0.5f * g;
        var disc = (vy * vy) - (4f * a * dy);
        return disc < 0f ? 0f : (-vy - MathF.Sqrt(disc)) / (2f * a);
    }

    private Vector2 ToScreen(Vector2 world)
    {
        var s = cam!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
