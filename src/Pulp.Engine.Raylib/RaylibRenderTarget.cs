using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>A render texture the camera image and the image-effect chain pass along.</summary>
internal sealed class RaylibRenderTarget : RenderTarget, IDisposable
{
    private readonly RaylibRenderer _owner;

    public RaylibRenderTarget(RaylibRenderer owner, int width, int height)
    {
        _owner = owner;
        Texture = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(Texture.Texture, Rl.TextureFilter.Bilinear);
        RL.SetTextureWrap(Texture.Texture, Rl.TextureWrap.Clamp);
    }

    public Rl.RenderTexture2D Texture { get; }

    public override int Width => Texture.Texture.Width;

    public override int Height => Texture.Texture.Height;

    public void Dispose() => RL.UnloadRenderTexture(Texture);

    protected internal override void BlitTo(RenderTarget destination, Material? material)
    {
        var dst = (RaylibRenderTarget)destination;
        RL.BeginTextureMode(dst.Texture);
        _owner.DrawFullScreen(this, material, dst.Width, dst.Height);
        RL.EndTextureMode();
    }

    /// <summary>The whole texture upright, as a source rectangle (render textures are stored bottom-up).</summary>
    public Rl.Rectangle FlippedSource => new(0f, 0f, Width, -Height);

    public static Vector2 Origin => Vector2.Zero;
}
