namespace Pulp.Engine;

/// <summary>
/// The size of the drawing surface in pixels. The window backend keeps it current; the headless
/// host leaves the default or a test sets it. Cameras read their aspect from it.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;

    private int _width = DefaultWidth;
    private int _height = DefaultHeight;

    public int Width
    {
        get => _width;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (_width != value)
            {
                _width = value;
                Version++;
            }
        }
    }

    public int Height
    {
        get => _height;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (_height != value)
            {
                _height = value;
                Version++;
            }
        }
    }

    /// <summary>Counts size changes, so layouts cached for one size know when to redo.</summary>
    internal int Version { get; private set; }

    public float Aspect => (float)_width / _height;

    /// <summary>Whether the window has the keyboard focus; true headless.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>How often the window has lost the focus or been minimised; a game compares it between frames.</summary>
    public int FocusLosses { get; private set; }

    /// <summary>The host reports the window's focus; a change from focused to not counts as a loss.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus && !focused)
        {
            FocusLosses++;
        }

        HasFocus = focused;
    }

    /// <summary>The host reports the drawing surface's size.</summary>
    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The world's screen, registered with the default size on first use.</summary>
    public static Screen Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var screen = world.Services.Get<Screen>();
        if (screen is null)
        {
            screen = new Screen();
            world.Services.Set(screen);
        }

        return screen;
    }
}
