using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Keeps the game camera showing the whole stage: in a window narrower than the stage the view
/// grows taller instead of cutting off the launchers' sides.
/// </summary>
public sealed class StageViewFit : Behaviour
{
    private Camera? cam;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (cam is null)
        {
            return;
        }

        var size = ScreenFit.OrthographicSize(cam.Aspect);
        if (cam.OrthographicSize != size)
        {
            cam.OrthographicSize = size;
        }
    }
}
