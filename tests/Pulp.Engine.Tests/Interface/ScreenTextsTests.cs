using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

/// <summary>The screen-text layer: floating texts move off fixed ones for the draw only, and the layout check counts real faults.</summary>
public sealed class ScreenTextsTests
{
    private static Text Label(InterfaceFixture ui, string name, string value, Vector2 at, Vector2 size, float fontSize = 60f)
    {
        var text = ui.Centred(name, at, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    [Fact]
    public void AFloatingTextMovesOffABannerForTheDrawOnlyAndNoFaultIsCounted()
    {
        var ui = new InterfaceFixture();
        var texts = ScreenTexts.Of(ui.World);
        var banner = Label(ui, "Banner", "GAME OVER", new Vector2(0f, 60f), new Vector2(900f, 200f), 140f);
        var combo = Label(ui, "Combo", "5 COMBO", new Vector2(0f, 40f), new Vector2(400f, 120f));
        texts.Add(banner.RectTransform, ScreenTextRole.Fixed);
        texts.Add(combo.RectTransform, ScreenTextRole.Floating);
        var owned = combo.Transform.Position;

        texts.Arrange();
        var drawnAt = InterfaceSystem.Of(ui.World).Elements.First(e => e.Graphic == combo).ScreenRect;
        texts.Restore();

        // Moved by the least distance: below the banner's letters, a gap clear of them.
        var letters = texts.Metrics.InkRect(banner, banner.RectTransform.GetScreenRect(), 1f);
        Assert.Equal(letters.Y - ScreenTexts.Gap, drawnAt.YMax, 2);
        Assert.Equal(owned, combo.Transform.Position);
        Assert.Equal(0, texts.FaultFrames);
        Assert.False(texts.IsHeld(combo.RectTransform));
    }

    [Fact]
    public void AFloatingElementWithNoFreePlaceIsHeldOutOfSight()
    {
        var ui = new InterfaceFixture(1280, 720);
        var texts = ScreenTexts.Of(ui.World);
        var panel = ui.Centred("Panel", Vector2.Zero, new Vector2(1200f, 1040f)).AddComponent<Image>();
        var toast = Label(ui, "Toast", "ACHIEVEMENT", new Vector2(0f, 400f), new Vector2(760f, 150f));
        texts.Add(panel.RectTransform, ScreenTextRole.Fixed);
        texts.Add(toast.RectTransform, ScreenTextRole.Floating);

        texts.Arrange();
        var drawnAt = InterfaceSystem.Of(ui.World).Elements.First(e => e.Graphic == toast).ScreenRect;
        texts.Restore();

        Assert.True(texts.IsHeld(toast.RectTransform));
        Assert.True(drawnAt.Y >= 720f);

        panel.SceneObject.SetActive(false);
        texts.Arrange();
        texts.Restore();
        Assert.False(texts.IsHeld(toast.RectTransform));
    }

    [Theory]
    [InlineData("overlap", 1)]
    [InlineData("apart", 0)]
    [InlineData("under a panel", 0)]
    [InlineData("faded out", 0)]
    [InlineData("partly under a picture", 1)]
    [InlineData("off the edge", 1)]
    [InlineData("wholly off screen", 0)]
    public void TheCheckCountsOverlapsAndTextsLeavingTheWindow(string layout, int faultFrames)
    {
        var ui = new InterfaceFixture();
        var texts = ScreenTexts.Of(ui.World);
        var a = Label(ui, "A", "BACKGROUND", Vector2.Zero, new Vector2(400f, 80f));
        var bAt = layout switch
        {
            "apart" or "partly under a picture" => new Vector2(0f, 200f),
            "off the edge" => new Vector2(-960f, 300f),
            "wholly off screen" => new Vector2(0f, -2000f),
            _ => new Vector2(60f, 10f),
        };
        var b = Label(ui, "B", "LEADERBOARD", bAt, new Vector2(400f, 80f));
        if (layout == "under a panel")
        {
            ui.Centred("Panel", Vector2.Zero, new Vector2(1200f, 600f)).AddComponent<Image>();
        }
        else if (layout == "partly under a picture")
        {
            ui.Centred("Swatch", new Vector2(0f, 250f), new Vector2(190f, 100f)).AddComponent<Image>();
        }
        else if (layout == "faded out")
        {
            b.Color = new Color(1f, 1f, 1f, 0f);
        }

        // Twice: a text counts as leaving the window only once it rests there.
        texts.Arrange();
        texts.Restore();
        texts.Arrange();
        texts.Restore();

        // Overlaps count from the first frame; a text leaving the window or partly hidden only once it rests.
        var resting = layout is "off the edge" or "partly under a picture";
        Assert.Equal(faultFrames, texts.LastFaults);
        Assert.Equal(faultFrames * (resting ? 1 : 2), texts.FaultFrames);
    }

    [Fact]
    public void ARedrawOfAFrameStandingStillIsNotCheckedAgain()
    {
        // A text sliding in over the window's edge, caught half-way when a replay stands still.
        var ui = new InterfaceFixture();
        var texts = ScreenTexts.Of(ui.World);
        Label(ui, "Sliding", "SECONDS", new Vector2(-960f, 300f), new Vector2(400f, 80f));
        ui.World.Frame(0.016f);

        ui.World.Redraw();
        ui.World.Redraw();
        Assert.Equal(0, texts.FaultFrames);

        // A frame that runs does check it, and now it rests there.
        ui.World.Frame(0.016f);
        Assert.Equal(1, texts.FaultFrames);
    }

    [Theory]
    [InlineData("BACKGROUND", 34f, float.PositiveInfinity, 1)]
    [InlineData("Warm planks, dark slate, bamboo at dusk or a paper screen at sunset: pick yours with the arrows in the main menu.", 42f, 980f, 3)]
    [InlineData("第一行\n第二行", 40f, float.PositiveInfinity, 2)]
    public void MeasuredBlocksBreakAsTheDrawerBreaks(string value, float size, float wrap, int lines)
    {
        var block = new TextMetrics().Measure(value, size, 1f, wrap);

        Assert.Equal(((lines - 1) * TextMetrics.LineHeight * size) + size, block.Y, 3);
        Assert.True(block.X > 0f && block.X <= wrap);
    }

    [Fact]
    public void ALongTextShrinksToItsRectangleAndGrowsBackWhenShorter()
    {
        var ui = new InterfaceFixture();
        var text = Label(ui, "Caption", "BACKGROUND", Vector2.Zero, new Vector2(240f, 60f), 34f);
        text.WordWrap = false;
        var fit = text.SceneObject.AddComponent<ShrinkToFit>();

        text.Value = "HINTERGRUNDBILD";
        fit.Fit();
        Assert.InRange(new TextMetrics().Measure(text.Value, text.FontSize, text.Spacing, float.PositiveInfinity).X, 200f, 240f);

        text.Value = "BG";
        fit.Fit();
        Assert.Equal(34f, text.FontSize);
    }
}
