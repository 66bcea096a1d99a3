using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Keyboard and gamepad control of the interface: Tab and Shift+Tab step through the top
/// <see cref="FocusScope"/>'s controls in order, the arrows move to the nearest control that way,
/// Enter or Space press the focused one (on a slider, Left and Right move it a tenth), Escape runs
/// the scope's back action. A gamepad reaches the same keys through the input layer. A ring shows
/// the focus while the keyboard or pad was used last; a mouse press or a move of the mouse hides it.
/// The blade is not moved: it stays on the mouse or a touch.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    public const float SliderStep = 0.1f;

    /// <summary>Drawn around the focused control; it lives on its own canvas above everything.</summary>
    public RectTransform? ring;

    /// <summary>Canvas units the ring stands out from the control on each side.</summary>
    public float ringMargin = 10f;

    private readonly List<Selectable> _controls = new(32);
    private Selectable? _focused;
    private Vector2 _mouseAt;

    /// <summary>The control with the focus, or null.</summary>
    public Selectable? Focused => _focused is { IsDestroyed: false } f && f.IsActiveAndEnabled ? f : null;

    /// <summary>True while the keyboard or a gamepad was used last, so the ring shows.</summary>
    public bool KeyboardMode { get; private set; }

    public static FocusNavigator? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<FocusNavigator>();
    }

    /// <summary>Gives the focus to a control and shows the ring, as if the keyboard had moved there.</summary>
    public void Focus(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        _focused = control;
        KeyboardMode = true;
        EventSystem.For(World)?.SetSelectedGameObject(control.SceneObject);
        PlaceRing();
    }

    protected internal override void Awake()
    {
        World.Services.Set(this);
        _mouseAt = World.Input.MousePosition;
    }

    protected internal override void OnDestroy()
    {
        if (World.Services.Get<FocusNavigator>() == this)
        {
            World.Services.Remove<FocusNavigator>();
        }
    }

    protected internal override void Update()
    {
        var input = World.Input;
        var scope = FocusScopes.Of(World).Top();

        if (input.MousePosition != _mouseAt || input.GetMouseButtonDown(0))
        {
            _mouseAt = input.MousePosition;
            KeyboardMode = false;
        }

        if (scope is not null)
        {
            scope.Controls(_controls);
            if (_focused is not null && !_controls.Contains(_focused))
            {
                _focused = null;
            }

            Navigate(input, scope);
        }
        else
        {
            _focused = null;
        }

        PlaceRing();
    }

    private void Navigate(InputState input, FocusScope scope)
    {
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = input.GetKeyDown(Key.Tab) ? (shift ? -1 : 1) : 0;
        var direction = input.GetKeyDown(Key.Up) ? new Vector2(0f, 1f)
            : input.GetKeyDown(Key.Down) ? new Vector2(0f, -1f)
            : input.GetKeyDown(Key.Left) ? new Vector2(-1f, 0f)
            : input.GetKeyDown(Key.Right) ? new Vector2(1f, 0f)
            : Vector2.Zero;
        // Alt+Enter is the window's fullscreen switch, not a press.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var press = (input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space);
        if (input.GetKeyDown(Key.Escape) && scope.onBack is { } back)
        {
            KeyboardMode = true;
            back();
            return;
        }

        if (step == 0 && direction == Vector2.Zero && !press)
        {
            return;
        }

        KeyboardMode = true;
        if (_controls.Count == 0)
        {
            return;
        }

        if (_focused is null)
        {
            // The first key shows where the focus is rather than moving it.
            _focused = scope.firstSelected is { } first && _controls.Contains(first) ? first : _controls[0];
            if (!press)
            {
                return;
            }
        }

        if (press)
        {
            (_focused as Button)?.Press();
            return;
        }

        if (_focused is Slider slider && direction.X != 0f)
        {
            slider.NormalizedValue += direction.X * SliderStep;
            return;
        }

        _focused = step != 0 ? Step(step) : Nearest(direction) ?? Step(direction.X + direction.Y < 0f ? 1 : -1);
        EventSystem.For(World)?.SetSelectedGameObject(_focused.SceneObject);
    }

    private Selectable Step(int by)
    {
        var i = _controls.IndexOf(_focused!);
        var n = _controls.Count;
        return _controls[(((i + by) % n) + n) % n];
    }

    /// <summary>The control nearest in the direction, favouring those straight ahead.</summary>
    private Selectable? Nearest(Vector2 direction)
    {
        var from = _focused!.RectTransform.GetScreenRect().Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (ReferenceEquals(c, _focused))
            {
                continue;
            }

            var d = c.RectTransform.GetScreenRect().Center - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f)
            {
                continue;
            }

            var aside = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = ahead + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    private void PlaceRing()
    {
        if (ring is null || ring.IsDestroyed)
        {
            return;
        }

        var target = KeyboardMode ? Focused : null;
        ring.SceneObject.SetActive(target is not null);
        if (target is null)
        {
            return;
        }

        var canvas = ring.SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var r = target.RectTransform.GetScreenRect();
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        ring.AnchoredPosition = new Vector2((r.X / scale) - ringMargin, (r.Y / scale) - ringMargin);
        ring.SizeDelta = new Vector2((r.Width / scale) + (2f * ringMargin), (r.Height / scale) + (2f * ringMargin));
    }
}
