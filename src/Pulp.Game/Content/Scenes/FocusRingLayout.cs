/*
 * Builds a hollow frame from four thin pictures under one rectangle, so a change to that rectangle
 * carries all the edges with it, and hands the frame, switched off, to a new FocusNavigator on the
 * owner.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The keyboard's focus ring: four gold edges on a canvas above everything, placed by the navigator.</summary>
internal static class FocusRingLayout
{
    public const int SortOrder = 1000;
    public const float Thickness = 6f;

    private static readonly Color RingColor = new(1f, 0.82f, 0.25f, 1f);

    public static FocusNavigator AddTo(SceneObject owner)
    {
        var world = owner.World;
        var canvas = UiKit.Canvas(world, "Focus Canvas", SortOrder, owner.Transform);
        var ring = UiKit.Element(canvas.Transform, "FocusRing", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        Edge(ring, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, Thickness));
        Edge(ring, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, Thickness));
        Edge(ring, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(Thickness, 0f));
        Edge(ring, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(Thickness, 0f));
        ring.SceneObject.SetActive(false);
        var navigator = owner.AddComponent<FocusNavigator>();
        navigator.ring = ring;
        return navigator;
    }

    /// <summary>
    /// The anchors pin an edge to one side of the ring and stretch it along that side, so the zero
    /// in size adds no length. The centred pivot makes the edge straddle the border: with Thickness
    /// 6, 3 units lie inside and 3 outside.
    /// </summary>
    private static void Edge(RectTransform ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var obj = ring.SceneObject.World.CreateObject(name, ring.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiKit.Picture(rect, null, RingColor);
    }
}
