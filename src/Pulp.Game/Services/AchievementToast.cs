using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A small card that slides down from the top of the screen when an achievement completes, stays a
/// moment and slides back; several wait their turn. Runs on real time, so it shows over a paused game.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 2.6f;
    public const int SortOrder = 950;

    private const float Width = 760f;
    private const float Height = 150f;
    private const float ShownY = -24f;
    /// <summary>
    /// Offset from the screen's top edge: 150 + 40 = 190 leaves the hidden card's lower edge 40
    /// units above it.
    /// </summary>
    private const float HiddenY = Height + 40f;

    /// <summary>
    /// Eight is only the initial capacity; the queue grows beyond it.
    /// </summary>
    private readonly Queue<Achievement> _waiting = new(8);
    private SceneObject? _canvas;
    private RectTransform? _card;
    private Text? _title;
    private Text? _description;
    private float _elapsed;
    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that Awake added; null until Awake has
    /// subscribed.
    /// </summary>
    private Action<string>? _completed;

    /// <summary>The achievement on screen now, or null.</summary>
    public Achievement? Showing { get; private set; }

    /// <summary>
    /// Leaves out the achievement on screen, which has already been dequeued.
    /// </summary>
    public int Waiting => _waiting.Count;

    /// <summary>
    /// True while a toast is in sight or about to be: not while the screen-text layer holds it out
    /// of sight because a panel at rest leaves it no place (it shows once the panel has gone).
    /// </summary>
    public bool InSight => Showing is not null ? !ScreenTexts.Of(World).IsHeld(_card!) : _waiting.Count > 0;

    /// <summary>
    /// Only queues, so a card in progress is never cut short; throws on null.
    /// </summary>
    public void Show(Achievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        _waiting.Enqueue(achievement);
    }

    protected override void Awake()
    {
        _canvas = UiKit.Canvas(World, "Achievement Canvas", SortOrder, Transform).SceneObject;
        var canvas = _canvas.Transform;
        _card = UiKit.Element(canvas, "Toast", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, HiddenY), new Vector2(Width, Height));
        UiKit.Picture(_card, ServiceArt.RoundedRect(Width, Height, 40f), new Color(0.12f, 0.08f, 0.05f, 0.95f)).PreserveAspect = false;
        var badge = UiKit.Element(_card.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(100f, 100f));
        UiKit.Picture(badge, ServiceArt.Disc, LeaderboardLayout.Gold);
        var star = UiKit.Element(badge.Transform, "Star", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(70f, 70f));
        UiKit.Picture(star, ServiceArt.Star, new Color(0.5f, 0.28f, 0.05f));
        UiKit.Label(UiKit.Element(_card.Transform, "Kind", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -14f), new Vector2(580f, 36f)), "ACHIEVEMENT UNLOCKED", 26f, TextAnchor.MiddleLeft, LeaderboardLayout.Dim);
        _title = UiKit.Label(UiKit.Element(_card.Transform, "Title", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -48f), new Vector2(580f, 56f)), string.Empty, 50f, TextAnchor.MiddleLeft, LeaderboardLayout.Gold);
        _description = UiKit.Label(UiKit.Element(_card.Transform, "Description", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -104f), new Vector2(580f, 36f)), string.Empty, 28f, TextAnchor.MiddleLeft);

        // Their keys come with the first achievement, in play: the behaviours are there already.
        LocalizedText.For(_title);
        LocalizedText.For(_description);
        // The first slide asks the canvas chain for its root; asked here, the runtime's first-time
        // type checks for it happen with the scene, not with the first achievement.
        _card.AnchoredPosition = _card.AnchoredPosition;
        ScreenTexts.Of(World).Add(_card, ScreenTextRole.Floating);
        _canvas.SetActive(false);
        _completed = OnCompleted;
        LocalSocialService.Of(World).AchievementCompleted += _completed;
    }

    protected override void OnDestroy()
    {
        if (_completed is not null)
        {
            LocalSocialService.Of(World).AchievementCompleted -= _completed;
        }
    }

    protected override void Update()
    {
        if (Showing is null)
        {
            if (!_waiting.TryDequeue(out var next))
            {
                return;
            }

            Showing = next;
            _elapsed = 0f;
            _title!.Value = next.Title;
            _description!.Value = next.Description;
            UiKit.Localize(_title, next.Title);
            UiKit.Localize(_description, next.Description);
            _canvas!.SetActive(true);
        }

        // Held out of sight while a panel leaves it no place: the toast waits, its time standing still.
        if (!ScreenTexts.Of(World).IsHeld(_card!))
        {
            _elapsed += Time.UnscaledDeltaTime;
        }

        var total = SlideSeconds + HoldSeconds + SlideSeconds;
        var t = _elapsed < SlideSeconds ? _elapsed / SlideSeconds
            : _elapsed < SlideSeconds + HoldSeconds ? 1f
            : 1f - ((_elapsed - SlideSeconds - HoldSeconds) / SlideSeconds);
        var eased = 1f - ((1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f)));
        _card!.AnchoredPosition = new Vector2(0f, HiddenY + ((ShownY - HiddenY) * eased));
        if (_elapsed >= total)
        {
            Showing = null;
            _canvas!.SetActive(false);
        }
    }

    /// <summary>
    /// An id that the achievement table doesn't know is ignored.
    /// </summary>
    private void OnCompleted(string id)
    {
        if (Achievements.Find(id) is { } achievement)
        {
            Show(achievement);
        }
    }
}
