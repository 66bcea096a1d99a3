using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using static Pulp.Engine.Raylib.RlColors;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Draws the interface canvases over the frame: canvases by sort order, each in hierarchy
/// order; images, raw images and text (with outline or shadow), canvas-group alpha applied.
/// The engine's screen has its origin at the bottom-left and Raylib's at the top-left, so every
/// y is turned over here. Texts are drawn by <see cref="TextDrawer"/>; images skip what an opaque
/// middle drawn later covers. A frame allocates nothing once its texts have been seen.
/// </summary>
public sealed class RaylibInterfaceRenderer : IInterfaceRenderer, IDisposable
{
    private readonly GpuResources _resources;
    private readonly TextDrawer _texts;
    private Vector2 _screenSize;
    private readonly OpaqueCores _cores = new();

    // This frame's elements that hide what lies under their opaque middle: index and middle. Room
    // for a busy panel's images from the start (a round's end shows well over a hundred).
    private int[] _occluders = new int[512];
    private Rect[] _occluderCores = new Rect[512];
    private int _occluderCount;
    private readonly List<Graphic> _graphics = new(256);
    private readonly List<Transform> _roots = new(16);
    private readonly HashSet<Texture2D> _warmed = [];
    private int _textsSeenAt = -1;
    private float _dpi = 1f;
    private bool _prepared;

    public RaylibInterfaceRenderer(GpuResources resources, Log log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        _resources = resources;
        _texts = new TextDrawer(log);
    }

    /// <summary>
    /// Lays the interface out and brings its text images up to date. Run before the scene is
    /// drawn: a text image's pass then waits only for itself, where after a busy scene a software
    /// rasteriser first finished the whole scene for it. <see cref="Draw"/> runs it when no one did.
    /// </summary>
    public void PrepareFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = InterfaceSystem.Of(world);
        if (ui.TextsVersion != _textsSeenAt)
        {
            // New texts (a scene, a pool): each gets its image holder now, hidden ones too, so a
            // text first shown in play (a toast, the combo word) finds one ready.
            _textsSeenAt = ui.TextsVersion;
            _texts.Track(ui.Texts);
            WarmImages(ui);
            EnsureOccluderRoom(_graphics.Count);
            _cores.Reserve(_warmed.Count);
        }

        ui.Build();
        var elements = ui.Elements;

        _texts.Prepare(elements);
        var screen = Screen.Of(world);
        _screenSize = new Vector2(screen.Width, screen.Height);

        // Window pixels per screen unit (above 1 on high-DPI displays): images are rendered at pixel size.
        _dpi = MathF.Max(1f, RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth()));

        _texts.Refresh(elements, _screenSize, _dpi);
        _prepared = true;
    }

    public void Draw(World world)
    {
        if (!_prepared)
        {
            PrepareFrame(world);
        }

        _prepared = false;
        var elements = InterfaceSystem.Of(world).Elements;
        var screenHeight = _screenSize.Y;
        var dpi = _dpi;
        FindOccluders(elements);
        RL.BeginBlendMode(Rl.BlendMode.Alpha);
        for (var i = 0; i < elements.Count; i++)
        {
            // Faded below what a byte of alpha can show, it would only cost the fill.
            var e = elements[i];
            if (ColorMath.ToByte(e.Color.A) == 0)
            {
                continue;
            }

            switch (e.Graphic)
            {
                case Image image:
                    RL.BeginBlendMode(Rl.BlendMode.Alpha);
                    DrawImage(image, e, i, screenHeight);
                    break;
                case RawImage raw:
                    RL.BeginBlendMode(Rl.BlendMode.Alpha);
                    DrawRaw(raw, e, i, screenHeight);
                    break;
                case Text text:
                    _texts.Draw(text, e, _screenSize, dpi);
                    break;
            }
        }

        RL.EndBlendMode();
        _texts.EndFrame();
    }

    /// <summary>
    /// Draws every image texture of every interface, hidden ones too, once and fully transparent, so
    /// it is on the device and a software rasteriser has built its code for that kind of texture
    /// (size, filtering, wrapping) before the image first shows: a toast's badge otherwise cost a
    /// compile of about 100 ms in the frame it slid in.
    /// </summary>
    private void WarmImages(InterfaceSystem ui)
    {
        // A hidden canvas is not listed, but its texts are: their roots hold the hidden interfaces.
        _roots.Clear();
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            AddRoot(canvases[i].Transform);
        }

        var texts = ui.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            AddRoot(texts[i].Transform);
        }

        _graphics.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].SceneObject.GetComponentsInChildren(_graphics, includeInactive: true);
        }

        RL.BeginBlendMode(Rl.BlendMode.Alpha);
        var unit = new Rl.Rectangle(0f, 0f, 1f, 1f);
        for (var i = 0; i < _graphics.Count; i++)
        {
            var texture = _graphics[i] switch
            {
                Image image => image.Sprite?.Texture ?? image.Material?.MainTexture,
                RawImage raw => raw.Texture,
                _ => null,
            };
            if (texture is not null && _warmed.Add(texture))
            {
                RL.DrawTexturePro(_resources.Texture(texture), unit, unit, Vector2.Zero, 0f, new Rl.Color(0, 0, 0, 0));
            }
        }

        RL.EndBlendMode();
        _graphics.Clear();
        _roots.Clear();
        _warmed.Clear();
    }

    private void AddRoot(Transform t)
    {
        while (t.Parent is { } parent)
        {
            t = parent;
        }

        if (!_roots.Contains(t))
        {
            _roots.Add(t);
        }
    }

    public void Dispose() => _texts.Dispose();

    private void DrawImage(Image image, in InterfaceElement e, int index, float screenHeight)
    {
        if (Place(image, e, out var texture, out var src, out var dst, out var color))
        {
            DrawUncovered(index, _resources.Texture(texture), src, dst, image.RectTransform.Pivot, e.RotationDegrees, color, screenHeight);
        }
    }

    /// <summary>The texture, its region, the screen rectangle and the tint of an image; false when it shows nothing.</summary>
    private static bool Place(Image image, in InterfaceElement e, out Texture2D? texture, out Rect src, out Rect dst, out Color color)
    {
        var sprite = image.Sprite;
        texture = sprite?.Texture ?? image.Material?.MainTexture;
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        src = sprite is null ? new Rect(0f, 0f, tw, th) : new Rect(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        dst = e.ScreenRect;
        color = e.Color;
        if (sprite is null && image.Material is not null)
        {
            color *= image.Material.Color;
        }

        if (image.PreserveAspect && src.Width > 0f && src.Height > 0f && dst.Width > 0f && dst.Height > 0f)
        {
            var k = MathF.Min(dst.Width / src.Width, dst.Height / src.Height);
            var w = src.Width * k;
            var h = src.Height * k;
            dst = new Rect(dst.X + ((dst.Width - w) * 0.5f), dst.Y + ((dst.Height - h) * 0.5f), w, h);
        }

        if (image.Type == ImageType.Filled)
        {
            var f = image.FillAmount;
            if (f <= 0f)
            {
                return false;
            }

            if (image.FillMethod == FillMethod.Horizontal)
            {
                dst = dst with { Width = dst.Width * f };
                src = src with { Width = src.Width * f };
            }
            else
            {
                dst = dst with { Height = dst.Height * f };
                src = src with { Height = src.Height * f };
            }
        }

        return true;
    }

    private void DrawRaw(RawImage raw, in InterfaceElement e, int index, float screenHeight)
    {
        var texture = raw.Texture;
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        var uv = raw.UvRect;
        var src = new Rect(uv.X * tw, uv.Y * th, uv.Width * tw, uv.Height * th);
        DrawUncovered(index, _resources.Texture(texture), src, e.ScreenRect, raw.RectTransform.Pivot, e.RotationDegrees, e.Color, screenHeight);
    }

    /// <summary>
    /// Images drawn upright at full alpha over the whole of their texture overwrite every pixel
    /// of their opaque middle; what lies under it earlier in the frame need not be filled.
    /// </summary>
    // Any image may hide what lies under it: room for all of them while the scene loads, not in play.
    private void EnsureOccluderRoom(int graphics)
    {
        if (_occluders.Length < graphics)
        {
            Array.Resize(ref _occluders, graphics);
            Array.Resize(ref _occluderCores, graphics);
        }
    }

    private void FindOccluders(IReadOnlyList<InterfaceElement> elements)
    {
        _occluderCount = 0;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Graphic is not Image { Type: ImageType.Simple } image || e.RotationDegrees != 0f
                || !Place(image, e, out var texture, out var src, out var dst, out var color)
                || ColorMath.ToByte(color.A) != 255
                || src != new Rect(0f, 0f, texture?.Width ?? 1, texture?.Height ?? 1)
                || !_cores.TryInset(texture, out var insetX, out var insetY))
            {
                continue;
            }

            if (_occluderCount == _occluders.Length)
            {
                Array.Resize(ref _occluders, _occluderCount * 2);
                Array.Resize(ref _occluderCores, _occluderCount * 2);
            }

            var dx = dst.Width * insetX;
            var dy = dst.Height * insetY;
            _occluders[_occluderCount] = i;
            _occluderCores[_occluderCount] = new Rect(dst.X + dx, dst.Y + dy, dst.Width - (2f * dx), dst.Height - (2f * dy));
            _occluderCount++;
        }
    }

    // Upright, an image is drawn around the largest opaque middle drawn over it later, in up to four bands.
    private void DrawUncovered(int index, Rl.Texture2D texture, Rect src, Rect dst, Vector2 pivot, float degrees, Color color, float screenHeight)
    {
        var cover = default(Rect);
        var covered = 0f;
        if (degrees == 0f)
        {
            for (var k = 0; k < _occluderCount; k++)
            {
                if (_occluders[k] > index)
                {
                    var c = _occluderCores[k];
                    var x0 = MathF.Max(dst.X, c.X);
                    var y0 = MathF.Max(dst.Y, c.Y);
                    var x1 = MathF.Min(dst.XMax, c.XMax);
                    var y1 = MathF.Min(dst.YMax, c.YMax);
                    var area = (x1 - x0) * (y1 - y0);
                    if (x1 > x0 && y1 > y0 && area > covered)
                    {
                        covered = area;
                        cover = new Rect(x0, y0, x1 - x0, y1 - y0);
                    }
                }
            }
        }

        // A sliver is not worth four quads.
        if (covered < 0.1f * dst.Width * dst.Height)
        {
            DrawQuad(texture, src, dst, pivot, degrees, color, screenHeight);
            return;
        }

        DrawPart(texture, src, dst, new Rect(dst.X, dst.Y, dst.Width, cover.Y - dst.Y), color, screenHeight);
        DrawPart(texture, src, dst, new Rect(dst.X, cover.YMax, dst.Width, dst.YMax - cover.YMax), color, screenHeight);
        DrawPart(texture, src, dst, new Rect(dst.X, cover.Y, cover.X - dst.X, cover.Height), color, screenHeight);
        DrawPart(texture, src, dst, new Rect(cover.XMax, cover.Y, dst.XMax - cover.XMax, cover.Height), color, screenHeight);
    }

    // The part of an upright quad inside a piece of its rectangle, the texture region cut to match.
    private void DrawPart(Rl.Texture2D texture, Rect src, Rect dst, Rect piece, Color color, float screenHeight)
    {
        if (piece.Width <= 0f || piece.Height <= 0f)
        {
            return;
        }

        var kx = src.Width / dst.Width;
        var ky = src.Height / dst.Height;
        var part = new Rect(src.X + ((piece.X - dst.X) * kx), src.Y + ((piece.Y - dst.Y) * ky), piece.Width * kx, piece.Height * ky);
        DrawQuad(texture, part, piece, Vector2.Zero, 0f, color, screenHeight);
    }

    /// <summary>
    /// Draws a texture region (bottom-up pixel rows, as the engine keeps them) over a screen
    /// rectangle (bottom-left origin), turned about the pivot.
    /// </summary>
    private void DrawQuad(Rl.Texture2D texture, Rect src, Rect dst, Vector2 pivot, float degrees, Color color, float screenHeight)
    {
        // Rows are stored bottom first, so a negative height reads the region upright.
        var source = new Rl.Rectangle(src.X, src.Y, src.Width, -src.Height);
        var px = dst.X + (pivot.X * dst.Width);
        var py = screenHeight - (dst.Y + (pivot.Y * dst.Height));
        var dest = new Rl.Rectangle(px, py, dst.Width, dst.Height);
        var origin = new Vector2(pivot.X * dst.Width, (1f - pivot.Y) * dst.Height);
        if (OffScreen(_screenSize, px, py, origin, dst.Width, dst.Height, degrees))
        {
            return;
        }

        RL.DrawTexturePro(texture, source, dest, origin, -degrees, ToRl(color));
    }

    /// <summary>
    /// Whether a quad placed at (x, y) by its origin, turned about it, misses the screen: a panel
    /// slid away or a toast waiting above the top still reaches the driver otherwise.
    /// </summary>
    internal static bool OffScreen(Vector2 screen, float x, float y, Vector2 origin, float width, float height, float degrees)
    {
        float left, top, right, bottom;
        if (degrees == 0f)
        {
            left = x - origin.X;
            top = y - origin.Y;
            right = left + width;
            bottom = top + height;
        }
        else
        {
            // Turned, it stays within its farthest corner's reach of the origin.
            var reach = MathF.Sqrt((MathF.Max(origin.X, width - origin.X) * MathF.Max(origin.X, width - origin.X))
                + (MathF.Max(origin.Y, height - origin.Y) * MathF.Max(origin.Y, height - origin.Y)));
            left = x - reach;
            top = y - reach;
            right = x + reach;
            bottom = y + reach;
        }

        return right <= 0f || bottom <= 0f || left >= screen.X || top >= screen.Y;
    }
}
