namespace Pulp.Engine;

/// <summary>
/// Frame time of one world. The frame loop advances it; components read it.
/// A long real frame is clamped so that a stall never turns into a burst of game time.
/// </summary>
public sealed class Clock
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaxFrameSeconds = 0.1f;
    public const int MaxFixedStepsPerFrame = 5;

    private float _timeScale = 1f;
    private float _deltaTime;
    private int _holds;

    /// <summary>Scale of game time against real time; 0 stands game time still.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>
    /// True while something laid over the game (an ad card) holds game time still. The time
    /// scale is left as it is, so whatever the game sets meanwhile applies once the hold ends.
    /// </summary>
    public bool IsHeld => _holds > 0;

    /// <summary>Stands game time still until the matching <see cref="ReleaseHold"/>; holds nest.</summary>
    public void Hold() => _holds++;

    public void ReleaseHold()
    {
        if (_holds > 0)
        {
            _holds--;
        }
    }

    /// <summary>Game seconds of this frame (scaled).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame after the clamp, unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the world started (clamped frames).</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time as a float, for components.</summary>
    public float Time => (float)GameTime;

    public long FrameCount { get; private set; }

    /// <summary>True while fixed steps run; DeltaTime then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Sets the totals of game and real time, before anything waits on them: a world made to play a
    /// replay starts at the time its round started, so sums of frame times round as they did.
    /// </summary>
    public void Restore(double gameTime, double realTime)
    {
        GameTime = double.IsFinite(gameTime) && gameTime >= 0 ? gameTime : 0;
        RealTime = double.IsFinite(realTime) && realTime >= 0 ? realTime : 0;
    }

    internal void Advance(float realSeconds)
    {
        if (!(realSeconds >= 0f))
        {
            realSeconds = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realSeconds, MaxFrameSeconds);
        _deltaTime = _holds > 0 ? 0f : UnscaledDeltaTime * _timeScale;
        GameTime += _deltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
