using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Scales the background quad evenly until it covers the main camera's whole view, so a very wide
/// or tall window shows no bare bands beside the stage.
/// </summary>
public sealed class BackdropFit : Behaviour
{
    /// <summary>The quad's size at scale 1, in world units.</summary>
    public Vector2 size = new(240f, 104f);

    private Camera? cam;
    private Vector2 fitted;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        cam ??= Camera.Main(World);
        if (cam is null || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var view = new Vector2(2f * cam.OrthographicSize * cam.Aspect, 2f * cam.OrthographicSize);
        if (view == fitted)
        {
            return;
        }

        fitted = view;
        var scale = MathF.Max(1f, MathF.Max(view.X / size.X, view.Y / size.Y));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
