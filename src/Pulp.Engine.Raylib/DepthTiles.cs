using System.Numerics;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Which 64-pixel tiles of the window's depth buffer the last frame wrote, so the next clears
/// only those. On a software rasteriser a full depth clear is a fill of the whole buffer from
/// cold memory, milliseconds of CPU a frame, while the few fruit of a round cover a small part
/// of the window. The rest still holds the clear value from before. Anything that may write
/// depth where this does not follow (a first frame, a new size, the looks drawn before the
/// clear, another camera) asks for a full clear instead.
/// </summary>
internal sealed class DepthTiles
{
    public const int TileSize = 64;

    /// <summary>Above this share of tiles one full clear costs less than the quads.</summary>
    private const float FullShare = 0.6f;

    /// <summary>Rasterisation may touch a pixel past a triangle's exact edge.</summary>
    private const float Margin = 2f;

    private bool[] _written = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;
    private bool _needsFull = true;
    private int _writtenCount;

    /// <summary>
    /// Tiles written since the last clear, as rectangles in pixels from the bottom left (GL's way);
    /// room for a busy frame's runs, so collecting them never grows the list in play.
    /// </summary>
    private readonly List<(int X, int Y, int Width, int Height)> _runs = new(256);

    /// <summary>Whether marks are being taken: between a partial clear and the end of that camera's drawing.</summary>
    public bool Tracking { get; private set; }

    /// <summary>Something wrote depth that was not marked: the next clear clears it all.</summary>
    public void Invalidate()
    {
        _needsFull = true;
        Tracking = false;
    }

    /// <summary>
    /// Before a camera draws into the whole window: true when a full clear is needed (it then
    /// counts as done), false with <paramref name="runs"/> holding the rectangles to clear.
    /// Either way the tiles start clean and marks are taken from here on.
    /// </summary>
    public bool BeginFrame(int width, int height, out IReadOnlyList<(int X, int Y, int Width, int Height)> runs)
    {
        runs = _runs;
        _runs.Clear();
        var full = _needsFull || width != _width || height != _height
            || _writtenCount > FullShare * _columns * _rows;
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _columns = (width + TileSize - 1) / TileSize;
            _rows = (height + TileSize - 1) / TileSize;
            _written = new bool[_columns * _rows];
        }
        else if (!full)
        {
            CollectRuns();
        }

        Array.Clear(_written);
        _writtenCount = 0;
        _needsFull = false;
        Tracking = true;
        return full;
    }

    /// <summary>The camera is done; marks stop until the next <see cref="BeginFrame"/>.</summary>
    public void EndFrame() => Tracking = false;

    /// <summary>
    /// Marks the tiles under a box in the camera's space (x right, y up, z forward), seen through
    /// a perspective (<paramref name="tanHalfFov"/>) or a parallel view (<paramref name="halfHeight"/>).
    /// A box reaching the camera's plane could land anywhere: then the next clear is full.
    /// </summary>
    public void MarkBox(ReadOnlySpan<Vector3> corners, bool orthographic, float tanHalfFov, float halfHeight, float aspect, float near)
    {
        if (!Tracking)
        {
            return;
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            float x, y;
            if (orthographic)
            {
                x = c.X / (halfHeight * aspect);
                y = c.Y / halfHeight;
            }
            else
            {
                if (c.Z < near)
                {
                    _needsFull = true;
                    return;
                }

                x = c.X / (c.Z * tanHalfFov * aspect);
                y = c.Y / (c.Z * tanHalfFov);
            }

            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        MarkPixels(((minX * 0.5f) + 0.5f) * _width, ((minY * 0.5f) + 0.5f) * _height, ((maxX * 0.5f) + 0.5f) * _width, ((maxY * 0.5f) + 0.5f) * _height);
    }

    /// <summary>Marks the tiles under a rectangle in pixels from the bottom left; off-window parts are dropped.</summary>
    public void MarkPixels(float minX, float minY, float maxX, float maxY)
    {
        if (!Tracking || maxX < -Margin || maxY < -Margin || minX > _width + Margin || minY > _height + Margin)
        {
            return;
        }

        var c0 = Math.Clamp((int)MathF.Floor((minX - Margin) / TileSize), 0, _columns - 1);
        var c1 = Math.Clamp((int)MathF.Floor((maxX + Margin) / TileSize), 0, _columns - 1);
        var r0 = Math.Clamp((int)MathF.Floor((minY - Margin) / TileSize), 0, _rows - 1);
        var r1 = Math.Clamp((int)MathF.Floor((maxY + Margin) / TileSize), 0, _rows - 1);
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                ref var w = ref _written[(r * _columns) + c];
                if (!w)
                {
                    w = true;
                    _writtenCount++;
                }
            }
        }
    }

    // Runs of written tiles along each row, joined with the run below when it spans the same columns.
    private void CollectRuns()
    {
        for (var r = 0; r < _rows; r++)
        {
            var c = 0;
            while (c < _columns)
            {
                if (!_written[(r * _columns) + c])
                {
                    c++;
                    continue;
                }

                var start = c;
                while (c < _columns && _written[(r * _columns) + c])
                {
                    c++;
                }

                var x = start * TileSize;
                var y = r * TileSize;
                var width = Math.Min(c * TileSize, _width) - x;
                var height = Math.Min((r + 1) * TileSize, _height) - y;
                var joined = false;
                for (var i = 0; i < _runs.Count; i++)
                {
                    var run = _runs[i];
                    if (run.Y + run.Height == y && run.X == x && run.Width == width)
                    {
                        _runs[i] = (x, run.Y, width, run.Height + height);
                        joined = true;
                        break;
                    }
                }

                if (!joined)
                {
                    _runs.Add((x, y, width, height));
                }
            }
        }
    }
}
