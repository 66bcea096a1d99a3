/*
 * Checks look rotations and Euler conversion by the turns they produce, not by their raw
 * components. Quaternions are compared through the absolute dot product because q and -q are the
 * same rotation.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Core;

public class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f, -90f)] // up along forward
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void LookRotationFacesForwardEvenWhenUpRunsAlongIt(float fx, float fy, float fz, float ux, float uy, float uz, float expectedPitchOrYaw)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = MathUtil.LookRotation(forward, new Vector3(ux, uy, uz));

        // Identity faces +Z, so turning that axis must give the requested forward. For (0, 1, 0)
        // this is a pitch of -90, although the up vector gives no sideways direction there.
        var facing = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(forward, facing) < 1e-4f, $"faces {facing}");

        // Vertical forwards turn as a pitch would; the sideways one as a yaw.
        var expected = fy != 0f ? MathUtil.Euler(expectedPitchOrYaw, 0f, 0f) : MathUtil.Euler(0f, expectedPitchOrYaw, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"{MathUtil.ToEuler(q)}");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 190f, 270f)]
    [InlineData(90f, 0f, 30f)] // gimbal: y and z turn about the same axis
    [InlineData(-90f, 40f, -25f)]
    public void EulerAnglesReadBackAsTheSameRotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // Compares rotations, not angles, since at a pitch of 90 many y and z pairs describe the
        // same turn. A dot product above 0.9999 allows a difference of about 1.6 degrees.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEuler(q)}");
    }
}
