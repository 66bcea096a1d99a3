/*
 * Checks the screen rectangles, in pixels with y growing upwards, that elements laid out in canvas
 * units resolve to. InterfaceFixture sets the screen size and builds the canvas, the tests place
 * elements by anchor, pivot and offset, and AssertRect compares the result of GetScreenRect. The
 * scale follows screen height against 1080, so 720 gives 2/3.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void OneLayoutScalesWithTheScreenHeight(int width, int height)
    {
        var ui = new InterfaceFixture(width, height);
        var s = height / 1080f;

        // Score box pinned to the top-left corner, 40 in and 30 down.
        var score = ui.Element("Score", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(400f, 100f));
        // Score's centre is 240 in and 80 down; 20 further down gives 100, so the label's left
        // edge is 140 and its bottom 120 below the top.
        var label = ui.Centred("Label", new Vector2(0f, -20f), new Vector2(200f, 40f), score);
        var stretched = ui.World.CreateObject("Tint", ui.Canvas.Transform).AddComponent<RectTransform>();
        stretched.Stretch();
        // On a stretched element the size is relative to the parent: -100 takes 50 off each side.
        stretched.SizeDelta = new Vector2(-100f, 0f);

        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(40f * s, height - (130f * s), 400f * s, 100f * s), score.GetComponent<RectTransform>()!.GetScreenRect());
        AssertRect(new Rect(140f * s, height - (120f * s), 200f * s, 40f * s), label.GetComponent<RectTransform>()!.GetScreenRect());
        AssertRect(new Rect(50f * s, 0f, width - (100f * s), height), stretched.GetScreenRect());
    }

    [Fact]
    public void AResizedScreenKeepsAnchoredPositions()
    {
        var ui = new InterfaceFixture(1920, 1080);
        var corner = ui.Element("Pause", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 100f));
        var rect = corner.GetComponent<RectTransform>()!;
        InterfaceSystem.Of(ui.World).Build();

        // Only the width changes, so the scale stays 1 and the corner moves: 1000 - 20 - 100 =
        // 880.
        Screen.Of(ui.World).SetSize(1000, 1080);
        InterfaceSystem.Of(ui.World).Build();

        Assert.Equal(new Vector2(-20f, -20f), rect.AnchoredPosition);
        AssertRect(new Rect(880f, 960f, 100f, 100f), rect.GetScreenRect());
    }

    [Fact]
    public void TransformMovesAreScreenPixelsInsideACanvas()
    {
        var ui = new InterfaceFixture(1280, 720);
        var panel = ui.Centred("Panel", Vector2.Zero, new Vector2(300f, 300f));

        panel.Transform.Position = new Vector3(640f, -720f, 0f);

        var rect = panel.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(640f, rect.Center.X, 2);
        Assert.Equal(-720f, rect.Center.Y, 2);
        // The size is still in canvas units: 300 * 720 / 1080 = 200 pixels.
        Assert.Equal(200f, rect.Width, 3);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
