/*
 * Checks the values an animation curve gives inside its key range, at its ends and beyond them,
 * and how keys are added. The theory picks a curve by its label in Cases and compares one
 * evaluated point to four decimals. The fact starts from an empty curve and adds keys out of
 * order.
 */
using Pulp.Engine;

namespace Pulp.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The ease value follows from 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. The step
    /// curve still reads 0 at 0.99, because an infinite outgoing tangent holds the key's value
    /// until the next key.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear", -1f, 0f },
        { "linear", 0.5f, 5f },
        { "linear", 2f, 10f },
        { "ease", 0f, 0f },
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 5f, 1f },
        { "constant", 0.5f, 3f },
        { "constant", -3f, 3f },
        { "tangents", 0.3f, 0.3f },
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        { "three", 1.5f, 1.5f },
        { "three", 2.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesHermiteSegmentsAndClampsOutsideItsRange(string curve, float time, float expected)
    {
        var c = curve switch
        {
            "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "constant" => AnimationCurve.Constant(0f, 1f, 3f),
            "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f)),
            "step" => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)),
            // Keys given out of order are sorted; the middle segment is a straight line.
            _ => new AnimationCurve(new Keyframe(2f, 2f, 1f, 0f), new Keyframe(1f, 1f, 0f, 1f), new Keyframe(3f, 1f)),
        };

        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void AddKeyKeepsOrderAndRefusesADuplicateTime()
    {
        var c = new AnimationCurve();
        // A curve without keys reads 0.
        Assert.Equal(0f, c.Evaluate(1f));
        c.AddKey(1f, 5f);
        c.AddKey(0f, 1f);
        // The refused key reports -1 and leaves the old value: past the last key the curve still
        // reads 5, not 9.
        Assert.Equal(-1, c.AddKey(1f, 9f));
        Assert.Equal(0f, c[0].Time);
        Assert.Equal(5f, c.Evaluate(7f));
    }
}
