/*
 * Checks that equal seeds give equal draws within their ranges, and that scripted draws come in
 * order and are rejected when they do not fit the request.
 */
namespace Pulp.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void SeededDrawsRepeatAndKeepTheirRanges()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // The integer range leaves out its upper bound, so Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            var f = a.Range(-1.5f, 2.5f);
            Assert.Equal(f, b.Range(-1.5f, 2.5f));
            Assert.InRange(f, -1.5f, 2.5f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            // Draws from b only to keep both generators in step; without it the next comparison
            // would fail.
            b.InsideUnitSphere.ToString();
        }
    }

    [Fact]
    public void ScriptedDrawsComeInOrderAndAreChecked()
    {
        var r = new ScriptedRandom(2, 0.25, 9);
        Assert.Equal(2, r.Range(0, 3));
        Assert.Equal(0.25f, r.Range(0f, 1f));
        // The scripted 9 lies outside 0 to 2, so it is refused, not clamped.
        Assert.Throws<InvalidOperationException>(() => r.Range(0, 3));
        Assert.Throws<InvalidOperationException>(() => r.Range(0, 3)); // ran out, no fallback
    }
}
