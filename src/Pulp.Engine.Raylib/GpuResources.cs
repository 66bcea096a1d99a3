using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Meshes, textures and shaders on the graphics device, uploaded on first use and again only
/// when their version changes. The interface drawer uses <see cref="Texture"/> for raw images.
/// </summary>
public sealed class GpuResources : IDisposable
{
    // Entries not used for this many frames are unloaded, so meshes and textures the game
    // made and dropped do not pile up on the device (a later use uploads again).
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(512, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> _textures = new(512, ReferenceEqualityComparer.Instance);
    private readonly ShaderCache _shaders;
    private readonly Log _log;
    private long _frame;
    private bool _evictionRehearsed;

    internal GpuResources(Log log)
    {
        _log = log;
        _shaders = new ShaderCache(log);
        // Every sample of one texel is that texel: nearest reads it for less than a filtered read.
        WhiteTexture = Texture2D.Solid(new Color(1f, 1f, 1f, 1f), "White");
        WhiteTexture.FilterMode = FilterMode.Point;
        WhiteTexture.WrapMode = WrapMode.Clamp;
        ImpostorCard = Octagon();
    }

    internal Texture2D WhiteTexture { get; }

    /// <summary>
    /// An octagon around the unit circle: the card a sphere impostor is drawn on. Stretched over a
    /// ball's outline it wastes a twentieth of its pixels where a square would waste a fifth.
    /// </summary>
    internal Mesh ImpostorCard { get; }

    /// <summary>The device texture for an engine texture, uploaded or refreshed as needed.</summary>
    public Rl.Texture2D Texture(Texture2D? texture) => Entry(texture).Gpu;

    /// <summary>Whether every pixel of the texture is fully opaque (so it can be drawn without blending).</summary>
    internal bool IsOpaque(Texture2D? texture) => Entry(texture).Opaque;

    private TextureEntry Entry(Texture2D? texture)
    {
        texture ??= WhiteTexture;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, texture, out var exists);
        if (!exists)
        {
            entry = new TextureEntry { Gpu = Create(texture), Version = texture.Version, Opaque = Opaque(texture) };
        }
        else if (entry.Version != texture.Version)
        {
            Upload(texture, entry.Gpu);
            entry.Version = texture.Version;
            entry.Opaque = Opaque(texture);
        }

        entry.LastUsed = _frame;
        return entry;
    }

    private static bool Opaque(Texture2D texture)
    {
        var pixels = texture.Pixels;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    internal bool TryMesh(Mesh mesh, out Rl.Mesh gpu)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out var exists);
        if (exists && entry.Version != mesh.Version)
        {
            Unload(entry);
            exists = false;
        }

        if (!exists)
        {
            entry = new MeshEntry { Version = mesh.Version };
            if (mesh.VertexCount > ushort.MaxValue || mesh.TriangleCount == 0)
            {
                _log.Warning($"Mesh '{mesh.Name}' cannot be drawn: {mesh.VertexCount} vertices, {mesh.TriangleCount} triangles.");
            }
            else
            {
                entry.Gpu = Upload(mesh);
            }
        }

        entry.LastUsed = _frame;
        gpu = entry.Gpu;
        return gpu.VaoId != 0;
    }

    /// <summary>
    /// Keeps a mesh got ready before play on the device however long it goes unused: a pool's
    /// effect may first show minutes in, and uploading it again then would be the spike the
    /// warm-up was for.
    /// </summary>
    internal void Keep(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out _))
        {
            CollectionsMarshal.GetValueRefOrNullRef(_meshes, mesh).Kept = true;
        }
    }

    /// <summary>As <see cref="Keep(Mesh)"/>, for a texture.</summary>
    internal void Keep(Texture2D? texture)
    {
        if (texture is not null && _textures.ContainsKey(texture))
        {
            CollectionsMarshal.GetValueRefOrNullRef(_textures, texture).Kept = true;
        }
    }

    /// <summary>
    /// Unloads a mesh and a texture made for it, once: the first eviction in play would otherwise
    /// bind the unloads there (a precompiled build allocates a little at a native call's first run).
    /// </summary>
    internal void RehearseEviction()
    {
        if (_evictionRehearsed)
        {
            return;
        }

        _evictionRehearsed = true;
        Unload(new MeshEntry { Gpu = Upload(ImpostorCard) });
        RL.UnloadTexture(Create(WhiteTexture));
    }

    /// <summary>Once a frame: counts frames and now and then unloads what has not been drawn for a while.</summary>
    internal void BeginFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0)
        {
            return;
        }

        var oldest = _frame - EvictAfterFrames;
        foreach (var (mesh, entry) in _meshes)
        {
            if (entry.LastUsed < oldest && !entry.Kept)
            {
                Unload(entry);
                _meshes.Remove(mesh);
            }
        }

        foreach (var (texture, entry) in _textures)
        {
            if (entry.LastUsed < oldest && !entry.Kept && !ReferenceEquals(texture, WhiteTexture))
            {
                RL.UnloadTexture(entry.Gpu);
                _textures.Remove(texture);
            }
        }
    }

    /// <summary>The camera being drawn is orthographic (see <see cref="ShaderCache.Orthographic"/>).</summary>
    internal bool Orthographic { get => _shaders.Orthographic; set => _shaders.Orthographic = value; }

    /// <summary>The scene's rim falls off with the cube of the view angle (see <see cref="ShaderCache.CubeRim"/>).</summary>
    internal bool CubeRim { get => _shaders.CubeRim; set => _shaders.CubeRim = value; }

    internal ShaderProgram Program(Shader shader) => _shaders.Program(shader);

    /// <summary>The instanced variant of a built-in shader; null for the game's own shaders.</summary>
    internal ShaderProgram? InstancedProgram(Shader shader) => _shaders.InstancedProgram(shader);

    /// <summary>The sphere-impostor variant of a built-in shader; null for the game's own shaders.</summary>
    internal ShaderProgram? ImpostorProgram(Shader shader) => _shaders.ImpostorProgram(shader);

    // Eight corners on a circle of radius 1 / cos(22.5°), so the edges touch the unit circle.
    private static Mesh Octagon()
    {
        var b = new MeshBuilder();
        var corner = 1f / MathF.Cos(MathF.PI / 8f);
        var first = b.Count;
        for (var k = 0; k < 8; k++)
        {
            var (s, c) = MathF.SinCos((MathF.PI / 8f) + (k * MathF.PI / 4f));
            b.Add(new Vector3(c * corner, s * corner, 0f), -Vector3.UnitZ, Vector2.Zero);
        }

        for (var k = 1; k < 7; k++)
        {
            b.Triangle(first, first + k, first + k + 1);
        }

        return b.ToMesh("ImpostorCard");
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            Unload(entry);
        }

        foreach (var entry in _textures.Values)
        {
            RL.UnloadTexture(entry.Gpu);
        }

        _meshes.Clear();
        _textures.Clear();
        _shaders.Dispose();
    }

    private static void Unload(MeshEntry entry)
    {
        if (entry.Gpu.VaoId != 0)
        {
            RL.UnloadMesh(entry.Gpu);
        }
    }

    private static unsafe Rl.Texture2D Create(Texture2D texture)
    {
        FrameWork.Count(FrameWorkKind.TextureUploads);
        Rl.Texture2D gpu;
        fixed (byte* data = texture.Pixels)
        {
            var id = Rl.Rlgl.LoadTexture(data, texture.Width, texture.Height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new Rl.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        }

        RL.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.WrapMode == WrapMode.Clamp ? Rl.TextureWrap.Clamp : Rl.TextureWrap.Repeat);
        return gpu;
    }

    private static unsafe void Upload(Texture2D texture, Rl.Texture2D gpu)
    {
        FrameWork.Count(FrameWorkKind.TextureUploads);
        fixed (byte* data = texture.Pixels)
        {
            RL.UpdateTexture(gpu, data);
        }
    }

    private static Rl.Mesh Upload(Mesh mesh)
    {
        FrameWork.Count(FrameWorkKind.MeshUploads);
        var gpu = new Rl.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var col = gpu.ColorsAs<Rl.Color>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            v[i] = Frames.Point(mesh.Vertices[i]);
            n[i] = Frames.Point(mesh.Normals[i]);
            uv[i] = mesh.Uvs[i];
            col[i] = RlColors.ToRl(mesh.Colors[i]);
        }

        // The z flip mirrors the mesh, so each triangle's corners swap to stay front-facing.
        var idx = gpu.IndicesAs<ushort>();
        var src = mesh.Indices;
        for (var i = 0; i < src.Length; i += 3)
        {
            idx[i] = (ushort)src[i];
            idx[i + 1] = (ushort)src[i + 2];
            idx[i + 2] = (ushort)src[i + 1];
        }

        RL.UploadMesh(ref gpu, false);
        return gpu;
    }
}

internal struct MeshEntry
{
    public Rl.Mesh Gpu;
    public int Version;
    public long LastUsed;
    public bool Kept;
}

internal struct TextureEntry
{
    public Rl.Texture2D Gpu;
    public int Version;
    public bool Opaque;
    public long LastUsed;
    public bool Kept;
}
