using System.Text;
using ICU4N.Globalization;
using ICU4N.Text;

namespace Pulp.Game.Tests.Texts;

/// <summary>
/// Where a line of Thai, Chinese or Japanese may break, by the Unicode line-breaking rules and
/// ICU's word dictionaries: a place both the line and the word iterator allow, so a break never
/// splits a dictionary word (励み stays whole). The tables carry a zero-width space there.
/// </summary>
internal static class BreakMarks
{
    public const char Mark = '\u200B';

    /// <summary>Languages whose texts need marks: written without spaces between words.</summary>
    public static readonly string[] Unspaced = ["th-TH", "ja-JP", "zh-CN"];

    public static string Strip(string text) => text.Replace(Mark.ToString(), string.Empty, StringComparison.Ordinal);

    /// <summary>The text with a mark at every allowed break between two letters of an unspaced script.</summary>
    public static string Marked(string text, string code)
    {
        var plain = Strip(text);
        var culture = new UCultureInfo(code.Replace('-', '_'));
        var line = Boundaries(BreakIterator.GetLineInstance(culture), plain);
        var word = Boundaries(BreakIterator.GetWordInstance(culture), plain);
        var marked = new StringBuilder(plain.Length + 16);
        for (var i = 0; i < plain.Length; i++)
        {
            if (i > 0 && line.Contains(i) && word.Contains(i) && !char.IsLowSurrogate(plain[i])
                && !char.IsWhiteSpace(plain[i - 1]) && !char.IsWhiteSpace(plain[i]) && (IsUnspaced(plain[i - 1]) || IsUnspaced(plain[i])))
            {
                marked.Append(Mark);
            }

            marked.Append(plain[i]);
        }

        return marked.ToString();
    }

    private static HashSet<int> Boundaries(BreakIterator iterator, string text)
    {
        iterator.SetText(text);
        var found = new HashSet<int>();
        for (var at = iterator.First(); at != BreakIterator.Done; at = iterator.Next())
        {
            found.Add(at);
        }

        return found;
    }

    private static bool IsUnspaced(char c) =>
        c is (>= '\u0E00' and <= '\u0E7F') or (>= '\u3040' and <= '\u30FF') or (>= '\u3400' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\u3000' and <= '\u303F') or (>= '\uFF00' and <= '\uFFEF');
}
