using Pulp.Engine;
using Pulp.Engine.Raylib;

namespace Pulp.Game.Tests.Interface;

/// <summary>
/// The layout check's font-free measure against the shaped text the drawer draws, on the fonts of
/// this machine: within a few percent for the game's Latin texts, close for other scripts.
/// </summary>
public sealed class TextMetricsTests : IDisposable
{
    private readonly FontLibrary _fonts = new(new Log(TextWriter.Null));

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("BACKGROUND", 0.03)]
    [InlineData("LEADERBOARD", 0.03)]
    [InlineData("SLICE THE FRUIT, SPARE THE BOMBS", 0.03)]
    [InlineData("Ice-blue slows the clock, magenta pours in fruit", 0.03)]
    [InlineData("HINTERGRUND ÄNDERN", 0.08)]
    [InlineData("ТАБЛИЦА РЕКОРДОВ", 0.12)]
    public void TheEstimateIsCloseToTheShapedWidth(string value, double tolerance)
    {
        Assert.SkipWhen(_fonts.Shaper(_fonts.SlotFor(TextScript.Latin)) is null, "No Latin font on this machine");
        var layout = new TextLayout();
        layout.Prepare(value, _fonts);
        layout.Resolve(_fonts, float.PositiveInfinity, 0f);
        var real = layout.Lines[0].Width;

        var estimate = new TextMetrics().Measure(value, 1f, 0f, float.PositiveInfinity).X;

        Assert.InRange(estimate, real * (1 - tolerance), real * (1 + tolerance));
    }
}
