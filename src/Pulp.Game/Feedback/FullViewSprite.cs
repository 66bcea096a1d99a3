using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A sprite laid over the main camera's whole view, whatever the window's shape (rescaled only when
/// the view's size changes).
/// </summary>
public sealed class FullViewSprite : Behaviour
{
    /// <summary>How much larger than the view the sprite is made, so its edges never show.</summary>
    public float overscan = 1.02f;

    private SpriteRenderer? sprite;
    private Camera? cam;
    private Vector2 fitted;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        cam ??= Camera.Main(World);
        if (cam is null || sprite?.Sprite is null)
        {
            return;
        }

        var view = new Vector2(2f * cam.OrthographicSize * cam.Aspect, 2f * cam.OrthographicSize) * overscan;
        if (view == fitted)
        {
            return;
        }

        fitted = view;
        var size = sprite.Sprite.Size;
        Transform.LocalScale = new Vector3(view.X / size.X, view.Y / size.Y, 1f);
    }
}
