/*
 * Checks the game's translated texts against the code's keys and its line-break rules. The key
 * test reads tables already loaded in the world that GameHost creates, while the break-mark test
 * works on the .tsv sources that TableFiles finds, because it can also write them back. Both
 * collect problems in a list and assert at the end, so one run reports every gap and not just the
 * first.
 */
using System.Text.RegularExpressions;
using Pulp.Engine;

namespace Pulp.Game.Tests.Texts;

/// <summary>The nineteen text tables: complete, with the numbers their English texts take, and marked where unspaced scripts may break.</summary>
public sealed partial class TextTablesTests
{
    [Fact]
    public void EveryKeyTheGameUsesIsInAllNineteenTablesWithTheSamePlaceholders()
    {
        var texts = GameTexts.Of(GameHost.Create().World);
        var english = texts.English;
        // Joins the keys of the English table with those the code names, so a key missing from
        // English itself is noticed too. GetRawConstantValue works only on constants, so each
        // public field of TextKeys must be a const string.
        var keys = english.Keys
            .Concat(typeof(TextKeys).GetFields().Select(f => (string)f.GetRawConstantValue()!))
            .Concat(HouseAdCards.SkipCountdown)
            .ToHashSet();
        var problems = new List<string>();
        for (var i = 0; i < PopupLanguages.Codes.Count; i++)
        {
            var code = PopupLanguages.Codes[i];
            var table = texts.Table(i);
            foreach (var key in keys)
            {
                // Must come first, since the last branch looks up english[key]. The check sits
                // inside the language loop, so a key without English text is reported once for
                // each language.
                if (!english.ContainsKey(key))
                {
                    problems.Add($"the code's key '{key}' has no English text");
                }
                else if (!table.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
                {
                    problems.Add($"{code} lacks '{key}'");
                }
                else if (Placeholders(text) != Placeholders(english[key]))
                {
                    problems.Add($"{code} '{key}' takes {Placeholders(text)} instead of {Placeholders(english[key])}");
                }
            }

            problems.AddRange(table.Keys.Except(english.Keys).Select(k => $"{code} has '{k}', which English has not"));
        }

        // A label finds its key by its English words, so no two keys may share them.
        problems.AddRange(english.GroupBy(e => e.Value).Where(g => g.Count() > 1).Select(g => $"'{g.Key}' is the English of {string.Join(", ", g.Select(e => e.Key))}"));
        Assert.Empty(problems);
    }

    [Fact]
    public void UnspacedScriptsCarryAMarkAtEveryPlaceTheUnicodeRulesAndDictionariesAllowABreak()
    {
        // PULP_MARK_BREAKS=1 writes the marks into the tables instead of checking them.
        var rewrite = Environment.GetEnvironmentVariable("PULP_MARK_BREAKS") == "1";
        var problems = new List<string>();
        foreach (var file in TableFiles())
        {
            var lines = File.ReadAllLines(file);
            for (var n = 0; n < lines.Length; n++)
            {
                var parts = lines[n].Split('\t');
                if (lines[n].StartsWith('#') || parts.Length < 2)
                {
                    continue;
                }

                // A row of three columns names its own language in the middle one; a row of two
                // takes it from the file name, so "key, text" in th-TH.tsv is Thai.
                var code = parts.Length == 3 ? parts[1] : Path.GetFileNameWithoutExtension(file);
                if (!BreakMarks.Unspaced.Contains(code))
                {
                    continue;
                }

                var text = parts[^1];
                // The separator is a backslash followed by the letter n, as the table spells a
                // line break, not a real newline. Each line is marked by itself and joined again
                // with the same two characters.
                var marked = string.Join("\\n", text.Split("\\n").Select(l => BreakMarks.Marked(l, code)));
                if (marked != text)
                {
                    problems.Add($"{Path.GetFileName(file)}:{n + 1} {parts[0]}: {marked.Replace("\u200B", "|", StringComparison.Ordinal)}");
                    parts[^1] = marked;
                    lines[n] = string.Join('\t', parts);
                }
            }

            if (rewrite)
            {
                File.WriteAllLines(file, lines);
            }
        }

        // A rewriting run passes whatever it changed; a second run without the variable does the
        // checking.
        Assert.Empty(rewrite ? [] : problems);
    }

    [Fact]
    public void TheDictionaryKeepsJapaneseWordsWhole()
    {
        // The stored text already carries marks, so they are stripped before Marked has to find
        // the breaks by itself.
        var popup = BreakMarks.Strip(MarkedPopupText("ja-JP"));
        Assert.Contains("励み", popup, StringComparison.Ordinal);
        Assert.Contains("\u200B励み\u200B", BreakMarks.Marked(popup, "ja-JP"), StringComparison.Ordinal);
        Assert.Equal("ช่วย\u200Bให้\u200Bคะแนน", BreakMarks.Marked("ช่วยให้คะแนน", "th-TH"));
        Assert.Equal("让\u200B水果\u200B继续", BreakMarks.Marked("让水果继续", "zh-CN"));
    }

    /// <summary>The rate popup's text in a language as the table holds it, break marks and all.</summary>
    internal static string MarkedPopupText(string code)
    {
        var manager = new LocalizationManager();
        PopupSetup.LoadTexts(manager);
        manager.ChangeLanguage(code);
        return manager.GetTextValue(TextRatePopup.TextKey);
    }

    /// <summary>
    /// Sorted, so a translation may reorder its placeholders, but repeats count: "{1} of {0}, {0}"
    /// gives "{0},{0},{1}", which differs from "{0},{1}".
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// Climbs from the test's output folder to the one holding Pulp.slnx, so a rewrite reaches the
    /// source tables and not copies beside the binaries.
    /// </summary>
    private static IEnumerable<string> TableFiles()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pulp.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var texts = Path.Combine(dir.FullName, "src", "Pulp.Game", "Content", "Texts");
        return Directory.GetFiles(Path.Combine(texts, "Languages"), "*.tsv").Append(Path.Combine(texts, "texts.tsv"));
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
