using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>How every scene fits windows from 640×480 to 3840×2160, landscape or portrait.</summary>
internal static class ScreenFit
{
    /// <summary>
    /// Canvas units every interface canvas shows at least: the HUD's two corners and the texts laid
    /// across the middle (880 wide) with a margin, and the reference height. A narrower window scales
    /// the interface down rather than cut it; panels and cards wider than this scale to fit themselves.
    /// </summary>
    public static readonly Vector2 MinimumCanvas = new(960f, 1080f);

    /// <summary>Canvas units a line across the middle may take: inside the narrowest canvas, with a margin.</summary>
    public const float LineWidth = 900f;

    /// <summary>World units the stage shows across at least: the bottom launchers' spread and a fruit either side.</summary>
    public const float MinimumViewWidth = 140f;

    /// <summary>The camera's half height that shows the stage at this aspect: the tuned size, taller where the window is narrow.</summary>
    public static float OrthographicSize(float aspect) =>
        aspect <= 0f ? StageTuning.CameraSize : MathF.Max(StageTuning.CameraSize, MinimumViewWidth / (2f * aspect));

    /// <summary>Makes a canvas keep to <see cref="MinimumCanvas"/>.</summary>
    public static Canvas Fitted(this Canvas canvas)
    {
        canvas.MinimumSize = MinimumCanvas;
        return canvas;
    }
}
