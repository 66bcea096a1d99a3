namespace Pulp.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>4× multisampling: smoother edges, dearer on software rendering.</summary>
    public bool Antialias { get; init; }

    /// <summary>Stop after this many drawn frames; null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame (with <see cref="Frames"/>) or when the window closes.</summary>
    public string? Screenshot { get; init; }

    public string Title { get; init; } = "Pulp";

    /// <summary>Parses "1280x720"; null when it is not two positive numbers.</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = text.Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        return null;
    }
}
