using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Edits generated meshes in place: turning and shifting them before they are shared.</summary>
internal static class MeshTools
{
    public static Mesh Turned(Mesh mesh, Quaternion rotation, Vector3 offset = default)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(v[i], rotation) + offset;
            n[i] = Vector3.Normalize(Vector3.Transform(n[i], rotation));
        }

        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A closed body of revolution about the x axis: <paramref name="radius"/> gives the radius at t in 0..1 along its length.</summary>
    public static Mesh Lathe(float length, Func<float, float> radius, int steps, int sides, string name)
    {
        var path = new Vector3[steps + 1];
        var radii = new float[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            path[i] = new Vector3((t - 0.5f) * length, 0f, 0f);
            radii[i] = MathF.Max(radius(t), 0.05f);
        }

        return MeshFactory.Tube(path, radii, sides, name);
    }

    public static float Deg(float degrees) => degrees * MathF.PI / 180f;
}
