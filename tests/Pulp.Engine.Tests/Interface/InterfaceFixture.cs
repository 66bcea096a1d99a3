using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

/// <summary>A headless world with one canvas and an event system, at a chosen screen size.</summary>
internal sealed class InterfaceFixture
{
    public InterfaceFixture(int width = 1920, int height = 1080)
    {
        Host = HeadlessHost.ForTests();
        Screen.Of(World).SetSize(width, height);
        Events = World.CreateObject("EventSystem").AddComponent<EventSystem>();
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    /// <summary>An element under the canvas (or a parent) by anchors, pivot, position and size.</summary>
    public SceneObject Element(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, (parent ?? Canvas.SceneObject).Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchor, anchor, pivot, position, size);
        return obj;
    }

    /// <summary>A centred element, position and size in canvas units.</summary>
    public SceneObject Centred(string name, Vector2 position, Vector2 size, SceneObject? parent = null) =>
        Element(name, new Vector2(0.5f), new Vector2(0.5f), position, size, parent);

    public void Click(Vector2 screenPoint)
    {
        Events.ProcessPointer(screenPoint, pressedThisFrame: true, held: true, releasedThisFrame: false);
        Events.ProcessPointer(screenPoint, pressedThisFrame: false, held: false, releasedThisFrame: true);
    }
}
