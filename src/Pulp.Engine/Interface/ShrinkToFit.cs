namespace Pulp.Engine;

/// <summary>
/// Shrinks a text below its font size, never above it, until it fits its rectangle: a single line
/// to its width, wrapped text to its width and height. Measures with the layout check's metrics,
/// just before each frame is drawn (through the screen-text layer, so a string set late in the
/// frame is fitted before it shows), and only when the string or the rectangle changed.
/// </summary>
public sealed class ShrinkToFit : Behaviour
{
    /// <summary>The smallest share of the font size it may shrink to.</summary>
    public const float Floor = 0.5f;

    private Text? _text;
    private RectTransform? _rect;
    private float _fullSize;
    private int _fittedVersion = -1;
    private RectSize _fittedRect;

    /// <summary>The font size asked for; the text's own size is this or less.</summary>
    public float FullSize
    {
        get => _fullSize;
        set
        {
            _fullSize = value;
            _fittedVersion = -1;
        }
    }

    protected internal override void Awake()
    {
        _text = GetComponent<Text>();
        _rect = RectTransform.Of(SceneObject);
        if (_text is not null && _fullSize <= 0f)
        {
            _fullSize = _text.FontSize;
        }

        Fit();
    }

    protected internal override void OnEnable()
    {
        ScreenTexts.Of(World).AddFitter(this);
        Fit();
    }

    protected internal override void OnDisable() => ScreenTexts.Of(World).RemoveFitter(this);

    /// <summary>Fits now; a caller that just changed the string may call it so the next frame's check sees the fit.</summary>
    public void Fit() => Fit(InterfaceSystem.Of(World).ScreenSize);

    internal void Fit(System.Numerics.Vector2 screen)
    {
        var text = _text;
        var rectTransform = _rect;
        if (text is null || rectTransform is null || _fullSize <= 0f)
        {
            return;
        }

        // Cheap to compare every frame: the rectangle's own size and the window's stand in for its full size.
        var own = rectTransform.SizeDelta;
        var key = new RectSize(own.X, own.Y, screen.X, screen.Y);
        if (text.TextVersion == _fittedVersion && key == _fittedRect)
        {
            return;
        }

        _fittedVersion = text.TextVersion;
        _fittedRect = key;
        var size = rectTransform.Size;
        var metrics = ScreenTexts.Of(World).Metrics;
        var fontSize = _fullSize;
        for (var step = 0; step < 16; step++)
        {
            var wrap = text.WordWrap ? size.X : float.PositiveInfinity;
            var block = metrics.Measure(text.Value, fontSize, text.Spacing, wrap);
            var fits = block.X <= size.X && (!text.WordWrap || block.Y <= size.Y || block.Y <= fontSize * 1.01f);
            if (fits || fontSize <= _fullSize * Floor)
            {
                break;
            }

            fontSize = MathF.Max(_fullSize * Floor, fontSize * 0.95f);
        }

        text.FontSize = fontSize;
    }

    private readonly record struct RectSize(float Width, float Height, float ScreenWidth, float ScreenHeight);
}
