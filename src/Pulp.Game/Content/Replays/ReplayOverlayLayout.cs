/*
 * Builds the interface shown over a replay and hands its live pieces back in one views object,
 * which the overlay's behaviour then drives. Build creates everything once, with the paused pieces
 * and the end card switched off and the bar's controls all stacked at its centre. Arrange must
 * therefore run before the bar is usable, and again whenever the canvas size changes; it only
 * moves and resizes what Build made. Nothing here reacts to input or tracks progress.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game;

/// <summary>The pieces of the watching overlay that its behaviour fills in and hit-tests.</summary>
internal sealed class ReplayOverlayViews
{
    /// <summary>
    /// The members are required and init-only, so a new piece added here will not compile until
    /// Build fills it in, and none can be swapped afterwards.
    /// </summary>
    public required SceneObject Root { get; init; }

    public required Canvas Canvas { get; init; }

    public required Text Mark { get; init; }

    public required RectTransform Bar { get; init; }

    public required Image BarBackdrop { get; init; }

    public required RectTransform Pause { get; init; }

    /// <summary>
    /// Lies with PlayIcon on the same disc. Build leaves the bars showing and the icon hidden, so a
    /// change of state has to switch both.
    /// </summary>
    public required SceneObject PauseBars { get; init; }

    public required SceneObject PlayIcon { get; init; }

    public required RectTransform Track { get; init; }

    /// <summary>
    /// Progress is shown through FillAmount, from 0 to 1, not through the width: the image is
    /// stretched over Track and so follows each resize by Arrange.
    /// </summary>
    public required Image Fill { get; init; }

    /// <summary>
    /// Runs parallel to SpeedImages: index i in both belongs to entry i of ReplaySpeeds.
    /// </summary>
    public required RectTransform[] Speeds { get; init; }

    public required Image[] SpeedImages { get; init; }

    public required RectTransform Hint { get; init; }

    public required SceneObject Paused { get; init; }

    /// <summary>
    /// Kept apart from Paused because it is the canvas's first child and lies under the bar, while
    /// the title and plates lie above it. Both must be switched on and off together.
    /// </summary>
    public required SceneObject PausedTint { get; init; }

    /// <summary>Under "PAUSED": the ways out of a replay before its end.</summary>
    public required RectTransform PausedMenu { get; init; }

    public required RectTransform PausedQuit { get; init; }

    /// <summary>
    /// The full-screen root with the dark sheet, not just the panel, so switching this one object
    /// shows or hides the whole end screen.
    /// </summary>
    public required SceneObject EndCard { get; init; }

    public required Text EndScore { get; init; }

    public required Button WatchAgain { get; init; }

    public required Button Save { get; init; }

    public required Button MainMenu { get; init; }

    public required Button Quit { get; init; }
}

/// <summary>
/// Builds the overlay over a replay being watched: "REPLAY" across the top, a bar at the bottom
/// with pause, the progress and the four speeds, "PAUSED" while it stands, and the card at its end.
/// </summary>
internal static class ReplayOverlayLayout
{
    public const int SortOrder = 70;
    public const float Pad = 20f;
    public const float Gap = 24f;
    public const float PauseSize = 88f;
    public const float TrackHeight = 20f;
    public const float TrackRowHeight = 44f;
    /// <summary>
    /// Centre to centre, so with buttons 112 wide it leaves 12 between neighbours.
    /// </summary>
    public const float SpeedStep = 124f;
    public const float MaxBarWidth = 1500f;
    public const float SideMargin = 24f;

    public static readonly Vector2 SpeedSize = new(112f, 72f);
    public static readonly Vector2 EndCardSize = new(900f, 640f);

    public static readonly Color Selected = MenuLook.TitleColor;
    public static readonly Color Unselected = MenuLook.QuietButtonColor;

    /// <summary>From the end card's middle to a button's centre, in a row of two.</summary>
    public const float EndButtonStep = 210f;

    private static readonly Vector2 EndButtonSize = new(400f, 92f);

    /// <summary>The speeds' width from the first button's left edge to the last one's right edge.</summary>
    public static float SpeedsWidth => ((ReplaySpeeds.All.Length - 1) * SpeedStep) + SpeedSize.X;

    /// <summary>
    /// Children are drawn in the order they are made, so the order of the blocks below is also the
    /// stacking: tint, title, bar, hint, paused plates, end card.
    /// </summary>
    public static ReplayOverlayViews Build(World world, Transform parent)
    {
        var canvas = UiKit.Canvas(world, "Replay Canvas", SortOrder, parent);
        var c = canvas.Transform;
        var texts = ScreenTexts.Of(world);

        // First, so the overlay's own pieces stand over it: while paused the round dims beneath.
        var dim = UiKit.Stretched(c, "PausedTint");
        UiKit.Picture(dim, null, new Color(0f, 0f, 0f, 0.55f));
        dim.SceneObject.SetActive(false);

        var markRect = UiKit.Element(c, "ReplayMark", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 130f));
        var mark = UiKit.Label(markRect, "REPLAY", 104f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        // Like the demo's word: in a narrow window it moves down off the score and the clock.
        texts.Add(markRect, ScreenTextRole.Floating);

        var bar = UiKit.Element(c, "ReplayBar", UiKit.Bottom, UiKit.Bottom, new Vector2(0f, 24f), new Vector2(MaxBarWidth, 128f));
        // Sized for the widest bar only as a start; Arrange replaces the sprite once the real size
        // is known.
        var backdrop = UiKit.Picture(bar, ServiceArt.RoundedRect(MaxBarWidth, 128f, 40f), new Color(0.1f, 0.06f, 0.04f, 0.82f));
        backdrop.PreserveAspect = false;
        bar.SceneObject.AddComponent<ScaleToFit>();
        texts.Add(bar, ScreenTextRole.Fixed);
        var b = bar.Transform;

        // This, the track and the speeds are created at the bar's centre, since their places
        // depend on the width that Arrange works out.
        var pause = UiKit.Element(b, "Pause", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(PauseSize, PauseSize));
        UiKit.Picture(pause, ServiceArt.Disc, MenuLook.ButtonColor);
        var bars = UiKit.Element(pause.Transform, "Bars", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(PauseSize, PauseSize)).SceneObject;
        // Two bars 14 wide centred at -11 and 11 cover -18 to -4 and 4 to 18, leaving a gap of 8.
        foreach (var x in (ReadOnlySpan<float>)[-11f, 11f])
        {
            var piece = UiKit.Element(bars.Transform, "Bar", UiKit.Centre, UiKit.Centre, new Vector2(x, 0f), new Vector2(14f, 40f));
            UiKit.Picture(piece, UiKit.Rounded(new Vector2(14f, 40f)), Color.White).PreserveAspect = false;
        }

        var play = UiKit.Element(pause.Transform, "Play", UiKit.Centre, UiKit.Centre, new Vector2(3f, 0f), new Vector2(44f, 44f));
        UiKit.Picture(play, ServiceArt.Play, Color.White);
        play.SceneObject.SetActive(false);

        var track = UiKit.Element(b, "Track", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(600f, TrackHeight));
        // Arrange changes the track's width but not this sprite, so the aspect must not be
        // preserved or the picture would not fill the longer or shorter rectangle.
        UiKit.Picture(track, ServiceArt.RoundedRect(600f, TrackHeight, TrackHeight), new Color(0.3f, 0.2f, 0.15f)).PreserveAspect = false;
        var fill = UiKit.Picture(UiKit.Stretched(track.Transform, "Fill"), null, MenuLook.TitleColor);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var speeds = new RectTransform[ReplaySpeeds.All.Length];
        var speedImages = new Image[speeds.Length];
        for (var i = 0; i < speeds.Length; i++)
        {
            // Captions is read with an index bounded by All, so it needs at least as many entries,
            // or building the overlay throws. Every plate starts as Unselected; marking the
            // current speed is left to the caller.
            speeds[i] = UiKit.Element(b, "Speed" + ReplaySpeeds.Captions[i], UiKit.Centre, UiKit.Centre, Vector2.Zero, SpeedSize);
            speedImages[i] = UiKit.Picture(speeds[i], UiKit.Rounded(SpeedSize), Unselected);
            speedImages[i].PreserveAspect = false;
            UiKit.Label(UiKit.Stretched(speeds[i].Transform, "Label"), ReplaySpeeds.Captions[i], 36f, TextAnchor.MiddleCenter);
        }

        var hint = UiKit.Element(c, "ReplayHint", UiKit.Bottom, UiKit.Bottom, new Vector2(0f, 170f), new Vector2(1100f, 48f));
        UiKit.Label(hint, "P or ESC pauses   -   1 2 3 4 set the speed", 28f, TextAnchor.MiddleCenter, new Color(0.9f, 0.85f, 0.78f));
        texts.Add(hint, ScreenTextRole.Floating);

        // Plain plates, hit-tested by the overlay with the player's own input: no button of the
        // interface may answer the recorded clicks the round is given.
        var paused = UiKit.Element(c, "ReplayPaused", UiKit.Centre, UiKit.Centre, new Vector2(0f, 40f), new Vector2(900f, 300f));
        UiKit.Label(UiKit.Element(paused.Transform, "Title", UiKit.Centre, UiKit.Centre, new Vector2(0f, 70f), new Vector2(900f, 160f)), "PAUSED", 120f, TextAnchor.MiddleCenter, Color.White);
        // Plates 310 wide centred at -185 and 185 leave 60 between them.
        var pausedMenu = Plate(paused.Transform, "MainMenu", new Vector2(-185f, -90f), "MAIN MENU");
        var pausedQuit = Plate(paused.Transform, "Quit", new Vector2(185f, -90f), FrontTexts.Quit);
        paused.SceneObject.AddComponent<ScaleToFit>();
        texts.Add(paused, ScreenTextRole.Fixed);
        paused.SceneObject.SetActive(false);

        // The four buttons share one type, so the compiler will not notice if their order here and
        // in BuildEndCard's result drift apart.
        var (card, score, again, save, menu, quit) = BuildEndCard(world, c);
        return new ReplayOverlayViews
        {
            Root = canvas.SceneObject,
            Canvas = canvas,
            Mark = mark,
            Bar = bar,
            BarBackdrop = backdrop,
            Pause = pause,
            PauseBars = bars,
            PlayIcon = play.SceneObject,
            Track = track,
            Fill = fill,
            Speeds = speeds,
            SpeedImages = speedImages,
            Hint = hint,
            Paused = paused.SceneObject,
            PausedTint = dim.SceneObject,
            PausedMenu = pausedMenu,
            PausedQuit = pausedQuit,
            EndCard = card,
            EndScore = score,
            WatchAgain = again,
            Save = save,
            MainMenu = menu,
            Quit = quit,
        };
    }

    /// <summary>
    /// Places the bar's pieces for the room the canvas gives: in one row where the track keeps a
    /// useful length, else the track across the top and the buttons under it.
    /// </summary>
    public static bool Arrange(ReplayOverlayViews views, Vector2 canvasSize)
    {
        // With four speeds SpeedsWidth is 3 * 124 + 112 = 484, which makes this 40 + 88 + 48 + 484
        // = 660: everything in the single row except the track.
        var fixedWidth = (2f * Pad) + PauseSize + (2f * Gap) + SpeedsWidth;
        var width = MathF.Min(MaxBarWidth, canvasSize.X - (2f * SideMargin));
        var trackWidth = width - fixedWidth;
        // With four speeds the row needs a bar of 1020, so a canvas of 1068 gets one row and 1067
        // gets two. Another speed would raise that limit by 124.
        var oneRow = trackWidth >= 360f;
        float height;
        if (oneRow)
        {
            height = PauseSize + (2f * Pad);
            // Positions are measured from the bar's centre, so its left edge is at minus half the
            // width. On a canvas of 1920 the bar is 1500 wide: pause sits at -686, the track runs
            // from -618 to 222 and the speeds start at 246, one Gap further on.
            var left = -width / 2f;
            views.Pause.AnchoredPosition = new Vector2(left + Pad + (PauseSize / 2f), 0f);
            views.Track.SizeDelta = new Vector2(trackWidth, TrackHeight);
            views.Track.AnchoredPosition = new Vector2(left + Pad + PauseSize + Gap + (trackWidth / 2f), 0f);
            PlaceSpeeds(views, (width / 2f) - Pad - SpeedsWidth, 0f);
        }
        else
        {
            // The width now comes from the buttons alone, 636 with four speeds, and no longer from
            // the canvas, so it can exceed a very narrow one; the Fit call at the end comes after
            // the size is set for that reason.
            width = (2f * Pad) + PauseSize + Gap + SpeedsWidth;
            height = (2f * Pad) + TrackRowHeight + 12f + PauseSize;
            // At a height of 184 the top is 72, the track's centre is 50 and the buttons' centre
            // is -28. Their lower edge is then -72, which leaves the same Pad of 20 at the bottom.
            var top = (height / 2f) - Pad;
            views.Track.SizeDelta = new Vector2(width - (2f * Pad), TrackHeight);
            views.Track.AnchoredPosition = new Vector2(0f, top - (TrackRowHeight / 2f));
            var y = top - TrackRowHeight - 12f - (PauseSize / 2f);
            views.Pause.AnchoredPosition = new Vector2((-width / 2f) + Pad + (PauseSize / 2f), y);
            PlaceSpeeds(views, (-width / 2f) + Pad + PauseSize + Gap, y);
        }

        views.Bar.SizeDelta = new Vector2(width, height);
        // A sprite made for the new size keeps the corner radius at 40, where stretching the old
        // one would distort it.
        views.BarBackdrop.Sprite = ServiceArt.RoundedRect(width, height, 40f);
        views.Hint.SizeDelta = new Vector2(MathF.Min(1100f, canvasSize.X - (2f * SideMargin)), 48f);
        // The 24 repeats the bar's offset from the bottom set in Build, so the two must change
        // together. The hint lands at 168 over one row and 224 over two.
        views.Hint.AnchoredPosition = new Vector2(0f, 24f + height + 16f);
        views.Bar.GetComponent<ScaleToFit>()?.Fit();
        return oneRow;
    }

    private static RectTransform Plate(Transform parent, string name, Vector2 at, string label)
    {
        var size = new Vector2(310f, 88f);
        var rect = UiKit.Element(parent, name, UiKit.Centre, UiKit.Centre, at, size);
        UiKit.Picture(rect, UiKit.Rounded(size), MenuLook.QuietButtonColor).PreserveAspect = false;
        UiKit.Label(UiKit.Stretched(rect.Transform, "Label"), label, 38f, TextAnchor.MiddleCenter);
        return rect;
    }

    /// <summary>
    /// Takes the left edge of the first button, while the anchored positions are centres, hence the
    /// added half width. From 246 the centres are 302, 426, 550 and 674.
    /// </summary>
    private static void PlaceSpeeds(ReplayOverlayViews views, float left, float y)
    {
        for (var i = 0; i < views.Speeds.Length; i++)
        {
            views.Speeds[i].AnchoredPosition = new Vector2(left + (SpeedSize.X / 2f) + (i * SpeedStep), y);
        }
    }

    private static (SceneObject Card, Text Score, Button Again, Button Save, Button Menu, Button Quit) BuildEndCard(World world, Transform canvas)
    {
        var root = UiKit.Stretched(canvas, "ReplayEnd");
        // As a raycast target the sheet catches pointer hits that miss the card, so they do not
        // reach what lies beneath.
        UiKit.Picture(root, null, new Color(0f, 0f, 0f, 0.5f)).RaycastTarget = true;
        var card = UiKit.Element(root.Transform, "Card", UiKit.Centre, UiKit.Centre, Vector2.Zero, EndCardSize);
        UiKit.Picture(card, UiKit.Rounded(EndCardSize), MenuLook.PanelColor).PreserveAspect = false;
        card.SceneObject.AddComponent<ScaleToFit>();
        ScreenTexts.Of(world).Add(card, ScreenTextRole.Fixed);
        var k = card.Transform;
        UiKit.Label(UiKit.Element(k, "Title", UiKit.Centre, UiKit.Centre, new Vector2(0f, 225f), new Vector2(840f, 110f)), "END OF REPLAY", 80f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        UiKit.Label(UiKit.Element(k, "ScoreLabel", UiKit.Centre, UiKit.Centre, new Vector2(0f, 135f), new Vector2(400f, 50f)), "SCORE", 38f, TextAnchor.MiddleCenter, new Color(0.85f, 0.8f, 0.75f));
        var score = UiKit.Label(UiKit.Element(k, "Score", UiKit.Centre, UiKit.Centre, new Vector2(0f, 55f), new Vector2(500f, 110f)), "0", 96f, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.55f));
        // Unlike the pause plates these are real buttons, but they stay under an inactive root
        // until the card is shown. At 400 wide and 210 either side of the middle, a row leaves 20
        // between its buttons and 40 to each edge of the card.
        var again = UiKit.Button(k, "WatchAgain", UiKit.Centre, new Vector2(-EndButtonStep, -90f), EndButtonSize, "WATCH AGAIN", MenuLook.ButtonColor, 40f);
        var save = UiKit.Button(k, "SaveReplay", UiKit.Centre, new Vector2(EndButtonStep, -90f), EndButtonSize, "SAVE REPLAY", MenuLook.ButtonColor, 40f);
        var menu = UiKit.Button(k, "MainMenu", UiKit.Centre, new Vector2(-EndButtonStep, -205f), EndButtonSize, "MAIN MENU", MenuLook.QuietButtonColor, 40f);
        var quit = UiKit.Button(k, "Quit", UiKit.Centre, new Vector2(EndButtonStep, -205f), EndButtonSize, FrontTexts.Quit, MenuLook.QuietButtonColor, 40f);
        FocusParts.Scope(root.SceneObject, FocusPriorities.Panel, again);
        root.SceneObject.SetActive(false);
        return (root.SceneObject, score, again, save, menu, quit);
    }
}
