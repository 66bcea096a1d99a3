/*
 * Checks text layout against real fonts: shrinking to a box, matching script sizes to Latin, and
 * line breaking. A text goes through Prepare once, then Resolve or Fit breaks it into the lines
 * the checks read, so a check on Lines belongs to the latest of those calls. Sizes are in em.
 * Where the machine lacks a needed font the test is skipped, except for the sizes worked out from
 * made-up metrics, which need none.
 */
using Pulp.Engine;
using Pulp.Engine.Raylib;

namespace Pulp.Game.Tests.Interface;

/// <summary>
/// Laying texts out on the fonts this machine has: texts too long for their box shrink to fit,
/// every script reads as large as Latin, and unspaced scripts break only at their marks.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private const float LineHeight = 1.2f;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own library and disposes of
    /// it.
    /// </summary>
    private readonly FontLibrary _fonts = new(new Log(TextWriter.Null));

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("LEADERBOARD", false, 20f, 1f)]
    [InlineData("BESTENLISTE", false, 3f, 1f)]
    [InlineData("Kein Browser gefunden – Link kopiert", false, 10f, 1f)]
    [InlineData("Warme Dielen, dunkler Schiefer, Bambus in der Dämmerung oder ein Papierschirm im Abendrot: Wähle mit den Pfeilen im Hauptmenü.", true, 22f, 3.5f)]
    [InlineData("Unzerbrechlichkeitsbeauftragter", true, 9f, 3f)]
    public void ATextTooLongForItsBoxShrinksUntilItFitsAndNoFurther(string text, bool wrap, float widthEm, float heightEm)
    {
        Assert.SkipWhen(_fonts.Shaper(_fonts.SlotFor(TextScript.Latin)) is null, "No Latin font on this machine");
        var layout = Layout(text);
        // The width before any shrinking: with wrapping, the widest line once broken at the box's
        // width, otherwise the whole text on one line.
        var natural = Widest(layout, wrap ? widthEm : float.PositiveInfinity);

        var fit = layout.Fit(_fonts, wrap, widthEm, heightEm, 0f, LineHeight);

        var lines = layout.Lines;
        Assert.True(lines.Max(l => l.Width) * fit <= widthEm * 1.002f, $"widest line {lines.Max(l => l.Width) * fit} em in {widthEm} em");
        // The last line counts 1 em and each one above it 1.2, so three lines stand 3.4 em high
        // before scaling. A box lower than 1 em is treated as 1 em.
        Assert.True((lines.Count == 1 ? 1f : ((lines.Count - 1) * LineHeight) + 1f) * fit <= Math.Max(heightEm, 1f) * 1.002f);
        // Lines × 1.2 ≤ height + 0.2 is the same test as (lines − 1) × 1.2 + 1 ≤ height: three
        // lines in 3.5 em give 3.6 ≤ 3.7. The call to Lines breaks the text again, so it has to
        // come after the checks on the fitted lines above.
        if (natural <= widthEm && (!wrap || Lines(layout, widthEm) * LineHeight <= heightEm + 0.2f))
        {
            Assert.Equal(1f, fit);
        }
        else
        {
            Assert.InRange(fit, 0.35f, 0.999f);

            // Not smaller than it must be: a little larger would no longer fit (one line: exactly the width).
            if (!wrap)
            {
                // A text 4 em wide in a 3 em box must come out at 0.75, neither less nor more.
                Assert.Equal(widthEm, natural * fit, 2);
            }
        }

        // Asked again for the same box, the answer is the one worked out.
        Assert.Equal(fit, layout.Fit(_fonts, wrap, widthEm, heightEm, 0f, LineHeight));
    }

    [Theory]
    [InlineData(nameof(TextScript.Thai))]
    [InlineData(nameof(TextScript.Han))]
    [InlineData(nameof(TextScript.Kana))]
    [InlineData(nameof(TextScript.Hangul))]
    public void EveryScriptIsDrawnAsLargeAsLatinOnTheLatinBaseline(string name)
    {
        var script = Enum.Parse<TextScript>(name);
        var latin = Shaper(TextScript.Latin).Metrics;
        var own = Shaper(script).Metrics;
        var size = _fonts.Size(_fonts.SlotFor(script));
        // Thai is matched by x-height and the other scripts by cap height. A font that gives zero
        // for its measure has nothing to compare, so the case is skipped.
        var byCap = script != TextScript.Thai;
        Assert.SkipWhen((byCap ? own.CapHeight : own.XHeight) == 0, "The font gives no x-height or cap height");

        // The script's letters, scaled, stand as tall as the Latin ones, and the baselines meet.
        Assert.Equal(Share(byCap ? latin.CapHeight : latin.XHeight, latin), Share(byCap ? own.CapHeight : own.XHeight, own) * size.Scale, 3);
        // Drop moves the scaled script down until its ascender ends on the same baseline as the
        // Latin one.
        Assert.Equal(Share(latin.Ascender, latin), size.Drop + (Share(own.Ascender, own) * size.Scale), 3);
        Assert.True(size.Scale > 1.1f, $"{script} is scaled by {size.Scale}");

        // Widths grow with the glyphs, so lines break for the size they are drawn at.
        var sample = script switch { TextScript.Thai => "ไทย", TextScript.Hangul => "한국어", TextScript.Kana => "かな", _ => "中文" };
        var shaper = Shaper(script);
        var run = shaper.Shape(sample.EnumerateRunes().Select(r => r.Value).ToArray(), 0, sample.EnumerateRunes().Count());
        // The shaper's advances are in font units and know nothing of the script's scale; the
        // layout's must be the same sum times that scale.
        var unscaled = 0f;
        foreach (var p in run.Positions)
        {
            unscaled += p.XAdvance * run.EmPerUnit;
        }

        Assert.Equal(unscaled * size.Scale, Layout(sample).Advances.ToArray().Sum(), 3);
    }

    [Fact]
    public void ScriptSizesFollowTheFontsOwnNumbers()
    {
        // The expected values below read these as units per em, ascender, descender, x-height and
        // cap height. Thai comes to 0.4906 / 0.3680, about 1.333.
        var latin = new SfntMetrics(100, 881, -234, 547, 781);
        var thai = ScriptSize.For(TextScript.Thai, latin, new SfntMetrics(100, 1061, -450, 556, 714));
        Assert.Equal((547f / 1115f) / (556f / 1511f), thai.Scale, 3);
        Assert.Equal(ScriptSize.Same, ScriptSize.For(TextScript.Latin, latin, latin));
        // With no x-height or cap height given there is nothing to match, so the size is left
        // alone.
        Assert.Equal(ScriptSize.Same, ScriptSize.For(TextScript.Han, latin, new SfntMetrics(100, 880, -120)));
        // The cap-height shares are 0.700 and 0.033, which would ask for a scale of about 21; the
        // result is held at 1.6.
        Assert.Equal(1.6f, ScriptSize.For(TextScript.Han, latin, new SfntMetrics(100, 2000, -1000, 100, 100)).Scale);
    }

    public static TheoryData<string, string, string> Unspaced => new()
    {
        // language, the popup's text, a word that must never be split
        { "ja-JP", Texts.TextTablesTests.MarkedPopupText("ja-JP"), "励み" },
        { "th-TH", Texts.TextTablesTests.MarkedPopupText("th-TH"), "คะแนน" },
        { "zh-CN", Texts.TextTablesTests.MarkedPopupText("zh-CN"), "水果" },
    };

    [Theory]
    [MemberData(nameof(Unspaced))]
    public void UnspacedTextBreaksOnlyWhereTheRulesAllowAtEveryWidth(string code, string text, string word)
    {
        Assert.SkipWhen(_fonts.Shaper(_fonts.SlotFor(code == "th-TH" ? TextScript.Thai : TextScript.Han)) is null, $"No font for {code}");
        var layout = Layout(text);
        var codepoints = layout.Codepoints.ToArray();
        // Holds the index just after each space, newline or zero-width space, the places where a
        // new line may start.
        var allowed = new HashSet<int>();
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (codepoints[i] is ' ' or '\n' or TextLines.ZeroWidthSpace)
            {
                allowed.Add(i + 1);
            }
        }

        // Indices into this string are compared with codepoint indices, which agree only while
        // each codepoint takes one UTF-16 unit.
        var plain = string.Concat(codepoints.Select(char.ConvertFromUtf32));
        var inside = plain.IndexOf(word, StringComparison.Ordinal);
        Assert.True(inside >= 0, $"'{word}' is not in the {code} text");
        var broke = 0;
        for (var width = 2f; width <= 20f; width += 0.5f)
        {
            layout.Resolve(_fonts, width, 0f);
            // Starts at the second line, as the first begins the text and is no break.
            for (var l = 1; l < layout.Lines.Count; l++)
            {
                var at = layout.Clusters[layout.Lines[l].Start];
                Assert.True(allowed.Contains(at), $"{code} broke at {at} for {width} em: '{plain[..at]}' | '{plain[at..]}'");
                // A break right before or after the word is fine: for a word of two at index 7,
                // only 8 would split it.
                Assert.False(at > inside && at < inside + word.Length, $"'{word}' was split at {width} em");
                broke++;
            }
        }

        // Without this count the test would pass if the text had stayed on one line at all widths.
        Assert.True(broke > 10, "the text never needed breaking");
    }

    /// <summary>
    /// SkipWhen ends the test by throwing, so the shaper is not null at the return.
    /// </summary>
    private FontShaper Shaper(TextScript script)
    {
        var shaper = _fonts.Shaper(_fonts.SlotFor(script));
        Assert.SkipWhen(shaper is null, $"No {script} font on this machine");
        return shaper!;
    }

    private TextLayout Layout(string text)
    {
        var layout = new TextLayout();
        layout.Prepare(text, _fonts);
        return layout;
    }

    private float Widest(TextLayout layout, float widthEm)
    {
        layout.Resolve(_fonts, widthEm, 0f);
        return layout.Lines.Max(l => l.Width);
    }

    private int Lines(TextLayout layout, float widthEm)
    {
        layout.Resolve(_fonts, widthEm, 0f);
        return layout.Lines.Count;
    }

    /// <summary>
    /// Divides by ascender minus descender, the descender being negative, so fonts with different
    /// line heights can be compared: 547 / (881 + 234) = 0.491.
    /// </summary>
    private static float Share(int units, SfntMetrics m) => (float)units / (m.Ascender - m.Descender);
}
