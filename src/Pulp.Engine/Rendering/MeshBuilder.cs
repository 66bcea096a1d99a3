using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Collects vertices and triangles for a mesh made in code (the generators, a backend's own
/// cards). Each triangle is turned to face the way its vertex normals point, and slivers of no
/// area (sphere poles) are dropped.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    /// <summary>Vertices added so far; the index the next one gets.</summary>
    public int Count => _positions.Count;

    public Vector3 Position(int index) => _positions[index];

    /// <summary>Adds a vertex (its normal normalised); returns its index.</summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle by vertex indices, turned to face its normals; dropped when it has no area.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Corners in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A new mesh of what was added, every vertex white.</summary>
    public Mesh ToMesh(string name)
    {
        var colors = new Color[_positions.Count];
        Array.Fill(colors, new Color(1f, 1f, 1f, 1f));
        return new Mesh([.. _positions], [.. _normals], [.. _uvs], colors, [.. _indices], name);
    }
}
