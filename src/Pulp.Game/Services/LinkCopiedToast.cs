using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// When a link could not be opened (no browser, or none in this run), puts it on the clipboard and
/// says so in a short card in the bottom right corner, beside a panel in a landscape window and under
/// it in a portrait one. It floats on the screen-text layer: where a panel leaves no place it waits
/// out of sight, its time standing still. Runs on real time, so it shows over a pause.
/// </summary>
public sealed class LinkCopiedToast : Behaviour
{
    public const float ShowSeconds = 2.6f;
    public const float FadeSeconds = 0.3f;
    public const int SortOrder = 960;

    // Narrow enough to stand beside the pause panel in a 16:9 window; two lines.
    private static readonly Vector2 Size = new(380f, 104f);

    private SceneObject? _canvas;
    private RectTransform? _rect;
    private Image? _card;
    private Text? _text;
    private CardFade _fade = new(ShowSeconds, FadeSeconds);

    /// <summary>True while the line is on screen.</summary>
    public bool IsShowing => _canvas is { ActiveSelf: true };

    /// <summary>What the line says.</summary>
    public string Message => _text?.Value ?? string.Empty;

    /// <summary>The links put on the clipboard in this run, for the log and the tests.</summary>
    public int Copied { get; private set; }

    protected override void Awake()
    {
        _canvas = UiKit.Canvas(World, "Link Toast Canvas", SortOrder, Transform).SceneObject;
        var rect = UiKit.Element(_canvas.Transform, "LinkToast", UiKit.BottomRight, UiKit.BottomRight, new Vector2(-16f, 16f), Size);
        _rect = rect;
        _card = UiKit.Picture(rect, ServiceArt.RoundedRect(Size.X, Size.Y, 40f), new Color(0.12f, 0.08f, 0.05f, 0.95f));
        _card.PreserveAspect = false;
        var line = UiKit.Element(rect.Transform, "Text", UiKit.Centre, UiKit.Centre, Vector2.Zero, Size - new Vector2(36f, 16f));
        _text = UiKit.Label(line, FrontTexts.LinkCopied, 30f, TextAnchor.MiddleCenter);
        ScreenTexts.Of(World).Add(rect, ScreenTextRole.Floating);
        _canvas.SetActive(false);

        // Held out of sight behind a panel, the line would otherwise surface on the next screen, out of context.
        World.Scenes.Loaded += Hide;
    }

    protected override void OnDestroy() => World.Scenes.Loaded -= Hide;

    protected override void Update()
    {
        var failures = LinkFailures.Of(World);
        while (failures.TryTake(out var link))
        {
            Clipboard.Of(World).SetText(link);
            Copied++;
            World.Log.Info($"Link put on the clipboard: {link}");
            _fade.Restart();
            _canvas!.SetActive(true);
        }

        if (!IsShowing)
        {
            return;
        }

        var showing = _fade.Advance(World, _rect!, out var alpha);
        _card!.RenderAlpha = alpha;
        _text!.RenderAlpha = alpha;
        if (!showing)
        {
            _canvas!.SetActive(false);
        }
    }

    private void Hide(SceneDefinition scene) => _canvas?.SetActive(false);
}
