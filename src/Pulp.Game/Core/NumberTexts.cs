using System.Globalization;

namespace Pulp.Game;

/// <summary>Score numbers as strings, made once each, so a changing score builds no string in play.</summary>
public static class NumberTexts
{
    private const int Cached = 10000;
    private static readonly string?[] Texts = new string?[Cached];

    // Numbers past the table near one value (the player's experience), made together; swapped whole,
    // so a reader never pairs one range's start with another's strings.
    private static Range _near = new(0, []);

    public static string Of(int value)
    {
        if ((uint)value < Cached)
        {
            return Texts[value] ??= Make(value);
        }

        var near = _near;
        var i = (long)value - near.From;
        return i >= 0 && i < near.Texts.Length ? near.Texts[i] : Make(value);
    }

    /// <summary>Makes the strings up to <paramref name="last"/> ahead of play.</summary>
    public static void Prepare(int last)
    {
        for (var i = Math.Min(last, Cached - 1); i >= 0; i--)
        {
            _ = Of(i);
        }
    }

    /// <summary>
    /// Makes the strings from <paramref name="from"/> for <paramref name="count"/> numbers ahead of
    /// play, for a number that only grows by what a round adds, such as the experience.
    /// </summary>
    public static void PrepareFrom(int from, int count)
    {
        if (from < 0 || count <= 0)
        {
            return;
        }

        var start = Math.Max(from, Cached);
        var end = (int)Math.Min((long)from + count, int.MaxValue);
        if (from < Cached)
        {
            Prepare(Math.Min(end, Cached) - 1);
        }

        if (end <= start || (_near.From == start && _near.Texts.Length >= end - start))
        {
            return;
        }

        var texts = new string[end - start];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = Make(start + i);
        }

        _near = new Range(start, texts);
    }

    private static string Make(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record Range(int From, string[] Texts);
}
