using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Draws the house network's cards over the game. While a card is up the game underneath is held
/// (<see cref="GameHold"/>), so the round stands exactly as it was.
/// Interstitials close with their buttons or Escape; the video runs 5 s and can be skipped after 2 s.
/// </summary>
public sealed class HouseAdCards : Behaviour, IAdPresenter
{
    public const float VideoSeconds = 5f;
    public const float VideoSkipAfter = 2f;

    /// <summary>Under --autoplay nobody is there to close a card.</summary>
    public const float AutoplayCloseAfter = 2.5f;

    private const float BallPeriod = 2f;
    private const float BallFlight = 1.8f;
    private const float LogoAt = 3.1f;

    internal static readonly string[] SkipCountdown = [TextKeys.SkipIn2, TextKeys.SkipIn1, TextKeys.SkipNow];

    private AdCardViews? _views;
    private GameHold? _hold;
    private int _card = -1;
    private int _skipShown = -1;

    public bool IsPresenting { get; private set; }

    public AdFormat Format { get; private set; }

    /// <summary>Real seconds the current card has been up.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Which interstitial card is showing (an index into the card table), or -1.</summary>
    public int CardIndex => IsPresenting && Format == AdFormat.Interstitial ? _card : -1;

    internal string? CardName => CardIndex >= 0 ? AdCardLayout.Cards[_card].Name : null;

    public bool CanSkip => IsPresenting && (Format == AdFormat.Interstitial || Elapsed >= VideoSkipAfter);

    private bool Autoplay => World.Services.Get<RunControl>()?.Autoplay == true;

    public void Present(AdFormat format)
    {
        if (IsPresenting || _views is null)
        {
            HouseAdNetwork.Of(World).CardClosed();
            return;
        }

        IsPresenting = true;
        Format = format;
        Elapsed = 0f;
        _hold!.Begin();
        _views.Root.SetActive(true);
        _views.Interstitial.SetActive(format == AdFormat.Interstitial);
        _views.Video.SetActive(format == AdFormat.Video);
        if (format == AdFormat.Interstitial)
        {
            _card = NextCard(_card);
            for (var i = 0; i < _views.Cards.Length; i++)
            {
                _views.Cards[i].SetActive(i == _card);
            }

            World.Log.Info($"House card: {AdCardLayout.Cards[_card].Title}");
        }
        else
        {
            _skipShown = -1;
            AnimateVideo(0f);
            World.Log.Info("House card: the video");
        }
    }

    /// <summary>Takes the card away (its close button, skip, Escape, or the end of the video).</summary>
    public void CloseCard()
    {
        if (!IsPresenting)
        {
            return;
        }

        IsPresenting = false;
        _views!.Root.SetActive(false);
        _hold!.EndNextFrame();
        HouseAdNetwork.Of(World).CardClosed();
    }

    private void CloseIfAllowed()
    {
        if (CanSkip)
        {
            CloseCard();
        }
    }

    protected override void Awake()
    {
        _views = AdCardLayout.Build(SceneObject);

        // Enter or a pad's A on the focused button closes the card, once it may be closed.
        var close = FocusParts.Pressable(_views.Close, CloseIfAllowed);
        var action = FocusParts.Pressable(_views.Action, CloseIfAllowed);
        var skip = FocusParts.Pressable(_views.Skip, CloseIfAllowed);
        FocusParts.Scope(_views.Root, FocusPriorities.Card, action, close, action, skip);
        _hold = new GameHold(World);
        HouseAdNetwork.Of(World).Presenter = this;
        _card = HouseAdNetwork.Of(World).Random.Range(0, AdCardLayout.Cards.Length) - 1;
    }

    protected override void OnDestroy()
    {
        var network = HouseAdNetwork.Of(World);
        if (network.Presenter == this)
        {
            network.Presenter = null;
        }

        _hold?.Release();
    }

    protected override void Update()
    {
        _hold!.Tick();
        if (!IsPresenting)
        {
            return;
        }

        Elapsed += Time.UnscaledDeltaTime;
        _hold.Keep();
        if (Format == AdFormat.Video)
        {
            AnimateVideo(Elapsed);
            if (Elapsed >= VideoSeconds)
            {
                CloseCard();
                return;
            }
        }

        var input = World.Input;
        var clicked = input.GetMouseButtonUp(0) ? input.MousePosition : new Vector2(float.NaN);
        var views = _views!;
        var asked = input.GetKeyDown(Key.Escape)
            || (Format == AdFormat.Interstitial && (views.Close.ContainsScreenPoint(clicked) || views.Action.ContainsScreenPoint(clicked)))
            || (Format == AdFormat.Video && views.Skip.ContainsScreenPoint(clicked))
            || (Format == AdFormat.Interstitial && Autoplay && Elapsed >= AutoplayCloseAfter);
        if (asked && CanSkip)
        {
            CloseCard();
        }
    }

    private int NextCard(int previous)
    {
        var playing = GameController.Of(World) is { IsDestroyed: false } controller ? controller.gameModes : (GameModes?)null;
        return NextCard(previous, playing);
    }

    /// <summary>
    /// The card after <paramref name="previous"/> that fits: never an invitation to the mode being
    /// played, never a tip about another mode.
    /// </summary>
    internal static int NextCard(int previous, GameModes? playing)
    {
        var n = AdCardLayout.Cards.Length;
        var next = (previous + 1 + n) % n;
        for (var tried = 0; tried < n && !Fits(AdCardLayout.Cards[next], playing); tried++)
        {
            next = (next + 1) % n;
        }

        return next;
    }

    internal static bool Fits(HouseCard card, GameModes? playing) =>
        (card.Mode is null || card.Mode != playing) && (card.TipFor is null || card.TipFor == playing);

    private void AnimateVideo(float t)
    {
        var views = _views!;
        views.Progress.FillAmount = Math.Clamp(t / VideoSeconds, 0f, 1f);
        var skip = t >= VideoSkipAfter ? 2 : Math.Min((int)t, 1);
        if (skip != _skipShown)
        {
            _skipShown = skip;
            LocalizedText.Set(views.SkipText, SkipCountdown[skip]);
        }

        // Fruit thrown up across the screen one after another, again and again, cut as they turn.
        for (var i = 0; i < views.Balls.Length; i++)
        {
            var since = t - (i * 0.5f);
            var local = since < 0f ? -1f : (since % BallPeriod) / BallFlight;
            var ball = views.Balls[i];
            ball.SceneObject.SetActive(local is >= 0f and <= 1f);
            if (local is >= 0f and <= 1f)
            {
                var x = -420f + (i * 280f) + (local * 160f * (i % 2 == 0 ? 1f : -1f));
                var y = -300f + (4f * 360f * local * (1f - local));
                ball.AnchoredPosition = new Vector2(x, y);
                // Squashed once cut at the top of the flight.
                var cut = local > 0.5f ? (local - 0.5f) * 2f : 0f;
                ball.Transform.LocalScale = new Vector3(1f + (cut * 0.5f), 1f - (cut * 0.55f), 1f);
            }
        }

        var slashT = ((t + 0.45f) % 0.5f) / 0.18f;
        views.Slash.SceneObject.SetActive(t > 0.5f && t < LogoAt && slashT <= 1f);
        views.Slash.AnchoredPosition = new Vector2(0f, 60f - (slashT * 60f));
        views.Slash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.22f);

        for (var i = 0; i < views.Words.Length; i++)
        {
            var appear = i == views.Words.Length - 1 ? LogoAt : 0.3f + (i * 0.9f);
            views.Words[i].SceneObject.SetActive(t >= appear);
            var pop = Math.Clamp((t - appear) / 0.25f, 0f, 1f);
            var scale = 0.6f + (0.4f * pop) + (0.15f * MathF.Sin(pop * MathF.PI));
            views.Words[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
