using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Triangles with positions, normals, texture coordinates and vertex colours, in the engine's
/// left-handed frame. A triangle's front is the side from which its corners run clockwise,
/// so cross(b - a, c - a) points out of the surface. Generators live in <see cref="MeshFactory"/>.
/// Backends upload a mesh once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _lastId;

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || colors.Length != vertices.Length)
        {
            throw new ArgumentException("Normals, uvs and colours need one entry per vertex.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} is past the {vertices.Length} vertices.");
            }
        }

        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Name = name;
        Id = Interlocked.Increment(ref _lastId);
        RecalculateBounds();
    }

    /// <summary>Unique per mesh; backends group draws by it.</summary>
    public int Id { get; }

    /// <summary>
    /// Set on generated spheres and ellipsoids while their shape is untouched: the exact radii,
    /// so a backend may draw the exact surface instead of the triangles. Null once the arrays are
    /// edited (<see cref="MarkChanged"/>) or for any other mesh.
    /// </summary>
    public Vector3? EllipsoidRadii { get; internal set; }

    public string Name { get; set; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Bumps when the arrays were changed and <see cref="MarkChanged"/> was called.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A mesh from vertex lists. Missing normals are computed from the faces; missing uvs are
    /// zero; missing colours are white.
    /// </summary>
    public static Mesh FromVertices(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<int> indices,
        ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default,
        ReadOnlySpan<Color> colors = default,
        string name = "Mesh")
    {
        var n = vertices.Length;
        var c = new Color[n];
        if (colors.IsEmpty)
        {
            Array.Fill(c, new Color(1f, 1f, 1f, 1f));
        }
        else
        {
            colors.CopyTo(c);
        }

        var mesh = new Mesh(
            vertices.ToArray(),
            normals.IsEmpty ? new Vector3[n] : normals.ToArray(),
            uvs.IsEmpty ? new Vector2[n] : uvs.ToArray(),
            c,
            indices.ToArray(),
            name);
        if (normals.IsEmpty)
        {
            mesh.RecalculateNormals();
        }

        return mesh;
    }

    /// <summary>Smooth normals from the area-weighted faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (var i = 0; i < Indices.Length; i += 3)
        {
            var a = Indices[i];
            var b = Indices[i + 1];
            var c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += face;
            Normals[b] += face;
            Normals[c] += face;
        }

        for (var i = 0; i < Normals.Length; i++)
        {
            var len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }

        MarkChanged();
    }

    public void SetColor(Color color)
    {
        Array.Fill(Colors, color);
        Version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        EllipsoidRadii = null;
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        for (var i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}
