namespace Pulp.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture in memory, RGBA 8 bits a channel, row 0 at the bottom (as texture coordinates
/// count). The game paints it in code; after changing pixels call <see cref="Apply"/> so a
/// backend uploads it again.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>Bumps on every <see cref="Apply"/>; a backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA bytes, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public static Texture2D Solid(Color color, string name = "Solid")
    {
        var t = new Texture2D(1, 1, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        _pixels[i] = ColorMath.ToByte(color.R);
        _pixels[i + 1] = ColorMath.ToByte(color.G);
        _pixels[i + 2] = ColorMath.ToByte(color.B);
        _pixels[i + 3] = ColorMath.ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((y * Width) + x) * 4;
        const float k = 1f / 255f;
        return new Color(_pixels[i] * k, _pixels[i + 1] * k, _pixels[i + 2] * k, _pixels[i + 3] * k);
    }

    /// <summary>Sample with wrapping at normalised coordinates (nearest pixel).</summary>
    public Color Sample(float u, float v)
    {
        var x = (int)MathF.Floor(u * Width);
        var y = (int)MathF.Floor(v * Height);
        x = ((x % Width) + Width) % Width;
        y = ((y % Height) + Height) % Height;
        return GetPixel(x, y);
    }

    public void Fill(Color color)
    {
        var r = ColorMath.ToByte(color.R);
        var g = ColorMath.ToByte(color.G);
        var b = ColorMath.ToByte(color.B);
        var a = ColorMath.ToByte(color.A);
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
