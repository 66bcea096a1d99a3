/*
 * Tests how a text's cached image is judged against the text as it is now. TextLook.Of takes a
 * look from a Text component plus its size, width, colours and position; two looks are then
 * compared for equality, for a common scale through ScaleTo, or handed to TextRedrawRules.Decide,
 * which picks Render, Keep, Stretch or Direct. The tests edit the Text component in place, so the
 * look from before a change has to be taken before the edit.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Xunit;

namespace Pulp.Game.Tests;

/// <summary>When a text's cached image must be rendered again, and when it may be reused.</summary>
public sealed class TextLookTests
{
    /// <summary>
    /// Both fractions are exact in a float, so a move by (3, -7) gives (103.25, 33.5) with the same
    /// fractions, while adding 0.5 to X changes its fraction from .25 to .75.
    /// </summary>
    private static readonly Vector2 Anchor = new(100.25f, 40.5f);

    /// <summary>
    /// The flag says whether the looks before and after the change must differ.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "moved by whole pixels", false },
        { "faded", false },
        { "outline colour without outline", false },
        { "moved by part of a pixel", true },
        { "string", true },
        { "fonts reloaded", true },
        { "scaled", true },
        { "tinted", true },
        { "outline colour", true },
        { "shadow colour", true },
        { "wider rectangle", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeRendersAgainOnlyWhenItChangesPixels(string change, bool rendersAgain)
    {
        var world = new World(Log.Silent(), new SeededRandom(1));
        var plain = world.CreateObject("Plain").AddComponent<Text>();
        plain.Value = "SCORE";
        var outlined = world.CreateObject("Outlined").AddComponent<Text>();
        outlined.Value = "SCORE";
        outlined.OutlineWidth = 3f;
        outlined.ShadowOffset = new Vector2(0f, -3f);
        // Two cases share the same colour edit below; only the text picked here separates them.
        // The plain one sets no outline width, so a new outline colour must leave its look equal.
        var text = change == "outline colour without outline" ? plain : outlined;
        var before = Look(text, 1, 48f, 600f, Color.White, Anchor);

        var generation = 1;
        var size = 48f;
        var width = 600f;
        var fill = Color.White;
        var anchor = Anchor;
        switch (change)
        {
            case "moved by whole pixels": anchor += new Vector2(3f, -7f); break;
            // Only alpha changes here, whereas the tinted case changes red, green and blue and
            // must render again.
            case "faded": fill = fill with { A = 0.3f }; break;
            case "outline colour without outline":
            case "outline colour": text.OutlineColor = new Color(0.5f, 0f, 0f); break;
            case "moved by part of a pixel": anchor.X += 0.5f; break;
            case "string": text.Value = "SCORE!"; break;
            case "fonts reloaded": generation++; break;
            case "scaled": size = 52f; break;
            case "tinted": fill = new Color(0.8f, 0.8f, 0.8f); break;
            case "shadow colour": text.ShadowColor = new Color(0.2f, 0f, 0f, 0.5f); break;
            case "wider rectangle": width = 640f; break;
        }

        Assert.Equal(rendersAgain, before != Look(text, generation, size, width, fill, anchor));
    }

    /// <summary>
    /// The number is the factor ScaleTo must return; null means that no single factor may be found.
    /// </summary>
    public static TheoryData<string, float?> Scales => new()
    {
        { "moved by part of a pixel", 1f },
        { "scaled", 1.5f },
        { "scaled with its wrapping rectangle", 1.5f },
        { "scaled inside a wider rectangle that does not wrap", 1.5f },
        { "scaled inside a rectangle that wraps", null },
        { "outline not scaled with it", null },
        { "string", null },
        { "tinted", null },
        { "fonts reloaded", null },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void AnImageShowsATextScaledOnlyWhenEveryLengthScalesAlike(string change, float? expected)
    {
        var world = new World(Log.Silent(), new SeededRandom(1));
        var text = world.CreateObject("Outlined").AddComponent<Text>();
        text.Value = "COMBO";
        // The match is on "wraps" and "wrapping", so the case that ends in "does not wrap" leaves
        // wrapping off.
        text.WordWrap = change.Contains("wraps", StringComparison.Ordinal) || change.Contains("wrapping", StringComparison.Ordinal);
        var before = TextLook.Of(text, 1, 40f, 2f, 600f, 3f, new Vector2(0f, -3f), Color.White, Anchor);
        // With k at 1.5 the size goes from 40 to 60 and the next length from 2 to 3. The outline
        // case scales these too but holds its outline at 3 instead of 4.5, which must rule out a
        // scale.
        var k = change.StartsWith("scaled", StringComparison.Ordinal) || change.StartsWith("outline", StringComparison.Ordinal) ? 1.5f : 1f;
        // A rectangle that follows the text grows from 600 to 900. At 700 it does not match the
        // factor 1.5, which matters only when the text wraps.
        var width = change.Contains("wider", StringComparison.Ordinal) || change.Contains("wraps", StringComparison.Ordinal) ? 700f : 600f * k;
        var outline = change.StartsWith("outline", StringComparison.Ordinal) ? 3f : 3f * k;
        var generation = change == "fonts reloaded" ? 2 : 1;
        var fill = change == "tinted" ? new Color(0.8f, 0.8f, 0.8f) : Color.White;
        if (change == "string")
        {
            text.Value = "COMBO!";
        }

        // Every case also moves by 0.3 of a pixel, so position alone must not prevent a scale; the
        // first case has only this move and expects 1.
        var after = TextLook.Of(text, generation, 40f * k, 2f * k, width, outline, new Vector2(0f, -3f * k), fill, Anchor + new Vector2(0.3f, 0f));

        var scale = before.ScaleTo(after);
        Assert.Equal(expected.HasValue, scale.HasValue);
        if (expected is { } e)
        {
            Assert.Equal(e, scale!.Value, 3);
        }
    }

    [Fact]
    public void AChangingTextKeepsItsImageOrIsDrawnGlyphByGlyphAndIsRenderedOnceItRests()
    {
        var world = new World(Log.Silent(), new SeededRandom(1));
        var text = world.CreateObject("Toast").AddComponent<Text>();
        text.Value = "FIRST COMBO";
        text.WordWrap = false;
        // Reads the text's string at the moment of the call, and leaves only size and height to
        // vary.
        TextLook At(float size, float y) => TextLook.Of(text, 1, size, 0f, 600f, 0f, Vector2.Zero, Color.White, new Vector2(100f, y));

        // Just shown: glyph by glyph; shown the same a second frame: rendered.
        Assert.Equal(TextRedraw.Direct, TextRedrawRules.Decide(false, default, default, At(40f, 10.3f)));
        // The arguments are whether an image exists, the look it was rendered with, the look of
        // the previous frame and the look now.
        Assert.Equal(TextRedraw.Render, TextRedrawRules.Decide(false, default, At(40f, 10.3f), At(40f, 10.3f)));

        // Sliding by part of a pixel a frame: the image is shown shifted.
        var image = At(40f, 10.3f);
        Assert.Equal(TextRedraw.Stretch, TextRedrawRules.Decide(true, image, image, At(40f, 10.9f)));
        Assert.Equal(TextRedraw.Stretch, TextRedrawRules.Decide(true, image, At(40f, 10.9f), At(40f, 11.6f)));

        // At rest where it last was: one exact image, then it is kept.
        Assert.Equal(TextRedraw.Render, TextRedrawRules.Decide(true, image, At(40f, 11.6f), At(40f, 11.6f)));
        Assert.Equal(TextRedraw.Keep, TextRedrawRules.Decide(true, At(40f, 11.6f), At(40f, 11.6f), At(40f, 11.6f)));

        // Shrinking a little: shown smaller; growing past its image or shrinking far below it: glyph by glyph.
        Assert.Equal(TextRedraw.Stretch, TextRedrawRules.Decide(true, At(56f, 10.3f), At(48f, 10.3f), At(50f, 10.3f)));
        // Size 48 over an image of 40 would enlarge it 1.2 times, so it is refused. The step above
        // reduces an image of 56 to 50, about 0.89, and is allowed although the text grew from 48
        // since the last frame.
        Assert.Equal(TextRedraw.Direct, TextRedrawRules.Decide(true, image, At(40f, 10.3f), At(48f, 10.3f)));
        // 30 over 80 is 0.375, too small a share of the image to stretch.
        Assert.Equal(TextRedraw.Direct, TextRedrawRules.Decide(true, At(80f, 10.3f), At(40f, 10.3f), At(30f, 10.3f)));

        // A new string while it moves: glyph by glyph.
        var before = At(40f, 10.3f);
        text.Value = "FIRST COMBO!";
        Assert.Equal(TextRedraw.Direct, TextRedrawRules.Decide(true, before, before, At(40f, 10.9f)));
    }

    /// <summary>
    /// Outline width and shadow offset come from the component, so edits made to the text reach the
    /// look without extra arguments.
    /// </summary>
    private static TextLook Look(Text text, int generation, float size, float width, Color fill, Vector2 anchor) =>
        TextLook.Of(text, generation, size, 1f, width, text.OutlineWidth, text.ShadowOffset, fill, anchor);
}
