/*
 * Each frame Update scales the elapsed time by Speed and hands it to Advance, which follows a
 * triggered transition, moves the current state's clock on or goes to the follow-up state, and
 * then writes the curve values to the target objects. The playback position is _current and _time
 * together; Enter is where the state changes, and it samples at once so the targets show the new
 * state without waiting a frame. States and triggers are matched by the hash from StringToHash,
 * not by their text.
 */
using System.Numerics;

namespace Pulp.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: runs while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays named states that move, scale, turn and fade objects along curves. Triggers stay set
/// until a transition of the current state consumes them or they are reset. The first state
/// added is the default, entered whenever the animator is enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayerName = "Base Layer";

    /// <summary>
    /// Order matters: the first entry is the fallback start state, and FindState returns the first
    /// match.
    /// </summary>
    private readonly List<AnimatorState> _states = [];
    /// <summary>
    /// A set, so a trigger raised twice before it is consumed counts once.
    /// </summary>
    private readonly HashSet<int> _triggers = new(8);
    private AnimatorState? _current;
    /// <summary>
    /// Position within the current state, in seconds of its curves.
    /// </summary>
    private float _time;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public float Speed { get; set; } = 1f;

    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState? CurrentState => _current;

    /// <summary>32-bit FNV-1a of the name's UTF-8 bytes: the same value in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<byte> buffer = stackalloc byte[4];
        unchecked
        {
            var hash = 2166136261u;
            // Going by rune keeps surrogate pairs together, so four bytes hold any one encoded
            // character.
            foreach (var rune in name.EnumerateRunes())
            {
                var count = rune.EncodeToUtf8(buffer);
                for (var i = 0; i < count; i++)
                {
                    hash = (hash ^ buffer[i]) * 16777619u;
                }
            }

            return (int)hash;
        }
    }

    public AnimatorState AddState(string name, float length = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = new AnimatorState(name, length, loop);
        _states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name) => FindState(StringToHash(name));

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
        {
            // Either form finds the state: its bare name, or the name prefixed with "Base Layer.".
            if (s.ShortNameHash == hash || s.FullPathHash == hash)
            {
                return s;
            }
        }

        return null;
    }

    public void SetTrigger(string name) => _triggers.Add(StringToHash(name));

    public void SetTrigger(int hash) => _triggers.Add(hash);

    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>Enters the state at once, from its start (an unknown name is ignored).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        _ = layer;
        var state = FindState(stateHash);
        if (state is null)
        {
            return;
        }

        // The fraction is not clamped: 1.5 on a state of 2 seconds starts at 3, and the next
        // Advance wraps or ends it.
        Enter(state, normalizedTime * state.EffectiveLength);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        _ = layer;
        if (_current is null)
        {
            return default;
        }

        var length = _current.EffectiveLength;
        // A state without length reports 1, as if finished, which also avoids dividing by zero.
        var normalized = length > 0f ? _time / length : 1f;
        return new AnimatorStateInfo(_current.FullPathHash, _current.ShortNameHash, normalized, length, _current.Loop);
    }

    protected internal override void OnEnable()
    {
        // A DefaultState that names no known state falls back to the first one added.
        var start = DefaultState is not null ? FindState(DefaultState) : null;
        start ??= _states.Count > 0 ? _states[0] : null;
        // Triggers raised before enabling are dropped, so they cannot pull the animator out of its
        // start state.
        _triggers.Clear();
        if (start is not null)
        {
            Enter(start, 0f);
        }
    }

    protected internal override void Update()
    {
        var dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt * Speed);
    }

    /// <summary>Steps the animator by a time delta; the frame loop calls it each frame.</summary>
    internal void Advance(float dt)
    {
        // Covers states that were added only after OnEnable ran.
        if (_current is null && _states.Count > 0)
        {
            Enter(_states[0], 0f);
        }

        if (_current is null)
        {
            return;
        }

        // Transitions come before the clock, so a trigger acts even on a state that has ended and
        // is holding its last frame. This frame's dt is not spent on the new state, which shows
        // its start.
        if (TryTransition())
        {
            Sample();
            return;
        }

        _time += dt * _current.Speed;
        var length = _current.EffectiveLength;
        if (_time >= length)
        {
            if (_current.Loop && length > 0f)
            {
                // Keeps the overshoot so loops stay in step: with length 2, a time of 2.3 becomes
                // 0.3.
                _time %= length;
            }
            else if (_current.Next is not null && FindState(_current.Next) is { } next)
            {
                // Unlike a loop, the follow-up starts at exactly 0 and the overshoot is dropped. A
                // looping state of zero length comes here too.
                Enter(next, 0f);
                return;
            }
            else
            {
                // Holding at the end still samples every frame, so the tracks overwrite what other
                // code writes to the same properties.
                _time = length;
            }
        }

        Sample();
    }

    private bool TryTransition()
    {
        var transitions = _current!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // Order of the list decides when several triggers are set; those not reached stay set
            // for the next state. Removal comes before the lookup, so the trigger is used up even
            // if no state has the destination's name.
            if (_triggers.Remove(t.TriggerHash))
            {
                var destination = FindState(t.Destination);
                if (destination is not null)
                {
                    Enter(destination, 0f);
                    return true;
                }
            }
        }

        return false;
    }

    private void Enter(AnimatorState state, float time)
    {
        _current = state;
        _time = time;
        // Tracks of the state just left are not reset: a property the new state does not animate
        // keeps its last value.
        Sample();
    }

    private void Sample()
    {
        var state = _current!;
        var tracks = state.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.Target ?? SceneObject;
            if (target.IsDestroyed)
            {
                continue;
            }

            // Tracks apply in order, so when two drive the same property of one object, the later
            // one wins.
            Apply(target, track.Property, track.Curve.Evaluate(_time));
        }
    }

    private static void Apply(SceneObject target, AnimatedProperty property, float value)
    {
        var t = target.Transform;
        switch (property)
        {
            case AnimatedProperty.PositionX:
                // Replaces one axis and keeps the others, so separate X, Y and Z tracks can
                // combine on one object.
                t.LocalPosition = t.LocalPosition with { X = value };
                break;
            case AnimatedProperty.PositionY:
                t.LocalPosition = t.LocalPosition with { Y = value };
                break;
            case AnimatedProperty.PositionZ:
                t.LocalPosition = t.LocalPosition with { Z = value };
                break;
            case AnimatedProperty.ScaleX:
                t.LocalScale = t.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                t.LocalScale = t.LocalScale with { Y = value };
                break;
            case AnimatedProperty.ScaleZ:
                t.LocalScale = t.LocalScale with { Z = value };
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = new Vector3(value);
                break;
            case AnimatedProperty.RotationZ:
                var euler = t.LocalEulerAngles;
                t.LocalEulerAngles = euler with { Z = value };
                break;
            case AnimatedProperty.GraphicAlpha:
                var graphic = target.GetComponent<Graphic>();
                // A target without the needed component is passed over, here and for the canvas
                // group. Only alpha changes; the rest of the colour stays.
                if (graphic is not null)
                {
                    var c = graphic.Color;
                    c.A = value;
                    graphic.Color = c;
                }

                break;
            case AnimatedProperty.CanvasGroupAlpha:
                var group = target.GetComponent<CanvasGroup>();
                if (group is not null)
                {
                    group.Alpha = value;
                }

                break;
        }
    }
}
