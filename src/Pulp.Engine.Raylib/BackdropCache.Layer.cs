using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

/// <summary>
/// A second image: the backdrop image with the settled quads drawn over it, in the same layout,
/// so a frame copies it just as it copies the backdrop. Drawn afresh from a plain copy of the
/// backdrop image, or added to on top.
/// </summary>
internal sealed partial class BackdropCache
{
    private Rl.RenderTexture2D _layer;

    /// <summary>Whether the layer exists at the backdrop image's size (its pixels are the caller's to know).</summary>
    public bool HasLayer => _layer.Id != 0 && _image.Id != 0
        && _layer.Texture.Width == _image.Texture.Width && _layer.Texture.Height == _image.Texture.Height;

    /// <summary>
    /// Makes the layer the drawing target; <paramref name="afresh"/> first copies the backdrop
    /// image into it. The caller sets the view, then <see cref="TopRowFirst"/>, draws, and ends
    /// with <see cref="EndDrawing"/>.
    /// </summary>
    public void BeginLayer(bool afresh)
    {
        Rlgl.DrawRenderBatchActive();
        if (!HasLayer)
        {
            MakeLayer();
            afresh = true;
        }

        if (afresh)
        {
            var w = _image.Texture.Width;
            var h = _image.Texture.Height;
            Rlgl.BindFramebuffer(GlReadFramebuffer, _image.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, _layer.Id);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        }

        Rlgl.EnableFramebuffer(_layer.Id);
    }

    private void MakeLayer()
    {
        UnloadLayer();
        _layer = RL.LoadRenderTexture(_image.Texture.Width, _image.Texture.Height);
        MatchWindowLayout(_layer.Texture);
    }

    private void UnloadLayer()
    {
        if (_layer.Id != 0)
        {
            RL.UnloadRenderTexture(_layer);
            _layer = default;
        }
    }
}
