using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Lays the main menu out for the window it is in: the title at the top, the three fruit in a row
/// (or a column when the window is taller than wide) in the room between the title and the bottom
/// bar, scaled down where that room is short, and the background arrows around their caption as
/// wide as it reads. The leaderboard button shares the bottom row when there is room, else sits
/// above it; QUIT keeps the bottom left corner, or goes up beside the leaderboard where the arrows
/// need its place. A first run's hint sits under the title and the fruit keep below it. Runs again
/// when the window, the caption or the hint changes.
/// </summary>
public sealed class MenuLayout : Behaviour
{
    /// <summary>World units from a fruit's centre to its ring's edge, and from there to its label's centre.</summary>
    public const float RingRadius = 15f;
    public const float LabelDrop = 6f;

    /// <summary>World units between fruit centres in a row at full size.</summary>
    public const float Spacing = 54f;

    private const float TitleFromTop = 160f;
    private const float TitleHalfHeight = 121f;
    private const float BarY = 80f;
    private const float BarHalfHeight = 45f;
    private const float ArrowWidth = 110f;
    private const float Margin = 24f;
    private const float HintMaxWidth = 1500f;

    public Canvas? canvas;
    public RectTransform? title;
    public Transform[] fruit = [];
    public Transform[] rings = [];
    public RectTransform[] labels = [];
    public RectTransform? previous;
    public RectTransform? next;
    public RectTransform? caption;
    public Text? captionText;
    public RectTransform? leaderboard;
    public RectTransform? challenge;
    public RectTransform? quit;
    public Text? hint;

    private Vector2 laidOutFor;
    private int captionVersion = -1;
    private int hintVersion = -1;

    /// <summary>True when the fruit stand in a column.</summary>
    public bool InColumn { get; private set; }

    protected override void Start() => Layout();

    protected override void Update()
    {
        if (canvas is null)
        {
            return;
        }

        var size = canvas.Size;
        if (size != laidOutFor || (captionText is not null && captionText.TextVersion != captionVersion) || (hint is not null && hint.TextVersion != hintVersion))
        {
            Layout();
        }
    }

    public void Layout()
    {
        var cam = Camera.Main(World);
        if (canvas is null || cam is null)
        {
            return;
        }

        var size = canvas.Size;
        laidOutFor = size;
        captionVersion = captionText?.TextVersion ?? -1;
        hintVersion = hint?.TextVersion ?? -1;
        var barTop = LayOutChallenge(LayOutBar(size));

        if (title is not null)
        {
            title.AnchoredPosition = new Vector2(0f, (size.Y / 2f) - TitleFromTop);
        }

        // World units per canvas unit: the camera's view and the canvas both cover the window.
        var w = 2f * cam.OrthographicSize / size.Y;
        var bandTop = ((size.Y / 2f) - TitleFromTop - TitleHalfHeight - Margin - LayOutHint(size)) * w;
        var bandBottom = ((-size.Y / 2f) + barTop + Margin) * w;
        var band = bandTop - bandBottom;
        var labelHalf = (labels.Length > 0 ? labels[0].SizeDelta.Y / 2f : 45f) * w;
        var block = RingRadius + RingRadius + LabelDrop + labelHalf;
        var viewWidth = size.X * w;
        var count = fruit.Length;
        InColumn = size.Y > size.X;
        float s;
        if (InColumn)
        {
            var slot = band / Math.Max(1, count);
            s = MathF.Min(1f, MathF.Min(slot / block, viewWidth / (2f * (RingRadius + 2f))));
            for (var i = 0; i < count; i++)
            {
                var slotTop = bandTop - (i * slot) - ((slot - (block * s)) / 2f);
                Put(i, new Vector2(0f, slotTop - (RingRadius * s)), s, w);
            }
        }
        else
        {
            s = MathF.Min(1f, MathF.Min(band / block, viewWidth / (count * Spacing)));
            var top = ((bandTop + bandBottom) / 2f) + (block * s / 2f);
            for (var i = 0; i < count; i++)
            {
                Put(i, new Vector2((i - ((count - 1) / 2f)) * Spacing * s, top - (RingRadius * s)), s, w);
            }
        }
    }

    private void Put(int i, Vector2 at, float s, float w)
    {
        var fruitZ = fruit[i].Position.Z;
        fruit[i].Position = new Vector3(at, fruitZ);
        fruit[i].LocalScale = new Vector3(s, s, s);
        if (i < rings.Length)
        {
            rings[i].Position = new Vector3(at, rings[i].Position.Z);
            rings[i].LocalScale = new Vector3(s, s, s);
        }

        if (i < labels.Length)
        {
            labels[i].AnchoredPosition = new Vector2(at.X, at.Y - ((RingRadius + LabelDrop) * s)) / w;
            labels[i].Transform.LocalScale = new Vector3(MathF.Max(0.6f, s), MathF.Max(0.6f, s), 1f);
        }
    }

    /// <summary>Puts the hint under the title, as tall as its lines read at full size (two at most); returns the height it takes.</summary>
    private float LayOutHint(Vector2 size)
    {
        if (hint is null || !hint.SceneObject.ActiveSelf)
        {
            return 0f;
        }

        // As wide as the window leaves, up to a comfortable line: one line where there is room.
        var rect = hint.RectTransform;
        rect.SizeDelta = new Vector2(MathF.Min(HintMaxWidth, size.X - (4f * Margin)), rect.SizeDelta.Y);
        var full = hint.GetComponent<ShrinkToFit>()?.FullSize ?? hint.FontSize;
        var lines = ScreenTexts.Of(World).Metrics.Measure(hint.Value, full, hint.Spacing, rect.SizeDelta.X).Y;
        var height = MathF.Min(lines + 12f, OnboardingLines.TwoLines(full));
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        rect.AnchoredPosition = new Vector2(0f, (size.Y / 2f) - TitleFromTop - TitleHalfHeight - (height / 2f));
        return height;
    }

    /// <summary>The day's challenge, when it shows, stands on the leaderboard button; returns the new top of the buttons.</summary>
    private float LayOutChallenge(float barTop)
    {
        if (challenge is null || leaderboard is null || !challenge.SceneObject.ActiveSelf)
        {
            return barTop;
        }

        var y = leaderboard.AnchoredPosition.Y + (2f * BarHalfHeight) + Margin;
        challenge.AnchoredPosition = new Vector2(leaderboard.AnchoredPosition.X, y);
        return MathF.Max(barTop, y + BarHalfHeight);
    }

    /// <summary>Places the arrows around their caption, the leaderboard and QUIT; returns the bar's top edge above the canvas bottom.</summary>
    private float LayOutBar(Vector2 size)
    {
        var captionWidth = 240f;
        if (captionText is not null)
        {
            captionWidth = ScreenTexts.Of(World).Metrics.Measure(captionText.Value, captionText.FontSize, captionText.Spacing, float.PositiveInfinity).X + 16f;
        }

        var arrowX = (captionWidth / 2f) + Margin + (ArrowWidth / 2f);
        caption?.SizeDelta = new Vector2(captionWidth, caption.SizeDelta.Y);
        previous?.AnchoredPosition = new Vector2(-arrowX, BarY);
        next?.AnchoredPosition = new Vector2(arrowX, BarY);
        if (leaderboard is null)
        {
            return BarY + BarHalfHeight;
        }

        var half = leaderboard.SizeDelta.X / 2f;
        var arrowsRight = arrowX + (ArrowWidth / 2f);
        var besideX = (size.X / 2f) - Margin - half;
        var aboveY = BarY + (2f * BarHalfHeight) + Margin;
        var quitHalf = quit is null ? 0f : quit.SizeDelta.X / 2f;

        // QUIT in its corner while the arrows leave it room, else at the left of the row above.
        var quitBeside = (-size.X / 2f) + Margin + (2f * quitHalf) + Margin <= -arrowsRight;
        quit?.AnchoredPosition = new Vector2(Margin + quitHalf, quitBeside ? BarY : aboveY);
        if (besideX - half >= arrowsRight + Margin)
        {
            leaderboard.AnchoredPosition = new Vector2(besideX - (size.X / 2f), BarY);
            return quitBeside ? BarY + BarHalfHeight : aboveY + BarHalfHeight;
        }

        // No room beside the arrows: the button goes above them, centred, or to the right of QUIT where it would meet it.
        var leaderboardX = quitBeside || half <= (size.X / 2f) - (2f * (Margin + quitHalf)) - Margin ? 0f
            : (2f * (Margin + quitHalf)) + half - (size.X / 2f);
        leaderboard.AnchoredPosition = new Vector2(leaderboardX - (size.X / 2f), aboveY);
        return aboveY + BarHalfHeight;
    }
}
