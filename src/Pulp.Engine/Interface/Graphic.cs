namespace Pulp.Engine;

/// <summary>
/// Base of everything an interface canvas draws. Besides its colour a graphic has a render
/// alpha (what cross-fades move) and a tint (what a control's pressed and hover states set);
/// the drawn colour is colour × tint, with alpha × render alpha × the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fading;
    private bool _fadeUnscaled;

    public Color Color { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha multiplier that <see cref="CrossFadeAlpha"/> animates.</summary>
    public float RenderAlpha { get; set; } = 1f;

    /// <summary>Colour multiplier set by a control's transition.</summary>
    public Color Tint { get; set; } = new(1f, 1f, 1f, 1f);

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public bool IsCrossFading => _fading;

    /// <summary>
    /// Moves the render alpha from its current value to <paramref name="alpha"/> over
    /// <paramref name="duration"/> seconds of game time, or of real time when
    /// <paramref name="ignoreTimeScale"/> is set (so it runs while the game is paused).
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            RenderAlpha = alpha;
            _fading = false;
            return;
        }

        _fadeFrom = RenderAlpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        _fading = true;
    }

    /// <summary>The colour to draw, before canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * RenderAlpha);
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void Update() => AdvanceFade();

    private void AdvanceFade()
    {
        if (!_fading)
        {
            return;
        }

        _fadeElapsed += _fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        RenderAlpha = _fadeFrom + ((_fadeTo - _fadeFrom) * t);
        if (t >= 1f)
        {
            _fading = false;
        }
    }
}
