using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// When a link could not be opened (no browser, or none in this run), puts it on the clipboard and
/// says so in a short line near the bottom of the screen. Runs on real time, so it shows over a pause.
/// </summary>
public sealed class LinkCopiedToast : Behaviour
{
    public const float ShowSeconds = 2.6f;
    public const float FadeSeconds = 0.3f;
    public const int SortOrder = 960;

    private static readonly Vector2 Size = new(900f, 86f);

    private SceneObject? _canvas;
    private Image? _card;
    private Text? _text;
    private float _elapsed;

    /// <summary>True while the line is on screen.</summary>
    public bool IsShowing => _canvas is { ActiveSelf: true };

    /// <summary>What the line says.</summary>
    public string Message => _text?.Value ?? string.Empty;

    /// <summary>The links put on the clipboard in this run, for the log and the tests.</summary>
    public int Copied { get; private set; }

    protected override void Awake()
    {
        _canvas = UiKit.Canvas(World, "Link Toast Canvas", SortOrder, Transform).SceneObject;
        var rect = UiKit.Element(_canvas.Transform, "LinkToast", UiKit.Bottom, UiKit.Bottom, new Vector2(0f, 16f), Size);
        _card = UiKit.Picture(rect, ServiceArt.RoundedRect(Size.X, Size.Y, 40f), new Color(0.12f, 0.08f, 0.05f, 0.95f));
        _card.PreserveAspect = false;
        _text = UiKit.Label(UiKit.Stretched(rect.Transform, "Text"), FrontTexts.LinkCopied, 34f, TextAnchor.MiddleCenter);
        _canvas.SetActive(false);
    }

    protected override void Update()
    {
        var failures = LinkFailures.Of(World);
        while (failures.TryTake(out var link))
        {
            Clipboard.Of(World).SetText(link);
            Copied++;
            World.Log.Info($"Link put on the clipboard: {link}");
            _elapsed = 0f;
            _canvas!.SetActive(true);
        }

        if (!IsShowing)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        var alpha = 1f - Math.Clamp((_elapsed - ShowSeconds) / FadeSeconds, 0f, 1f);
        _card!.RenderAlpha = alpha;
        _text!.RenderAlpha = alpha;
        if (_elapsed >= ShowSeconds + FadeSeconds)
        {
            _canvas!.SetActive(false);
        }
    }
}
