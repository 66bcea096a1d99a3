/*
 * Lays out a canvas with two separate groups, the interstitial with its stack of cards and the
 * video, and returns handles to them in an AdCardViews. Build makes one object per entry of Cards
 * through BuildCard and BuildPictures, adds the close and play-on buttons that the cards share,
 * then calls BuildVideo. Nothing here moves or reacts to input; that is left to the holder of the
 * views. Since everything is returned inactive, the holder has to activate the root, one group
 * and, for the interstitial, one card.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What an interstitial card says and how it looks. <c>Mode</c>: the mode it invites to; <c>TipFor</c>: the only mode its tip is about.</summary>
internal sealed record HouseCard(string Name, string Title, string Body, Color Tint, GameModes? Mode, CardPicture Picture, GameModes? TipFor = null);

/// <summary>The row of pictures under a card's text.</summary>
internal enum CardPicture
{
    /// <summary>
    /// Three crosses in a row, the last one red.
    /// </summary>
    Crosses,
    /// <summary>
    /// Three coloured discs with their names below.
    /// </summary>
    PowerBananas,
    /// <summary>
    /// One unnamed disc for each fruit colour.
    /// </summary>
    Fruit,
    /// <summary>
    /// Three discs under a swipe line, with the resulting combo text beside them.
    /// </summary>
    Combo,
    /// <summary>
    /// One named colour swatch for each background.
    /// </summary>
    Backgrounds,
}

/// <summary>The objects of the ad canvas that the card presenter moves, fades and hit-tests.</summary>
internal sealed class AdCardViews
{
    /// <summary>
    /// The canvas object. While it is inactive neither group shows, whatever their own state.
    /// </summary>
    public required SceneObject Root { get; init; }

    /// <summary>
    /// Parent of the cards, Close and Action, so hiding it hides them together.
    /// </summary>
    public required SceneObject Interstitial { get; init; }

    /// <summary>
    /// In the order of AdCardLayout.Cards, so one index picks both the object and its HouseCard.
    /// They lie on top of each other, so one at a time should be active.
    /// </summary>
    public required SceneObject[] Cards { get; init; }

    /// <summary>
    /// A bare rect without a Button component, so a press has to be tested against its area; the
    /// same goes for Action and Skip.
    /// </summary>
    public required RectTransform Close { get; init; }

    public required RectTransform Action { get; init; }

    /// <summary>
    /// A sibling of Interstitial, not a child, so either can show without the other.
    /// </summary>
    public required SceneObject Video { get; init; }

    public required RectTransform Skip { get; init; }

    public required Text SkipText { get; init; }

    /// <summary>
    /// Starts empty; FillAmount from 0 to 1 fills the bar.
    /// </summary>
    public required Image Progress { get; init; }

    /// <summary>
    /// They start stacked at the centre of the video's screen until they are moved.
    /// </summary>
    public required RectTransform[] Balls { get; init; }

    /// <summary>
    /// Matches AdCardLayout.VideoWords by index; the last one is the big name in the middle.
    /// </summary>
    public required Text[] Words { get; init; }

    public required RectTransform Slash { get; init; }
}

/// <summary>Builds the house ad canvas: a dark tint, the interstitial cards and the video card, all hidden.</summary>
internal static class AdCardLayout
{
    /// <summary>
    /// Below the server address card at 975 and the quit question at 990, so both show over an ad.
    /// </summary>
    public const int SortOrder = 900;
    /// <summary>
    /// Wider than the 960 units of the narrowest canvas, which is why the interstitial and the
    /// video each carry a ScaleToFit.
    /// </summary>
    public const float CardWidth = 1180f;
    public const float CardHeight = 700f;

    /// <summary>
    /// The order fixes the indices of AdCardViews.Cards. Each Name also becomes the name of the
    /// card's scene object. Body texts must fit the 980×150 box that BuildCard gives them.
    /// </summary>
    public static readonly HouseCard[] Cards =
    [
        new("Try Classic", "TRY CLASSIC", "No clock. Three fruit missed, or one black bomb with the red cross, and the round is over.", new Color(0.13f, 0.4f, 0.22f), GameModes.Classic, CardPicture.Crosses),
        new("Try Arcade", "TRY ARCADE", "Sixty seconds. Bombs cost ten points; bananas slow play to half speed, start a frenzy or double every cut.", new Color(0.52f, 0.15f, 0.4f), GameModes.Arcade, CardPicture.PowerBananas),
        new("Try Relax", "TRY RELAX", "Ninety seconds of fruit and nothing else. No bombs, no misses, just juice.", new Color(0.12f, 0.33f, 0.52f), GameModes.Relax, CardPicture.Fruit),
        new("Combo Tip", "COMBO TIP", "Cut three fruit or more in one quick swipe: every combo adds its count on top.", new Color(0.6f, 0.3f, 0.07f), null, CardPicture.Combo),
        new("Banana Tip", "BANANA TIP", "Ice-blue slows play to half speed, magenta pours in fruit from the sides, gold doubles your points.", new Color(0.46f, 0.38f, 0.06f), null, CardPicture.PowerBananas, GameModes.Arcade),
        new("Backgrounds", "NEW LOOKS", "Warm planks, dark slate, bamboo at dusk or a paper screen at sunset: pick yours with the arrows in the main menu.", new Color(0.3f, 0.2f, 0.48f), null, CardPicture.Backgrounds),
    ];

    /// <summary>The video's words, one after another, then the name.</summary>
    public static readonly string[] VideoWords = ["SLICE", "SPLASH", "SCORE", "PULP"];

    /// <summary>
    /// Order matters: the combo picture takes entries 1 to 3, and the video's balls take every
    /// second entry.
    /// </summary>
    private static readonly Color[] FruitColors =
    [
        new(0.2f, 0.55f, 0.2f), new(1f, 0.55f, 0.1f), new(0.86f, 0.12f, 0.15f),
        new(1f, 0.88f, 0.2f), new(0.55f, 0.78f, 0.18f), new(0.45f, 0.16f, 0.5f),
    ];

    /// <summary>
    /// Runs parallel to BananaNames: Discs reads a name for every colour, so a shorter name list
    /// would fail with an index out of range.
    /// </summary>
    private static readonly Color[] BananaColors = [new(0.55f, 0.85f, 1f), new(1f, 0.3f, 0.85f), new(1f, 0.8f, 0.2f)];
    private static readonly string[] BananaNames = ["FREEZE", "FRENZY", "DOUBLE"];
    /// <summary>
    /// Runs parallel to BackgroundNames, which is read with the same index.
    /// </summary>
    private static readonly Color[] BackgroundColors = [new(0.37f, 0.23f, 0.12f), new(0.2f, 0.22f, 0.25f), new(0.2f, 0.32f, 0.14f), new(0.85f, 0.5f, 0.3f)];
    private static readonly string[] BackgroundNames = ["PLANKS", "SLATE", "BAMBOO", "PAPER"];

    public static AdCardViews Build(SceneObject owner)
    {
        var canvasObject = UiKit.Canvas(owner.World, "House Ad Canvas", SortOrder, owner.Transform).SceneObject;
        var canvas = canvasObject.Transform;

        var tint = UiKit.Stretched(canvas, "Tint");
        // Turned on against Picture's default, so the tint takes pointer hits across the whole
        // canvas.
        UiKit.Picture(tint, null, new Color(0.02f, 0.01f, 0.03f, 0.82f)).RaycastTarget = true;

        // The card and its buttons scale as one, so a narrow window keeps the whole card.
        var interstitial = UiKit.Element(canvas, "Interstitial", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight)).SceneObject;
        interstitial.AddComponent<ScaleToFit>();
        var cards = new SceneObject[Cards.Length];
        for (var i = 0; i < Cards.Length; i++)
        {
            cards[i] = BuildCard(interstitial.Transform, Cards[i]);
            // Hidden singly as well, so activating the interstitial alone shows no card.
            cards[i].SetActive(false);
        }

        // Centred 20 units in from the top right corner; at 96 across, the button reaches 28 past
        // the card's edges.
        var close = RoundButton(interstitial.Transform, "Close", new Vector2((CardWidth * 0.5f) - 20f, (CardHeight * 0.5f) - 20f), "X");
        // Its centre lies at -270, so it spans -320 to -220, clear of the picture row that ends at
        // -187.
        var action = PillButton(interstitial.Transform, "Play On", new Vector2(0f, -(CardHeight * 0.5f) + 80f), "PLAY ON");

        var video = BuildVideo(canvas, out var skip, out var skipText, out var progress, out var balls, out var words, out var slash);
        // The groups are switched off on their own too, so activating the root brings up just the
        // tint.
        interstitial.SetActive(false);
        video.SetActive(false);
        canvasObject.SetActive(false);
        return new AdCardViews
        {
            Root = canvasObject,
            Interstitial = interstitial,
            Cards = cards,
            Close = close,
            Action = action,
            Video = video,
            Skip = skip,
            SkipText = skipText,
            Progress = progress,
            Balls = balls,
            Words = words,
            Slash = slash,
        };
    }

    private static SceneObject BuildCard(Transform parent, HouseCard card)
    {
        var rect = UiKit.Element(parent, card.Name, UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        UiKit.Picture(rect, ServiceArt.RoundedRect(CardWidth, CardHeight, 56f), card.Tint).PreserveAspect = false;
        ScreenTexts.Of(parent.SceneObject.World).Add(rect, ScreenTextRole.Fixed);
        // Hangs from the top edge, 18 down and 36 narrower than the card, which leaves the same
        // margin of 18 on three sides.
        var band = UiKit.Element(rect.Transform, "Glow", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(CardWidth - 36f, 200f));
        UiKit.Picture(band, ServiceArt.RoundedRect(CardWidth - 36f, 200f, 44f), new Color(1f, 1f, 1f, 0.1f)).PreserveAspect = false;

        var tag = UiKit.Element(rect.Transform, "Tag", UiKit.TopLeft, UiKit.TopLeft, new Vector2(36f, -34f), new Vector2(150f, 52f));
        UiKit.Picture(tag, ServiceArt.RoundedRect(150f, 52f, 26f), new Color(1f, 1f, 1f, 0.85f)).PreserveAspect = false;
        var tagText = UiKit.Label(UiKit.Stretched(tag.Transform, "Label"), "PULP AD", 28f, TextAnchor.MiddleCenter, new Color(0.12f, 0.08f, 0.06f));
        // Label adds a dark outline and a shadow for light text; this text is dark on a pale tag,
        // so both are removed.
        tagText.OutlineWidth = 0f;
        tagText.ShadowOffset = Vector2.Zero;

        // Leaves 200 free at each side, so the title stays clear of the tag, which ends 186 from
        // the left edge.
        UiKit.Label(UiKit.Element(rect.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(780f, 120f)), card.Title, 104f, TextAnchor.MiddleCenter);
        // Runs from 230 to 380 below the top, so it ends at -30 from the centre, 7 above the
        // picture row. Shorter texts hang from the top of the box.
        var body = UiKit.Label(UiKit.Element(rect.Transform, "Body", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(980f, 150f)), card.Body, 42f, TextAnchor.UpperCenter);
        body.WordWrap = true;

        // Low enough that a three-line body ends above the pictures.
        var row = UiKit.Element(rect.Transform, "Pictures", UiKit.Centre, UiKit.Centre, new Vector2(0f, -112f), new Vector2(1000f, 150f));
        BuildPictures(row.Transform, card.Picture);
        return rect.SceneObject;
    }

    private static void BuildPictures(Transform row, CardPicture picture)
    {
        switch (picture)
        {
            case CardPicture.Crosses:
                for (var i = 0; i < 3; i++)
                {
                    // i - 1 centres the three crosses at -150, 0 and 150.
                    var cross = UiKit.Element(row, "Cross", UiKit.Centre, UiKit.Centre, new Vector2((i - 1) * 150f, 0f), new Vector2(110f, 110f));
                    UiKit.Picture(cross, StageArt.Cross, i == 2 ? new Color(0.95f, 0.2f, 0.2f) : new Color(0.45f, 0.7f, 1f));
                }

                break;
            case CardPicture.PowerBananas:
                // The step of 260 leaves 20 between the 240-wide name labels.
                Discs(row, BananaColors, BananaNames, 96f, 260f);
                break;
            case CardPicture.Fruit:
                // Six discs at this step span 790 of the row's 1000 units.
                Discs(row, FruitColors, null, 90f, 140f);
                break;
            case CardPicture.Combo:
                for (var i = 0; i < 3; i++)
                {
                    // Centres at -300, -180 and -60 keep the discs in the left half and leave the
                    // right for the combo text.
                    var disc = UiKit.Element(row, "Fruit", UiKit.Centre, UiKit.Centre, new Vector2(-300f + (i * 120f), 0f), new Vector2(96f, 96f));
                    UiKit.Picture(disc, ServiceArt.Disc, FruitColors[i + 1]);
                }

                // Centred on the middle disc; its 420 units reach 42 past the outer discs on both
                // sides.
                var slash = UiKit.Element(row, "Swipe", UiKit.Centre, UiKit.Centre, new Vector2(-180f, 0f), new Vector2(420f, 10f));
                UiKit.Picture(slash, null, new Color(1f, 1f, 1f, 0.9f));
                UiKit.Label(UiKit.Element(row, "Combo", UiKit.Centre, UiKit.Centre, new Vector2(230f, 0f), new Vector2(420f, 120f)), "3 COMBO +3", 72f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
                break;
            case CardPicture.Backgrounds:
                for (var i = 0; i < BackgroundColors.Length; i++)
                {
                    // 1.5 is half of the last index, 3, and gives -345, -115, 115 and 345. It is
                    // tied to four backgrounds, so another count needs another value to stay
                    // centred.
                    var x = (i - 1.5f) * 230f;
                    // Raised by 18 so that the swatch ends at -32, above the name, whose box
                    // starts at -40.
                    var swatch = UiKit.Element(row, BackgroundNames[i], UiKit.Centre, UiKit.Centre, new Vector2(x, 18f), new Vector2(190f, 100f));
                    UiKit.Picture(swatch, ServiceArt.RoundedRect(190f, 100f, 20f), BackgroundColors[i]).PreserveAspect = false;
                    UiKit.Label(UiKit.Element(row, "Name", UiKit.Centre, UiKit.Centre, new Vector2(x, -62f), new Vector2(220f, 44f)), BackgroundNames[i], 30f, TextAnchor.MiddleCenter);
                }

                break;
        }
    }

    private static void Discs(Transform row, Color[] colors, string[]? names, float size, float step)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            // Centres the row for any count: three discs at a step of 260 land on -260, 0 and 260,
            // six at 140 run from -350 to 350.
            var x = (i - ((colors.Length - 1) * 0.5f)) * step;
            // Discs with names move up by 18 to make room for the label below; without names they
            // sit in the middle of the row.
            var disc = UiKit.Element(row, "Disc", UiKit.Centre, UiKit.Centre, new Vector2(x, names is null ? 0f : 18f), new Vector2(size, size));
            UiKit.Picture(disc, ServiceArt.Disc, colors[i]);
            if (names is not null)
            {
                UiKit.Label(UiKit.Element(row, "Name", UiKit.Centre, UiKit.Centre, new Vector2(x, -62f), new Vector2(240f, 44f)), names[i], 32f, TextAnchor.MiddleCenter);
            }
        }
    }

    private static SceneObject BuildVideo(Transform canvas, out RectTransform skip, out Text skipText, out Image progress, out RectTransform[] balls, out Text[] words, out RectTransform slash)
    {
        var rect = UiKit.Element(canvas, "Video", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        rect.SceneObject.AddComponent<ScaleToFit>();
        ScreenTexts.Of(canvas.SceneObject.World).Add(rect, ScreenTextRole.Fixed);
        UiKit.Picture(rect, ServiceArt.RoundedRect(CardWidth, CardHeight, 56f), new Color(0.07f, 0.06f, 0.1f)).PreserveAspect = false;
        // Raised by 30, which leaves 50 above the screen and 110 below it for the progress bar and
        // the skip button.
        var screen = UiKit.Element(rect.Transform, "Screen", UiKit.Centre, UiKit.Centre, new Vector2(0f, 30f), new Vector2(CardWidth - 60f, CardHeight - 160f));
        UiKit.Picture(screen, ServiceArt.RoundedRect(CardWidth - 60f, CardHeight - 160f, 36f), new Color(0.33f, 0.2f, 0.11f)).PreserveAspect = false;

        balls = new RectTransform[4];
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = UiKit.Element(screen.Transform, "Fruit", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(110f, 110f));
            // Steps through the six colours by two, giving entries 0, 2, 4 and 0 again, so the
            // fourth ball repeats the first one's colour.
            UiKit.Picture(balls[i], ServiceArt.Disc, FruitColors[(i * 2) % FruitColors.Length]);
        }

        slash = UiKit.Element(screen.Transform, "Slash", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(900f, 12f));
        UiKit.Picture(slash, null, Color.White);

        words = new Text[VideoWords.Length];
        // Stops before the last word, which gets the larger logo below. The others sit at -340, 0
        // and 340; i - 1 centres them just for three words.
        for (var i = 0; i < words.Length - 1; i++)
        {
            var word = UiKit.Element(screen.Transform, VideoWords[i], UiKit.Centre, UiKit.Centre, new Vector2((i - 1) * 340f, 170f), new Vector2(340f, 110f));
            words[i] = UiKit.Label(word, VideoWords[i], 76f, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.35f));
        }

        var logo = UiKit.Element(screen.Transform, "Logo", UiKit.Centre, UiKit.Centre, new Vector2(0f, -40f), new Vector2(900f, 260f));
        words[^1] = UiKit.Label(logo, VideoWords[^1], 230f, TextAnchor.MiddleCenter);

        // Shifted left by 110 to make room for the skip button: the bar ends at 300 and the button
        // starts at 304. Both have their middle 64 above the card's bottom edge.
        var bar = UiKit.Element(rect.Transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 56f), new Vector2(820f, 16f));
        UiKit.Picture(bar, null, new Color(1f, 1f, 1f, 0.2f));
        var fill = UiKit.Stretched(bar.Transform, "Fill");
        progress = UiKit.Picture(fill, null, new Color(1f, 0.8f, 0.25f));
        // The filled type is what makes FillAmount cut the image, here along its width.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        // Anchor and pivot are both the bottom right corner, so the offsets are the gaps to the
        // card's edges.
        skip = UiKit.Element(rect.Transform, "Skip", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 26f), new Vector2(250f, 76f));
        UiKit.Picture(skip, ServiceArt.RoundedRect(250f, 76f, 38f), new Color(1f, 1f, 1f, 0.16f)).PreserveAspect = false;
        // Just the starting words; the text is handed out so that the countdown can replace them.
        skipText = UiKit.Label(UiKit.Stretched(skip.Transform, "Label"), "SKIP IN 2", 36f, TextAnchor.MiddleCenter);
        return rect.SceneObject;
    }

    /// <summary>
    /// Makes a picture and a label but no Button component, and Picture keeps raycasts off. The
    /// caller gets the rect to test presses against.
    /// </summary>
    private static RectTransform RoundButton(Transform parent, string name, Vector2 position, string label)
    {
        var rect = UiKit.Element(parent, name, UiKit.Centre, UiKit.Centre, position, new Vector2(96f, 96f));
        UiKit.Picture(rect, ServiceArt.Disc, new Color(0.08f, 0.05f, 0.04f, 0.92f));
        UiKit.Label(UiKit.Stretched(rect.Transform, "Label"), label, 46f, TextAnchor.MiddleCenter);
        return rect;
    }

    private static RectTransform PillButton(Transform parent, string name, Vector2 position, string label)
    {
        var rect = UiKit.Element(parent, name, UiKit.Centre, UiKit.Centre, position, new Vector2(380f, 100f));
        // A corner radius of 50 is half the height, so the ends become full half circles.
        UiKit.Picture(rect, ServiceArt.RoundedRect(380f, 100f, 50f), new Color(1f, 0.78f, 0.2f)).PreserveAspect = false;
        var text = UiKit.Label(UiKit.Stretched(rect.Transform, "Label"), label, 50f, TextAnchor.MiddleCenter, new Color(0.2f, 0.1f, 0.03f));
        // The lettering is dark on a bright pill, so Label's dark outline and shadow would only
        // blur it.
        text.OutlineWidth = 0f;
        text.ShadowOffset = Vector2.Zero;
        return rect;
    }
}
