namespace Pulp.Engine;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>All three scale axes at once.</summary>
    Scale,

    /// <summary>Local rotation about z, in degrees.</summary>
    RotationZ,

    /// <summary>Alpha of the target's graphic colour (text, image, raw image).</summary>
    GraphicAlpha,

    /// <summary>Alpha of the target's canvas group.</summary>
    CanvasGroupAlpha,
}

/// <summary>One curve driving one property of one object (local values).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(SceneObject? target, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Target = target;
        Property = property;
        Curve = curve;
    }

    /// <summary>The animated object; null means the animator's own object.</summary>
    public SceneObject? Target { get; }

    public AnimatedProperty Property { get; }

    public AnimationCurve Curve { get; }
}

/// <summary>A move to another state when a trigger is set.</summary>
public readonly record struct AnimatorTransition(int TriggerHash, string Destination);

/// <summary>
/// A named state of an animator: tracks sampled at the state's time, a length, whether it
/// loops, the state that follows when it ends, and trigger transitions out of it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BaseLayerName + "." + name);
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    /// <summary>Seconds of one pass; 0 takes the longest track.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>The state entered when a non-looping pass ends; null stays on the last frame.</summary>
    public string? Next { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal float EffectiveLength
    {
        get
        {
            if (Length > 0f)
            {
                return Length;
            }

            var longest = 0f;
            foreach (var track in _tracks)
            {
                longest = MathF.Max(longest, track.Curve.Duration);
            }

            return longest;
        }
    }

    public AnimatorState Animate(AnimatedProperty property, AnimationCurve curve, SceneObject? target = null)
    {
        _tracks.Add(new AnimationTrack(target, property, curve));
        return this;
    }

    public AnimatorState OnTrigger(string trigger, string destination)
    {
        _transitions.Add(new AnimatorTransition(Animator.StringToHash(trigger), destination));
        return this;
    }

    public AnimatorState Then(string next)
    {
        Next = next;
        return this;
    }
}

/// <summary>A snapshot of the current state of an animator layer.</summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True for the state's short name or its full path ("Base Layer.Name").</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}
