using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

public class TextLinesTests
{
    // Every character one unit wide, a zero-width space none: the width of a line is its visible length.
    [Theory]
    [InlineData("rate us now", 100f, new[] { "rate us now" })]
    [InlineData("rate us now", 7f, new[] { "rate us", "now" })]
    [InlineData("rate us now", 4f, new[] { "rate", "us", "now" })]
    [InlineData("unbreakable word", 5f, new[] { "unbreakable", "word" })]
    [InlineData("well-known", 6f, new[] { "well-", "known" })]
    [InlineData("one\ntwo", 100f, new[] { "one", "two" })]
    [InlineData("評価\u200Bして\u200Bください", 4f, new[] { "評価して", "ください" })]
    [InlineData("評価\u200Bして。\u200Bさい", 4f, new[] { "評価して。", "さい" })]
    [InlineData("励み\u200Bに\u200Bなり", 1f, new[] { "励み", "に", "なり" })]
    [InlineData("評価してください", 3f, new[] { "評価してください" })]
    [InlineData("날아올라요. 감사합니다!", 8f, new[] { "날아올라요.", "감사합니다!" })]
    [InlineData("", 10f, new[] { "" })]
    public void BreaksToFit(string text, float width, string[] expected)
    {
        var codepoints = new List<int>();
        foreach (var r in text.EnumerateRunes())
        {
            codepoints.Add(r.Value);
        }

        var advances = codepoints.Select(c => c == TextLines.ZeroWidthSpace ? 0f : 1f).ToArray();
        var lines = new List<TextLine>();
        TextLines.Break(codepoints.ToArray(), advances, width, 0f, lines);

        var got = lines.Select(l => string.Concat(codepoints.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32)).Replace("\u200B", string.Empty, StringComparison.Ordinal).TrimEnd()).ToArray();
        Assert.Equal(expected, got);
        foreach (var line in lines)
        {
            var visible = string.Concat(codepoints.Skip(line.Start).Take(line.Length).Select(char.ConvertFromUtf32)).Replace("\u200B", string.Empty, StringComparison.Ordinal).TrimEnd();
            Assert.Equal(new System.Globalization.StringInfo(visible).LengthInTextElements, line.Width);
        }
    }

    [Fact]
    public void SpacingCountsBetweenCharactersOfALine()
    {
        var lines = new List<TextLine>();
        TextLines.Break([65, 66, 67], [2f, 2f, 2f], 100f, 0.5f, lines);
        // Three advances of 2 and two gaps of 0.5 make 7.
        Assert.Equal(7f, lines[0].Width);

        // A mark drawn over its base (no advance of its own) takes no spacing.
        TextLines.Break([0xE17, 0xE35, 0xE48, 0xE01], [2f, 0f, 0f, 2f], 100f, 0.5f, lines);
        // 2 + 2 and a single gap of 0.5. The list is reused, so Break has to replace its earlier
        // contents.
        Assert.Equal(4.5f, lines[0].Width);
    }
}
