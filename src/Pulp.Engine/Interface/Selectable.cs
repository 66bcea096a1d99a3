/*
 * Tracks pointer state for a pressable control and turns it into a tint on one graphic. The
 * internal pointer methods record hover and press flags, retint, then pass presses, releases,
 * drags and clicks to virtual hooks that subclasses override. The tint depends on the control's
 * own interactable flag, while IsInteractable also weighs activity and canvas groups, so the two
 * can differ.
 */
using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A control the pointer can press and the event system can select. Its target graphic is
/// tinted by state: normal, highlighted (pointer over), pressed, disabled.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        // A failed lookup leaves the field null, so the next read searches again; a found graphic
        // is kept.
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = new(1f, 1f, 1f, 1f);

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPointerInside { get; private set; }

    /// <summary>Left out of keyboard and gamepad focus (a control that only shows a state).</summary>
    public bool IgnoresFocus { get; set; }

    public bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        // Climbs from this object to the root. A disabled group is skipped, and one blocking group
        // is enough to refuse.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                // Checked after the group's own flag, so a group that ignores its parents can
                // still block, but those above it no longer count.
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    internal void PointerEnter()
    {
        IsPointerInside = true;
        ApplyTint();
    }

    internal void PointerExit()
    {
        IsPointerInside = false;
        ApplyTint();
    }

    internal void PointerDown(Vector2 screenPoint)
    {
        IsPointerDown = true;
        ApplyTint();
        // Runs last, so an override already sees IsPointerDown as true and may replace the tint.
        OnPointerDown(screenPoint);
    }

    internal void PointerUp(Vector2 screenPoint)
    {
        IsPointerDown = false;
        ApplyTint();
        OnPointerUp(screenPoint);
    }

    internal void Drag(Vector2 screenPoint) => OnDrag(screenPoint);

    internal void Click() => OnPointerClick();

    protected virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    protected virtual void OnPointerUp(Vector2 screenPoint)
    {
    }

    protected virtual void OnDrag(Vector2 screenPoint)
    {
    }

    protected virtual void OnPointerClick()
    {
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // Clears both flags so the control does not come back highlighted or pressed when enabled
        // again.
        IsPointerInside = false;
        IsPointerDown = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        // An assigned graphic is tinted even before attachment; the component lookup waits until
        // the control is attached.
        var graphic = _targetGraphic ?? (IsAttached ? TargetGraphic : null);
        if (graphic is null)
        {
            return;
        }

        // The first match wins: disabled, pressed, highlighted, normal. A control held down while
        // the pointer is outside keeps PressedColor.
        graphic.Tint = !_interactable ? DisabledColor
            : IsPointerDown ? PressedColor
            : IsPointerInside ? HighlightedColor
            : NormalColor;
    }
}
