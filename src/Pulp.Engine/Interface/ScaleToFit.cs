using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Shrinks an element evenly, never past its own size, until it fits inside its parent's
/// rectangle with a margin: a panel laid out for a wide window stays whole in a narrow one.
/// Looks again only when the parent's size or the element's own size changes.
/// </summary>
public sealed class ScaleToFit : Behaviour
{
    private Vector2 _fittedParent;
    private Vector2 _fittedSize;

    /// <summary>Parent units kept free on every side.</summary>
    public float Margin { get; set; } = 24f;

    /// <summary>The scale last applied.</summary>
    public float Scale { get; private set; } = 1f;

    protected internal override void Start() => Fit();

    protected internal override void Update() => Fit();

    /// <summary>Fits now (a builder calls it after changing the element's size).</summary>
    public void Fit()
    {
        var rect = RectTransform.Of(SceneObject);
        var parent = rect.ParentRect;
        if (parent is null)
        {
            return;
        }

        var room = parent.Size;
        var size = rect.Size;
        if (room == _fittedParent && size == _fittedSize)
        {
            return;
        }

        _fittedParent = room;
        _fittedSize = size;
        var k = 1f;
        if (size.X > 0f && size.Y > 0f)
        {
            k = MathF.Min(1f, MathF.Min((room.X - (2f * Margin)) / size.X, (room.Y - (2f * Margin)) / size.Y));
        }

        Scale = MathF.Max(0.05f, k);
        var z = Transform.LocalScale.Z;
        Transform.LocalScale = new Vector3(Scale, Scale, z);
    }
}
