using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Routes the pointer to interface controls: hover, press, drag, click, and the currently
/// selected element. A press on a selectable selects it; a press anywhere else clears the
/// selection. Hits go through rectangles in draw order, the topmost wins.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private Selectable? _hovered;
    private Selectable? _pressed;
    private SceneObject? _selected;

    /// <summary>The selected element's object, or null (also once that object is destroyed).</summary>
    public SceneObject? CurrentSelectedGameObject
    {
        get => _selected is { IsDestroyed: false } ? _selected : null;
        private set => _selected = value;
    }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The graphic under the pointer at the last processing, if any.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>The event system of a world, if its scene has one.</summary>
    public static EventSystem? For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<EventSystem>();
    }

    public bool IsPointerOverGameObject() => PointerTarget is not null;

    public void SetSelectedGameObject(SceneObject? selected) => CurrentSelectedGameObject = selected;

    /// <summary>One frame of pointer input, in screen pixels from the bottom-left.</summary>
    public void ProcessPointer(Vector2 position, bool pressedThisFrame, bool held, bool releasedThisFrame)
    {
        PointerPosition = position;
        var ui = InterfaceSystem.Of(World);
        ui.Build();
        PointerTarget = ui.Raycast(position);
        var over = FindSelectable(PointerTarget);

        if (over != _hovered)
        {
            _hovered?.PointerExit();
            _hovered = over;
            _hovered?.PointerEnter();
        }

        if (pressedThisFrame)
        {
            if (over is not null && over.IsInteractable())
            {
                _pressed = over;
                CurrentSelectedGameObject = over.SceneObject;
                over.PointerDown(position);
            }
            else
            {
                CurrentSelectedGameObject = null;
            }
        }
        else if (held && _pressed is not null && !_pressed.IsDestroyed)
        {
            _pressed.Drag(position);
        }

        if (releasedThisFrame && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (!pressed.IsDestroyed)
            {
                pressed.PointerUp(position);
                if (pressed == over && pressed.IsInteractable())
                {
                    pressed.Click();
                }
            }
        }
    }

    protected internal override void Awake() => World.Services.Set(this);

    protected internal override void OnDestroy()
    {
        if (World.Services.Get<EventSystem>() == this)
        {
            World.Services.Remove<EventSystem>();
        }
    }

    protected internal override void Update()
    {
        var input = World.Input;
        var mouseBusy = input.GetMouseButton(0) || input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0);
        if (!mouseBusy && input.TouchCount > 0)
        {
            // The first finger is the pointer when the mouse is not in use.
            var touch = input.GetTouch(0);
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled;
            ProcessPointer(touch.Position, touch.Phase == TouchPhase.Began, !ended, ended);
            return;
        }

        ProcessPointer(input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0));
    }

    private static Selectable? FindSelectable(Graphic? target)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    return s;
                }
            }
        }

        return null;
    }
}
