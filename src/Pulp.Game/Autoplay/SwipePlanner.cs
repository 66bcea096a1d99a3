using System.Numerics;

namespace Pulp.Game;

/// <summary>Something the bot sees in the play area: where it is, where it goes, whether to spare it.</summary>
public struct BotTarget
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Radius;
    public bool Avoid;
}

/// <summary>One straight drag of the blade: pressed at <see cref="Start"/>, released at <see cref="End"/>.</summary>
public struct SwipePlan
{
    public Vector2 Start;
    public Vector2 End;
    public float Duration;
    public int ExpectedHits;
}

/// <summary>
/// Plans one swipe through a chosen fruit: tries a few directions through the point where the
/// fruit will be, keeps clear of bombs along the whole drag, and prefers the one that cuts most.
/// All in world units of the play plane; the bot turns the plan into mouse input.
/// </summary>
public sealed class SwipePlanner
{
    private const float SampleStep = 1f / 240f;

    private static readonly Vector2[] Directions =
    [
        new(1f, 0f), new(-1f, 0f), new(0.7071f, 0.7071f), new(-0.7071f, -0.7071f),
        new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0f, -1f), new(0f, 1f),
    ];

    /// <summary>Makes the planner's tables now rather than at the first plan.</summary>
    public static void Prepare() => _ = Directions.Length;

    /// <summary>Downward acceleration of the play area (units/s², negative).</summary>
    public float Gravity { get; set; } = -60f;

    /// <summary>Drag speed in world units per second.</summary>
    public float SwipeSpeed { get; set; } = 150f;

    /// <summary>How far past the fruit's edge the drag runs on each side.</summary>
    public float Overshoot { get; set; } = 7f;

    /// <summary>Clearance kept between the blade and a bomb's edge.</summary>
    public float BombMargin { get; set; } = 6f;

    /// <summary>The blade lags the pointer by about a frame; bombs are checked over that much longer.</summary>
    public float Lag { get; set; } = 1f / 60f;

    /// <summary>Half the view's width and height: swipes stay inside it.</summary>
    public Vector2 ViewHalfExtent { get; set; } = new(88f, 49f);

    public Vector2 Predict(in BotTarget target, float t) =>
        target.Position + (target.Velocity * t) + new Vector2(0f, 0.5f * Gravity * t * t);

    /// <summary>
    /// Plans a drag through <paramref name="targets"/>[<paramref name="primary"/>] that begins
    /// <paramref name="lead"/> seconds from now, aimed <paramref name="aimError"/> off its centre.
    /// False when every direction would touch a bomb.
    /// </summary>
    public bool TryPlan(ReadOnlySpan<BotTarget> targets, int primary, float lead, Vector2 aimError, out SwipePlan plan)
    {
        plan = default;
        var best = -1;
        var target = targets[primary];
        var length = 2f * (target.Radius + Overshoot);
        var duration = length / SwipeSpeed;
        var centre = Predict(target, lead + (duration * 0.5f)) + aimError;
        foreach (var d in Directions)
        {
            var start = Clamp(centre - (d * (length * 0.5f)));
            var end = Clamp(centre + (d * (length * 0.5f)));
            var span = Vector2.Distance(start, end);
            if (span < target.Radius)
            {
                continue;
            }

            var candidate = new SwipePlan { Start = start, End = end, Duration = span / SwipeSpeed };
            var hits = Evaluate(targets, lead, candidate);
            if (hits > best)
            {
                best = hits;
                candidate.ExpectedHits = hits;
                plan = candidate;
            }
        }

        return best > 0;
    }

    /// <summary>Fruit the drag would cut, or -1 if it comes near a bomb.</summary>
    public int Evaluate(ReadOnlySpan<BotTarget> targets, float lead, in SwipePlan swipe)
    {
        var hits = 0;
        var total = swipe.Duration + Lag;
        for (var j = 0; j < targets.Length; j++)
        {
            var target = targets[j];
            var reach = target.Avoid ? target.Radius + BombMargin : target.Radius * 0.8f;
            var hit = false;
            for (var t = 0f; t <= total + 1e-6f; t += SampleStep)
            {
                // A bomb may meet the pointer or the blade a frame behind it; a fruit counts only where the pointer is.
                var from = target.Avoid ? MathF.Max(0f, t - Lag) : t;
                var to = MathF.Min(t, swipe.Duration);
                var p = Predict(target, lead + t);
                if (DistanceToSegment(p, BladeAt(swipe, from), BladeAt(swipe, to)) < reach)
                {
                    hit = true;
                    break;
                }
            }

            if (!hit)
            {
                continue;
            }

            if (target.Avoid)
            {
                return -1;
            }

            hits++;
        }

        return hits;
    }

    private static Vector2 BladeAt(in SwipePlan swipe, float t) =>
        swipe.Duration <= 0f ? swipe.End : Vector2.Lerp(swipe.Start, swipe.End, Math.Clamp(t / swipe.Duration, 0f, 1f));

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, -ViewHalfExtent.X, ViewHalfExtent.X), Math.Clamp(p.Y, -ViewHalfExtent.Y, ViewHalfExtent.Y));
}
