using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Says where a saved replay went: a card in the bottom right corner with "REPLAY SAVED", the
/// file's name and its folder (or that it could not be saved, and why). It floats on the
/// screen-text layer like the link card, and runs on real time, so it shows over a pause.
/// </summary>
public sealed class ReplaySavedCard : Behaviour
{
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 0.3f;
    public const int SortOrder = 961;

    // As narrow as the link card, so it stands beside the end panel, where SAVE REPLAY is pressed.
    private static readonly Vector2 Size = new(380f, 170f);

    private SceneObject? _canvas;
    private RectTransform? _rect;
    private Image? _card;
    private Text? _title;
    private Text? _name;
    private Text? _folder;
    private CardFade _fade = new(ShowSeconds, FadeSeconds);

    public bool IsShowing => _canvas is { ActiveSelf: true };

    internal RectTransform Card => _rect!;

    /// <summary>The last outcome shown.</summary>
    public SaveOutcome Shown { get; private set; }

    protected override void Awake()
    {
        _canvas = UiKit.Canvas(World, "Replay Saved Canvas", SortOrder, Transform).SceneObject;
        _rect = UiKit.Element(_canvas.Transform, "ReplaySaved", UiKit.BottomRight, UiKit.BottomRight, new Vector2(-16f, 16f), Size);
        _card = UiKit.Picture(_rect, ServiceArt.RoundedRect(Size.X, Size.Y, 40f), new Color(0.12f, 0.08f, 0.05f, 0.95f));
        _card.PreserveAspect = false;
        var r = _rect.Transform;
        _title = UiKit.Label(UiKit.Element(r, "Title", UiKit.Centre, UiKit.Centre, new Vector2(0f, 46f), new Vector2(Size.X - 40f, 50f)), "REPLAY SAVED", 32f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        _name = Line(r, "Name", -6f, 28f, Color.White);
        _folder = Line(r, "Folder", -50f, 24f, new Color(0.85f, 0.8f, 0.75f));
        ScreenTexts.Of(World).Add(_rect, ScreenTextRole.Floating);
        _canvas.SetActive(false);

        // News of a save belongs to the screen it was made on; one held out of sight there is not carried on.
        World.Scenes.Loaded += Hide;
    }

    protected override void OnDestroy() => World.Scenes.Loaded -= Hide;

    protected override void Update()
    {
        var saves = ReplaySaves.Of(World);
        while (saves.TryTake(out var outcome))
        {
            Present(outcome);
        }

        if (!IsShowing)
        {
            return;
        }

        var showing = _fade.Advance(World, _rect!, out var alpha);
        _card!.RenderAlpha = alpha;
        _title!.RenderAlpha = alpha;
        _name!.RenderAlpha = alpha;
        _folder!.RenderAlpha = alpha;
        if (!showing)
        {
            _canvas!.SetActive(false);
        }
    }

    private void Present(SaveOutcome outcome)
    {
        Shown = outcome;
        if (outcome.Path is { } path)
        {
            LocalizedText.Set(_title!, ReplayTextKeys.ReplaySaved);
            _name!.Value = Path.GetFileName(path);
            _folder!.Value = Path.GetDirectoryName(path) ?? string.Empty;
        }
        else
        {
            LocalizedText.Set(_title!, outcome.NotPlayable ? ReplayTextKeys.ReplayNotPlayable : ReplayTextKeys.ReplayNotSaved);
            _name!.Value = outcome.Problem ?? string.Empty;
            _folder!.Value = string.Empty;
        }

        _fade.Restart();
        _canvas!.SetActive(true);
    }

    private void Hide(SceneDefinition scene) => _canvas?.SetActive(false);

    private static Text Line(Transform card, string name, float y, float size, Color color)
    {
        var text = UiKit.Label(UiKit.Element(card, name, UiKit.Centre, UiKit.Centre, new Vector2(0f, y), new Vector2(Size.X - 40f, 40f)), string.Empty, size, TextAnchor.MiddleCenter, color);
        text.WordWrap = false;
        return text;
    }
}
