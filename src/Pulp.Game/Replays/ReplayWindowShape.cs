using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Gives a watched replay the shape of the window it was recorded in. A round replays exactly at
/// its recorded aspect only (the camera's width and the pointer's place follow the view), so for
/// the replay the window takes the size of exactly that aspect nearest its own, and goes back
/// after it. A window that cannot change (fullscreen, maximised, none at all) plays the replay in
/// its own shape, where the blade may cut differently. One per world, kept across watch-agains.
/// </summary>
internal sealed class ReplayWindowShape
{
    /// <summary>Real seconds the system gets to apply a size before the replay starts anyway.</summary>
    public const float Patience = 1f;

    /// <summary>Neither side smaller: a file's odd shape never makes the window a sliver.</summary>
    public const int Smallest = 200;

    private readonly World _world;
    private (int Width, int Height)? _before;
    private (int Width, int Height) _recorded;
    private float _waited;

    private ReplayWindowShape(World world) => _world = world;

    /// <summary>True while the window is asked for the replay's shape and has not taken it yet.</summary>
    public bool Waiting { get; private set; }

    public static ReplayWindowShape Of(World world) => world.Services.GetOrAdd(world, static w => new ReplayWindowShape(w));

    /// <summary>
    /// The size of exactly the recorded aspect nearest the current height within the largest (and
    /// no side under <see cref="Smallest"/>), or null when the window already has that aspect or no
    /// such size fits.
    /// </summary>
    public static (int Width, int Height)? SizeFor(int recordedWidth, int recordedHeight, int width, int height, int maxWidth, int maxHeight)
    {
        if (recordedWidth <= 0 || recordedHeight <= 0 || SameAspect(recordedWidth, recordedHeight, width, height))
        {
            return null;
        }

        var g = Gcd(recordedWidth, recordedHeight);
        var (a, b) = (recordedWidth / g, recordedHeight / g);
        (int, int)? best = null;
        var distance = long.MaxValue;
        for (long n = 1; n * a <= maxWidth && n * b <= maxHeight; n++)
        {
            if (n * a < Smallest || n * b < Smallest)
            {
                continue;
            }

            var d = Math.Abs((n * b) - height);
            if (d < distance)
            {
                distance = d;
                best = ((int)(n * a), (int)(n * b));
            }
        }

        return best;
    }

    /// <summary>Asks the window for the shape of the replay's first frame; <see cref="Waiting"/> until it has it.</summary>
    public void Request(Replay replay)
    {
        Waiting = false;
        if (replay.Frames.Length == 0 || _world.Services.Get<IWindowShaper>() is not { } shaper)
        {
            return;
        }

        var screen = Screen.Of(_world);
        _recorded = (replay.Frames[0].Width, replay.Frames[0].Height);
        var (maxWidth, maxHeight) = shaper.Largest;
        var own = (screen.Width, screen.Height);
        if (SizeFor(_recorded.Width, _recorded.Height, screen.Width, screen.Height, maxWidth, maxHeight) is not { } size
            || !shaper.TryResize(size.Width, size.Height))
        {
            return;
        }

        _before ??= own;
        _waited = 0f;
        Waiting = true;
    }

    /// <summary>A shown frame while waiting: done once the window has the shape, or after <see cref="Patience"/>.</summary>
    public void Tick(float realSeconds)
    {
        if (!Waiting)
        {
            return;
        }

        var screen = Screen.Of(_world);
        if (SameAspect(_recorded.Width, _recorded.Height, screen.Width, screen.Height))
        {
            Waiting = false;
            return;
        }

        _waited += realSeconds;
        if (_waited >= Patience)
        {
            Waiting = false;
            _world.Log.Info($"The window did not take the replay's {_recorded.Width}x{_recorded.Height} shape; it plays in {screen.Width}x{screen.Height}, where the blade may cut differently.");
        }
    }

    /// <summary>The replay is left: the window goes back to the size it had before it.</summary>
    public void Restore()
    {
        Waiting = false;
        if (_before is { } size && _world.Services.Get<IWindowShaper>() is { } shaper)
        {
            shaper.TryResize(size.Width, size.Height);
        }

        _before = null;
    }

    private static bool SameAspect(int w1, int h1, int w2, int h2) => (long)w1 * h2 == (long)w2 * h1;

    private static int Gcd(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
