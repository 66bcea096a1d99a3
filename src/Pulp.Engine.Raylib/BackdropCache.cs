using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

/// <summary>
/// A camera's backdrop meshes drawn once into an image the size of the window, and copied into
/// the frame each frame instead of clearing it: a framebuffer blit, no blending, no depth test,
/// no shading. Drawn again only when the size, the view or a backdrop mesh changes.
/// The image is kept top row first in the window's byte order (BGRA), as a software rasteriser
/// keeps the window: the copy is then plain memory, where a flip or a change of channel order
/// would send every pixel through the driver's drawing path. A view is drawn straight in its
/// first frame and cached from its second on: drawing into the image is new work for the driver
/// (its shaders compiled again for the image), which then falls after a window's first frame
/// instead of delaying it, and a window being resized is not re-cached every frame.
/// </summary>
internal sealed partial class BackdropCache : IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;
    private const int GlClockwise = 0x0900;
    private const int GlCounterClockwise = 0x0901;

    private static readonly unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlLibrary.Resolve("glTexImage2D");

    private static readonly unsafe delegate* unmanaged<int, void> FrontFace = (delegate* unmanaged<int, void>)GlLibrary.Resolve("glFrontFace");

    private readonly List<MeshRenderer> _found = [];
    private Rl.RenderTexture2D _image;
    private int _signature;
    private int _seen;
    private bool _seenOnce;

    /// <summary>Whether the multisampled window refuses a blit from a single-sampled image.</summary>
    public bool BlitAllowed { get; set; } = true;

    /// <summary>The backdrop meshes of the scene this frame; empty when there are none.</summary>
    public IReadOnlyList<MeshRenderer> Collect(RenderScene scene)
    {
        _found.Clear();
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Backdrop && m.Mesh is not null && m.IsActiveAndEnabled && !m.SharedMaterial.IsTransparent)
            {
                _found.Add(m);
            }
        }

        return _found;
    }

    /// <summary>How this frame's backdrop is drawn for this view: straight, from the image, or into the image first.</summary>
    public BackdropUse Use(Camera camera, int width, int height, GpuResources resources)
    {
        var h = new HashCode();
        h.Add(width);
        h.Add(height);
        h.Add(camera.Rect);
        h.Add(camera.Orthographic);
        h.Add(camera.OrthographicSize);
        h.Add(camera.FieldOfView);
        h.Add(camera.BackgroundColor);
        h.Add(camera.Transform.LocalToWorld);
        for (var i = 0; i < _found.Count; i++)
        {
            var m = _found[i];
            h.Add(m.Transform.LocalToWorld);
            h.Add(m.Mesh!.Version);
            h.Add(m.Mesh.GetHashCode());
            h.Add(m.SharedMaterial.GetHashCode());
            h.Add(m.SharedMaterial.Color);
            h.Add(resources.Texture(m.SharedMaterial.MainTexture).Id);
            h.Add(m.SharedMaterial.MainTexture?.Version ?? 0);
        }

        var signature = h.ToHashCode();
        if (_image.Id != 0 && _image.Texture.Width == width && _image.Texture.Height == height && signature == _signature)
        {
            return BackdropUse.Copy;
        }

        var secondSight = _seenOnce && signature == _seen;
        _seen = signature;
        _seenOnce = true;
        if (!secondSight)
        {
            return BackdropUse.Straight;
        }

        _signature = signature;
        if (_image.Id == 0 || _image.Texture.Width != width || _image.Texture.Height != height)
        {
            if (_image.Id != 0)
            {
                RL.UnloadRenderTexture(_image);
            }

            _image = RL.LoadRenderTexture(width, height);
            MatchWindowLayout(_image.Texture);

            // The layer of settled quads with it, while the backdrop is drawn anyway: made at the
            // first splatter that settles, it cost that frame about 5 ms.
            MakeLayer();
        }

        return BackdropUse.DrawThenCopy;
    }

    /// <summary>Makes the image the drawing target (the caller sets the view, then <see cref="TopRowFirst"/>, and draws the meshes).</summary>
    public void BeginDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_image.Id);
    }

    /// <summary>
    /// Turns the current projection upside down, so the image is stored top row first; the
    /// turn also turns the winding of every triangle, so front faces become the clockwise ones.
    /// </summary>
    public static unsafe void TopRowFirst()
    {
        var p = Rlgl.GetMatrixProjection();
        p.M21 = -p.M21;
        p.M22 = -p.M22;
        p.M23 = -p.M23;
        p.M24 = -p.M24;
        Rlgl.SetMatrixProjection(p);
        if (FrontFace != null)
        {
            FrontFace(GlClockwise);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    /// <summary>Back to <paramref name="target"/> (0 is the window).</summary>
    public static unsafe void EndDrawing(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        if (FrontFace != null)
        {
            FrontFace(GlCounterClockwise);
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.BindFramebuffer(GlFramebuffer, target);
    }

    /// <summary>Copies the camera's part of the image, or of the layer, into <paramref name="target"/> (0 is the window).</summary>
    public void CopyTo(uint target, int x, int y, int width, int height, int targetWidth, int targetHeight, bool layered = false)
    {
        var source = layered ? _layer : _image;
        Rlgl.DrawRenderBatchActive();
        if (BlitAllowed)
        {
            // Upside down in GL's terms, which is row for row in memory.
            var top = targetHeight - y - height;
            Rlgl.BindFramebuffer(GlReadFramebuffer, source.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, target);
            BlitFramebuffer(x, top, x + width, top + height, x, y + height, x + width, y, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, target);
            return;
        }

        // A textured quad in window pixels, blending and depth off.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        var row = targetHeight - y - height;
        RL.DrawTexturePro(source.Texture, new Rl.Rectangle(x, row, width, height), new Rl.Rectangle(x, row, width, height), Vector2.Zero, 0f, new Rl.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    // Stored in the window's byte order, the image copies into it as plain memory; in rlgl's
    // RGBA order the driver converts every pixel of every frame through its drawing path.
    private static unsafe void MatchWindowLayout(Rl.Texture2D texture)
    {
        if (TexImage2D == null)
        {
            return;
        }

        Rlgl.EnableTexture(texture.Id);
        TexImage2D(GlTexture2D, 0, GlRgba, texture.Width, texture.Height, 0, GlBgra, GlUnsignedByte, null);
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        UnloadLayer();
        if (_image.Id != 0)
        {
            RL.UnloadRenderTexture(_image);
            _image = default;
        }
    }

    // Raylib-cs binds this entry point without its arguments. Despite the names rlgl gives them,
    // the arguments are glBlitFramebuffer's corners, not sizes.
    [LibraryImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}

/// <summary>How a frame's backdrop is drawn.</summary>
internal enum BackdropUse
{
    /// <summary>As meshes with the rest of the scene.</summary>
    Straight,

    /// <summary>Copied from the image.</summary>
    Copy,

    /// <summary>Drawn into the image, then copied from it.</summary>
    DrawThenCopy,
}
