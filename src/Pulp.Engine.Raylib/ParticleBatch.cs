using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Particle quads for all systems of a camera written straight into one vertex buffer and
/// uploaded once; each system is then one indexed draw. Recording a quad through rlgl's
/// immediate calls cost a dozen native calls per particle.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    // 16-bit indices address at most 65,536 vertices.
    private const int MaxQuads = 16384;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly Vertex* _vertices;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private int _cursor;
    private int _uploaded;
    private bool _disposed;

    public ParticleBatch()
    {
        _vertices = (Vertex*)NativeMemory.Alloc((nuint)(MaxQuads * 4), (nuint)sizeof(Vertex));
        var indices = (ushort*)NativeMemory.Alloc((nuint)(MaxQuads * 6), sizeof(ushort));
        try
        {
            // The same split into triangles as rlgl's quads, so pixels land exactly as before.
            for (var q = 0; q < MaxQuads; q++)
            {
                var v = (ushort)(q * 4);
                var i = indices + (q * 6);
                i[0] = v;
                i[1] = (ushort)(v + 1);
                i[2] = (ushort)(v + 2);
                i[3] = v;
                i[4] = (ushort)(v + 2);
                i[5] = (ushort)(v + 3);
            }

            _vao = Rl.Rlgl.LoadVertexArray();
            Rl.Rlgl.EnableVertexArray(_vao);
            _vbo = Rl.Rlgl.LoadVertexBuffer(_vertices, MaxQuads * 4 * sizeof(Vertex), true);
            var stride = sizeof(Vertex);
            Rl.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
            Rl.Rlgl.EnableVertexAttribute(0);
            Rl.Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
            Rl.Rlgl.EnableVertexAttribute(1);
            Rl.Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
            Rl.Rlgl.EnableVertexAttribute(3);
            _ebo = Rl.Rlgl.LoadVertexBufferElement(indices, MaxQuads * 6 * sizeof(ushort), false);
            Rl.Rlgl.DisableVertexArray();
        }
        finally
        {
            NativeMemory.Free(indices);
        }
    }

    /// <summary>Frees the whole buffer: at a frame's start (the last one has been presented), or when full.</summary>
    public void Restart()
    {
        _cursor = 0;
        _uploaded = 0;
    }

    /// <summary>Quads still free in the buffer this frame.</summary>
    public int Free => MaxQuads - _cursor;

    /// <summary>The most quads one system can draw in a frame.</summary>
    public static int Capacity => MaxQuads;

    /// <summary>Writes up to <paramref name="count"/> of a system's particles as camera-facing quads; returns the first quad's index.</summary>
    public int Write(ParticleSystem ps, int count, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        var local = ps.SimulationSpace == SimulationSpace.Local;
        var toWorld = ps.Transform.LocalToWorld;
        var tint = ps.SharedMaterial.Color;
        var first = _cursor;
        var v = _vertices + (first * 4);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = Frames.Point(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
            var h = p.Size * 0.5f;
            var r = right * h;
            var u = up * h;
            var c = p.Color * tint;
            var rgba = ColorMath.ToByte(c.R) | ((uint)ColorMath.ToByte(c.G) << 8) | ((uint)ColorMath.ToByte(c.B) << 16) | ((uint)ColorMath.ToByte(c.A) << 24);
            v[0] = new Vertex(pos - r + u, 0f, 1f, rgba);
            v[1] = new Vertex(pos - r - u, 0f, 0f, rgba);
            v[2] = new Vertex(pos + r - u, 1f, 0f, rgba);
            v[3] = new Vertex(pos + r + u, 1f, 1f, rgba);
            v += 4;
        }

        _cursor += count;
        return first;
    }

    /// <summary>Sends what was written since the last upload to the device in one call.</summary>
    public void Upload()
    {
        if (_cursor > _uploaded)
        {
            var offset = _uploaded * 4 * sizeof(Vertex);
            Rl.Rlgl.UpdateVertexBuffer(_vbo, (byte*)_vertices + offset, (_cursor - _uploaded) * 4 * sizeof(Vertex), offset);
            _uploaded = _cursor;
        }
    }

    /// <summary>Sets up rlgl's default shader for the current view, as its own batch would.</summary>
    public void BeginDraws()
    {
        var locs = Rl.Rlgl.GetShaderLocsDefault();
        Rl.Rlgl.EnableShader(Rl.Rlgl.GetShaderIdDefault());
        var mvp = Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixModelview(), Rl.Rlgl.GetMatrixProjection());
        Rl.Rlgl.SetUniformMatrix(locs[(int)Rl.ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rl.Rlgl.SetUniform(locs[(int)Rl.ShaderLocationIndex.ColorDiffuse], &white, (int)Rl.ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rl.Rlgl.SetUniform(locs[(int)Rl.ShaderLocationIndex.MapAlbedo], &unit, (int)Rl.ShaderUniformDataType.Int, 1);
    }

    /// <summary>Draws uploaded quads with the current blend mode and the given texture.</summary>
    public void Draw(int first, int count, uint texture)
    {
        // A blend change may have run rlgl's batch, which leaves its own program and arrays bound.
        Rl.Rlgl.EnableShader(Rl.Rlgl.GetShaderIdDefault());
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(texture);
        Rl.Rlgl.EnableVertexArray(_vao);
        Rl.Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
    }

    /// <summary>
    /// Makes every call a draw makes, drawing nothing: a precompiled build binds a native function
    /// at each call's first run and allocates a little then, which belongs with the looks made
    /// ready before play, not with the first burst.
    /// </summary>
    public void Rehearse()
    {
        Rl.Rlgl.UpdateVertexBuffer(_vbo, _vertices, 0, 0);
        BeginDraws();
        Draw(0, 0, Rl.Rlgl.GetTextureIdDefault());
        EndDraws();
    }

    public void EndDraws()
    {
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Rl.Rlgl.UnloadVertexArray(_vao);
        Rl.Rlgl.UnloadVertexBuffer(_vbo);
        Rl.Rlgl.UnloadVertexBuffer(_ebo);
        NativeMemory.Free(_vertices);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex(Vector3 position, float u, float v, uint color)
    {
        public readonly Vector3 Position = position;
        public readonly float U = u;
        public readonly float V = v;
        public readonly uint Color = color;
    }
}
