using System.Globalization;

namespace Pulp.Game;

/// <summary>Score numbers as strings, made once each, so a changing score builds no string in play.</summary>
public static class NumberTexts
{
    private const int Cached = 10000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value) =>
        (uint)value < Cached ? Texts[value] ??= Make(value) : Make(value);

    /// <summary>Makes the strings up to <paramref name="last"/> ahead of play.</summary>
    public static void Prepare(int last)
    {
        for (var i = Math.Min(last, Cached - 1); i >= 0; i--)
        {
            _ = Of(i);
        }
    }

    private static string Make(int value) => value.ToString(CultureInfo.InvariantCulture);
}
