using System.Numerics;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed frame (+z away from the camera) becomes
/// Raylib's right-handed one: z is negated. Matrices go to Raylib transposed, as it keeps them
/// for column vectors.
/// </summary>
internal static class Frames
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Matrix4x4 Model(Matrix4x4 engine) => Matrix4x4.Transpose(FlipZ * engine * FlipZ);

    /// <summary>World to eye space (eye looks along -z) from the engine's world-to-camera matrix.</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => Matrix4x4.Transpose(FlipZ * worldToCamera * FlipZ);

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return Matrix4x4.Transpose(m);
    }

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return Matrix4x4.Transpose(m);
    }
}
