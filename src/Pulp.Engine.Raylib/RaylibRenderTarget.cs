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

    protected override void BlitTo(RenderTarget destination, Material? material)
    {
        if (destination is ScreenTarget screen)
        {
            // The last step of a chain draws straight into the camera's part of the window.
            var r = screen.Rect;
            float sw = RL.GetScreenWidth();
            float sh = RL.GetScreenHeight();
            var dest = new Rl.Rectangle(r.X * sw, (1f - r.Y - r.Height) * sh, r.Width * sw, r.Height * sh);
            var src = new Rl.Rectangle(r.X * Width, r.Y * Height, r.Width * Width, -r.Height * Height);
            _owner.DrawThrough(this, material, src, dest, clear: false);
            return;
        }

        var dst = (RaylibRenderTarget)destination;
        RL.BeginTextureMode(dst.Texture);
        _owner.DrawThrough(this, material, new Rl.Rectangle(0f, 0f, Width, -Height), new Rl.Rectangle(0f, 0f, dst.Width, dst.Height), clear: true);
        RL.EndTextureMode();
    }
}

/// <summary>The window itself as the end of an image-effect chain; it can be written, not read.</summary>
internal sealed class ScreenTarget : RenderTarget
{
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    public override int Width => RL.GetRenderWidth();

    public override int Height => RL.GetRenderHeight();

    protected override void BlitTo(RenderTarget destination, Material? material) =>
        throw new InvalidOperationException("The window is the end of the image-effect chain and cannot be read back.");
}
