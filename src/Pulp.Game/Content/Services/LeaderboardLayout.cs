/*
 * Builds the leaderboard screen's object tree in code and hands back the parts that change while
 * it is in use. Build makes a canvas, then a panel holding three tabs, a table on the left and a
 * side column with the best score, rank and bar chart, and returns them in a LeaderboardViews. At
 * places elements by their centre relative to the parent's centre, with y upwards, and Cell places
 * table text by column. No scores are read here: score texts start blank or as a dash, and the
 * tree is returned switched off, so its user must fill it and activate Root.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The objects of the leaderboard screen that its behaviour fills in and hit-tests.</summary>
internal sealed class LeaderboardViews
{
    /// <summary>
    /// Sets the first length of Cells. Ten rows at a 54 step run from y = 130 down to -356, just
    /// above the hint line, so more rows need a new layout.
    /// </summary>
    public const int Rows = 10;
    /// <summary>
    /// Sets the length of Bars and BarImages. The chart's caption spells out 20 by itself, so
    /// change both together.
    /// </summary>
    public const int ChartBars = 20;

    /// <summary>
    /// The canvas object itself, tint included; it is inactive when Build returns.
    /// </summary>
    public required SceneObject Root { get; init; }

    public required Transform Panel { get; init; }

    public required RectTransform Close { get; init; }

    /// <summary>
    /// Shares its index with TabImages and LeaderboardLayout.TabNames.
    /// </summary>
    public required RectTransform[] Tabs { get; init; }

    public required Image[] TabImages { get; init; }

    /// <summary>Per row: rank, player, score, date.</summary>
    public required Text[][] Cells { get; init; }

    public required Text Empty { get; init; }

    public required Text Best { get; init; }

    public required Text Rank { get; init; }

    public required Text LastRound { get; init; }

    /// <summary>
    /// Anchored at the chart's bottom edge and 1 unit high at first, left to right by index.
    /// Raising a bar's height makes it grow upwards.
    /// </summary>
    public required RectTransform[] Bars { get; init; }

    public required Image[] BarImages { get; init; }

    public required Text ChartTop { get; init; }

    public required Text ChartEmpty { get; init; }
}

/// <summary>Builds the leaderboard screen: tabs per mode, the top ten, the player's best and rank, and a chart of recent rounds.</summary>
internal static class LeaderboardLayout
{
    public const int SortOrder = 800;
    public const float PanelWidth = 1580f;
    public const float PanelHeight = 940f;
    /// <summary>
    /// The chart's backing is 20 taller than this, and bars stand 10 above its bottom, so a bar of
    /// this height also leaves 10 free at the top.
    /// </summary>
    public const float ChartHeight = 250f;
    public const float BarWidth = 21f;
    public const float BarStep = 27f;

    public static readonly string[] TabNames = ["CLASSIC", "ARCADE", "RELAX"];

    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Dim = new(0.75f, 0.68f, 0.6f);
    public static readonly Color TabOff = new(1f, 1f, 1f, 0.12f);

    // The four columns end before the side column (from x = 190), so a full board's dates never run under the chart's caption.
    private static readonly float[] ColumnX = [-760f, -660f, -290f, -100f];
    /// <summary>
    /// Column x values are left edges, so x plus width is the right edge: the score ends at -290 +
    /// 170 = -120, 20 short of the date at -100.
    /// </summary>
    private static readonly float[] ColumnWidth = [80f, 360f, 170f, 250f];
    private static readonly TextAnchor[] ColumnAlign = [TextAnchor.MiddleRight, TextAnchor.MiddleLeft, TextAnchor.MiddleRight, TextAnchor.MiddleCenter];
    /// <summary>
    /// Its length sets the column count in Build, so the x, width and alignment arrays need an
    /// entry for each heading, in the same order.
    /// </summary>
    private static readonly string[] Headings = ["#", "PLAYER", "SCORE", "DATE"];

    public static LeaderboardViews Build(SceneObject owner)
    {
        var canvasObject = UiKit.Canvas(owner.World, "Leaderboard Canvas", SortOrder, owner.Transform).SceneObject;
        var canvas = canvasObject.Transform;
        // The tint covers the whole canvas and is a raycast target, so the pointer hits it rather
        // than what lies behind the panel.
        UiKit.Picture(UiKit.Stretched(canvas, "Tint"), null, new Color(0.02f, 0.01f, 0.02f, 0.8f)).RaycastTarget = true;

        var panel = UiKit.Element(canvas, "Panel", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        UiKit.Picture(panel, ServiceArt.RoundedRect(PanelWidth, PanelHeight, 56f), new Color(0.16f, 0.1f, 0.07f, 0.98f)).PreserveAspect = false;
        panel.SceneObject.AddComponent<ScaleToFit>();
        ScreenTexts.Of(owner.World).Add(panel, ScreenTextRole.Fixed);
        var p = panel.Transform;
        UiKit.Label(At(p, "Title", 0f, 392f, 1000f, 110f), "LEADERBOARDS", 84f, TextAnchor.MiddleCenter);

        var close = At(p, "Close", (PanelWidth * 0.5f) - 70f, (PanelHeight * 0.5f) - 70f, 96f, 96f);
        UiKit.Picture(close, ServiceArt.Disc, new Color(0.06f, 0.04f, 0.03f, 0.95f));
        UiKit.Label(UiKit.Stretched(close.Transform, "Label"), "X", 46f, TextAnchor.MiddleCenter);

        var tabs = new RectTransform[TabNames.Length];
        var tabImages = new Image[TabNames.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // The i - 1 centres exactly three tabs, at x = -330, 0 and 330 with gaps of 30. A
            // fourth would reach 660 + 150 = 810, past the panel's half width of 790.
            tabs[i] = At(p, TabNames[i], (i - 1) * 330f, 285f, 300f, 80f);
            tabImages[i] = UiKit.Picture(tabs[i], ServiceArt.RoundedRect(300f, 80f, 40f), TabOff);
            tabImages[i].PreserveAspect = false;
            UiKit.Label(UiKit.Stretched(tabs[i].Transform, "Label"), TabNames[i], 42f, TextAnchor.MiddleCenter);
        }

        // Serves as an origin at the panel's centre; children are placed from its centre, so its
        // 10 by 10 size does not limit them.
        var table = At(p, "Table", 0f, 0f, 10f, 10f).Transform;
        for (var c = 0; c < Headings.Length; c++)
        {
            Cell(table, "Heading", c, 190f, Headings[c], Dim, 32f);
        }

        var cells = new Text[LeaderboardViews.Rows][];
        for (var r = 0; r < cells.Length; r++)
        {
            cells[r] = new Text[Headings.Length];
            for (var c = 0; c < Headings.Length; c++)
            {
                cells[r][c] = Cell(table, "Row", c, 130f - (r * 54f), string.Empty, Color.White, 38f);
            }
        }

        var empty = UiKit.Label(At(p, "Empty", -290f, -20f, 820f, 200f), string.Empty, 40f, TextAnchor.MiddleCenter, Dim);

        // Moves the origin 470 to the right, so the 560 wide children span x = 190 to 750 in the
        // panel.
        var side = At(p, "Side", 470f, 0f, 10f, 10f).Transform;
        UiKit.Label(At(side, "Best Label", 0f, 190f, 560f, 44f), "YOUR BEST", 34f, TextAnchor.MiddleCenter, Dim);
        var best = UiKit.Label(At(side, "Best", 0f, 130f, 560f, 90f), "-", 80f, TextAnchor.MiddleCenter, Gold);
        var rank = UiKit.Label(At(side, "Rank", 0f, 70f, 560f, 50f), string.Empty, 38f, TextAnchor.MiddleCenter);
        var last = UiKit.Label(At(side, "Last Round", 0f, 20f, 560f, 50f), string.Empty, 34f, TextAnchor.MiddleCenter, Dim);

        var chart = At(side, "Chart", 0f, -220f, 560f, ChartHeight + 20f);
        UiKit.Picture(chart, ServiceArt.RoundedRect(560f, ChartHeight + 20f, 20f), new Color(0f, 0f, 0f, 0.3f)).PreserveAspect = false;
        UiKit.Label(At(side, "Chart Label", 0f, -55f, 560f, 44f), "LAST 20 ROUNDS", 32f, TextAnchor.MiddleCenter, Dim);
        var chartTop = UiKit.Label(At(chart.Transform, "Top", -205f, (ChartHeight * 0.5f) - 14f, 140f, 36f), string.Empty, 26f, TextAnchor.MiddleLeft, Dim);
        var chartEmpty = UiKit.Label(UiKit.Stretched(chart.Transform, "Empty"), "Play a round to see it here.", 32f, TextAnchor.MiddleCenter, Dim);
        var bars = new RectTransform[LeaderboardViews.ChartBars];
        var barImages = new Image[bars.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            // Centres the row of bars: with 20 bars the offsets run from -9.5 to 9.5 steps, or x =
            // -256.5 to 256.5. With half a bar added that is 267, inside the backing's 280.
            var x = (i - ((bars.Length - 1) * 0.5f)) * BarStep;
            bars[i] = UiKit.Element(chart.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 10f), new Vector2(BarWidth, 1f));
            barImages[i] = UiKit.Picture(bars[i], null, Gold);
        }

        UiKit.Label(At(p, "Hint", 0f, -425f, 1200f, 44f), "ESC or X closes   -   LEFT and RIGHT change the mode", 28f, TextAnchor.MiddleCenter, Dim);
        canvasObject.SetActive(false);
        return new LeaderboardViews
        {
            Root = canvasObject,
            Panel = p,
            Close = close,
            Tabs = tabs,
            TabImages = tabImages,
            Cells = cells,
            Empty = empty,
            Best = best,
            Rank = rank,
            LastRound = last,
            Bars = bars,
            BarImages = barImages,
            ChartTop = chartTop,
            ChartEmpty = chartEmpty,
        };
    }

    private static RectTransform At(Transform parent, string name, float x, float y, float w, float h) =>
        UiKit.Element(parent, name, UiKit.Centre, UiKit.Centre, new Vector2(x, y), new Vector2(w, h));

    private static Text Cell(Transform table, string name, int column, float y, string value, Color color, float size)
    {
        var rect = UiKit.Element(table, name, UiKit.Centre, new Vector2(0f, 0.5f), new Vector2(ColumnX[column], y), new Vector2(ColumnWidth[column], 50f));
        var text = UiKit.Label(rect, value, size, ColumnAlign[column], color);
        // Rows are 54 apart and a cell is 50 high, so a long name that wrapped would run into the
        // next row.
        text.WordWrap = false;
        return text;
    }
}
