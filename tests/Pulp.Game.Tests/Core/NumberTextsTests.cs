/*
 * Prepares ranges of numbers, then reads values inside and outside them, comparing the digits with
 * the invariant culture and, for prepared values, the string instance as well.
 */
using System.Globalization;

namespace Pulp.Game.Tests.Core;

/// <summary>Numbers as strings made ahead: the right digits, and one string a number once made.</summary>
public class NumberTextsTests
{
    /// <summary>
    /// A range ends at from + count - 1, so 123456 + 5000 - 1 = 128455 is the last number prepared.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 7)]
    [InlineData(9990, 30, 10005)]
    [InlineData(123456, 5000, 128455)]
    public void NumbersMadeAheadReadTheirDigitsAndAreMadeOnce(int from, int count, int value)
    {
        NumberTexts.PrepareFrom(from, count);

        var first = NumberTexts.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), first);
        Assert.Same(first, NumberTexts.Of(value));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(10000)]
    [InlineData(int.MaxValue)]
    public void ANumberOutsideWhatWasMadeAheadStillReadsRight(int value)
    {
        NumberTexts.PrepareFrom(50000, 10);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), NumberTexts.Of(value));
    }
}
