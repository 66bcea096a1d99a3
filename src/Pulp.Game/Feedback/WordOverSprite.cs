using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Shows an effect's word as a text in the run's language where its world sprite stands, as
/// faded as the sprite: the effect fades the (empty) sprite as it always did, and the word follows.
/// </summary>
public sealed class WordOverSprite : Behaviour
{
    public SpriteRenderer? source;
    public Text? word;

    private RectTransform? _rect;

    protected override void Start() => _rect = word?.GetComponent<RectTransform>();

    protected override void Update()
    {
        if (source is null || word is null || _rect is null)
        {
            return;
        }

        var alpha = source.Color.A;
        if (word.Color.A != alpha)
        {
            word.Color = word.Color.WithAlpha(alpha);
        }

        if (alpha > 0f && Camera.Main(World) is { } camera)
        {
            var at = camera.WorldToViewportPoint(source.Transform.Position);
            var anchor = new System.Numerics.Vector2(at.X, at.Y);
            if (_rect.AnchorMin != anchor)
            {
                _rect.AnchorMin = anchor;
                _rect.AnchorMax = anchor;
            }
        }
    }
}
