namespace Pulp.Engine;

/// <summary>
/// What a <see cref="Tween"/> moves: it begins when the tween's delay is over, takes each frame's
/// value, and hears when the tween ends or is stopped (a pooled target can go back then).
/// </summary>
public interface ITweenTarget
{
    /// <summary>
    /// The delay is over: gives the value to start from (the target's own value now; ignored when
    /// the tween was given <see cref="Tween.From"/>). False ends the tween before any write (the
    /// target is gone).
    /// </summary>
    bool Begin(out float start);

    /// <summary>Writes this frame's value; false when the target has gone, which ends the tween.</summary>
    bool Write(float value);

    /// <summary>The tween ended or was stopped.</summary>
    void Ended()
    {
    }
}

/// <summary>
/// A value over time: from a start to an end over a duration of game time (or real time, which
/// goes on at a time scale of 0), shaped by an <see cref="AnimationCurve"/> over t from 0 to 1
/// (linear without one): value = start + (end − start) × curve(t).
/// <para>
/// In the routine pass of each frame: first the delay, if one was given (a delay of 0 still waits
/// for the next routine pass). Then the target begins and the value at t = 0 is written at once.
/// Each later frame, t grows by the frame's time over the duration; once it reaches 1 the end
/// value is written and the tween ends, or, after <see cref="StopShortOfEnd"/>, it ends without
/// that write. A duration of 0 writes the start value and (unless stopping short) the end value
/// in the same pass, and ends.
/// </para>
/// It is a <see cref="ReusableRoutine"/> started with <c>StartRoutine</c>, so it ends with its
/// behaviour's routines: one object is begun and started again and again, or several are taken
/// from a <see cref="Pool"/>, each back in it when it ends or is stopped. Neither allocates.
/// </summary>
public sealed class Tween : ReusableRoutine
{
    private ITweenTarget? _target;
    private Clock? _clock;
    private AnimationCurve? _curve;
    private float _start;
    private float _end;
    private float _duration;
    private float _delay;
    private double _resumeAt;
    private float _t;
    private bool _hasStart;
    private bool _hasDelay;
    private bool _realTime;
    private bool _stopShort;

    /// <summary>Tweens that run side by side, reused; <paramref name="ready"/> are made now, so the first uses in play make none.</summary>
    public static RoutineSet<Tween> Pool(int ready = 0) => new(static () => new Tween(), ready);

    /// <summary>How far the tween has gone, 0 to 1 (the last t written or stepped past).</summary>
    public float Progress => _t;

    /// <summary>
    /// Sets the tween up afresh (every option back to its default): towards <paramref name="end"/>
    /// over <paramref name="seconds"/> of the clock's game time, from the target's value.
    /// </summary>
    public Tween Begin(ITweenTarget target, float end, float seconds, Clock clock)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(clock);
        _target = target;
        _clock = clock;
        _end = end;
        _duration = seconds;
        _curve = null;
        _hasStart = false;
        _hasDelay = false;
        _realTime = false;
        _stopShort = false;
        _t = 0f;
        Reset();
        return this;
    }

    /// <summary>Starts from this value instead of the target's own.</summary>
    public Tween From(float start)
    {
        _start = start;
        _hasStart = true;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's time) before the target begins.</summary>
    public Tween After(float seconds)
    {
        _delay = seconds;
        _hasDelay = true;
        return this;
    }

    /// <summary>Shapes the way from start to end by a curve over t from 0 to 1.</summary>
    public Tween Shaped(AnimationCurve curve)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>Runs on real time (unscaled, on through a pause); the delay is then checked once a frame.</summary>
    public Tween OnRealTime()
    {
        _realTime = true;
        return this;
    }

    /// <summary>Ends as soon as t reaches 1 without writing the end value, so the last write stays a step short of it.</summary>
    public Tween StopShortOfEnd()
    {
        _stopShort = true;
        return this;
    }

    public override bool MoveNext()
    {
        switch (State)
        {
            case 0:
                if (!_hasDelay)
                {
                    return First();
                }

                if (!_realTime)
                {
                    return Yield(Wait.Seconds(_delay), 1);
                }

                _resumeAt = _clock!.RealTime + _delay;
                return Yield(Wait.NextFrame, 2);
            case 1:
                return First();
            case 2:
                return _clock!.RealTime >= _resumeAt ? First() : Yield(Wait.NextFrame, 2);
            case 3:
                var dt = _realTime ? _clock!.UnscaledDeltaTime : _clock!.DeltaTime;
                _t += _duration > 0f ? dt / _duration : 1f;
                if (_t >= 1f)
                {
                    if (!_stopShort)
                    {
                        _target!.Write(ValueAt(1f));
                    }

                    return Done();
                }

                return _target!.Write(ValueAt(_t)) ? Yield(Wait.NextFrame, 3) : Done();
            default:
                return false;
        }
    }

    /// <summary>Lets go of the target (which hears it) and, when taken from a pool, goes back to it.</summary>
    public override void Dispose()
    {
        var target = _target;
        _target = null;
        _clock = null;
        _curve = null;
        target?.Ended();
        base.Dispose();
    }

    private bool First()
    {
        if (!_target!.Begin(out var start))
        {
            return Done();
        }

        if (!_hasStart)
        {
            _start = start;
        }

        _t = 0f;
        if (!_target.Write(ValueAt(0f)))
        {
            return Done();
        }

        if (_duration > 0f)
        {
            return Yield(Wait.NextFrame, 3);
        }

        if (!_stopShort)
        {
            _target.Write(ValueAt(1f));
        }

        return Done();
    }

    private float ValueAt(float t) => _start + ((_end - _start) * (_curve?.Evaluate(t) ?? t));

    private bool Done()
    {
        State = 4;
        return false;
    }
}
