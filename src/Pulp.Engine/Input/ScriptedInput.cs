using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Input played from a script, for the headless host. The mouse, the keys and each finger have a
/// queue of steps; every frame takes one step from each queue, so scripts for different fingers
/// run side by side. With a queue empty its state simply holds. Positions are screen pixels from
/// the bottom-left corner.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> _mouse = new();
    private readonly Queue<Step> _keys = new();
    private readonly Queue<string> _typing = new();
    private readonly SortedDictionary<int, Finger> _fingers = [];
    private readonly HashSet<Key> _held = [];
    private readonly List<int> _gone = [];
    private Vector2 _mousePosition;
    private Vector2 _mouseEnd;
    private int _buttons;
    private int _nextFingerId;

    public bool TouchSupported { get; set; } = true;

    /// <summary>Frames until every queue is played out.</summary>
    public int PendingFrames
    {
        get
        {
            var n = Math.Max(Math.Max(_mouse.Count, _keys.Count), _typing.Count);
            foreach (var f in _fingers.Values)
            {
                n = Math.Max(n, f.Steps.Count);
            }

            return n;
        }
    }

    /// <summary>Where the mouse will be once its queue is played out.</summary>
    public Vector2 MouseTarget => _mouseEnd;

    /// <summary>Next frame: the pointer jumps to <paramref name="position"/> and the button goes down.</summary>
    public ScriptedInput Press(Vector2 position, int button = 0)
    {
        InputSnapshot.CheckButton(button);
        _mouse.Enqueue(new Step(StepKind.Press, position, button));
        _mouseEnd = position;
        return this;
    }

    /// <summary>Next frame: the pointer jumps to <paramref name="position"/> and the button goes down and up again inside that frame.</summary>
    public ScriptedInput Click(Vector2 position, int button = 0)
    {
        InputSnapshot.CheckButton(button);
        _mouse.Enqueue(new Step(StepKind.Click, position, button));
        _mouseEnd = position;
        return this;
    }

    public ScriptedInput Release(int button = 0)
    {
        InputSnapshot.CheckButton(button);
        _mouse.Enqueue(new Step(StepKind.Release, _mouseEnd, button));
        return this;
    }

    public ScriptedInput MoveTo(Vector2 position)
    {
        _mouse.Enqueue(new Step(StepKind.Move, position, 0));
        _mouseEnd = position;
        return this;
    }

    /// <summary>
    /// Moves the pointer along <paramref name="path"/> (from its first point) at an even speed,
    /// reaching the last point in the last of <paramref name="frames"/> frames. Buttons stay as they are.
    /// </summary>
    public ScriptedInput Drag(IReadOnlyList<Vector2> path, int frames)
    {
        foreach (var p in Resample(path, frames))
        {
            _mouse.Enqueue(new Step(StepKind.Move, p, 0));
        }

        _mouseEnd = path[^1];
        return this;
    }

    /// <summary>A straight drag from where the pointer will be to <paramref name="to"/>.</summary>
    public ScriptedInput DragTo(Vector2 to, int frames) => Drag([_mouseEnd, to], frames);

    /// <summary>Press at the path's start, drag along it, release.</summary>
    public ScriptedInput Swipe(IReadOnlyList<Vector2> path, int frames, int button = 0) =>
        Press(path[0], button).Drag(path, frames).Release(button);

    /// <summary>Keeps the mouse as it is for some frames (so later steps wait).</summary>
    public ScriptedInput Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _mouse.Enqueue(new Step(StepKind.Wait, _mouseEnd, 0));
        }

        return this;
    }

    public ScriptedInput PressKey(Key key)
    {
        _keys.Enqueue(new Step(StepKind.Press, default, (int)key));
        return this;
    }

    public ScriptedInput ReleaseKey(Key key)
    {
        _keys.Enqueue(new Step(StepKind.Release, default, (int)key));
        return this;
    }

    /// <summary>Next frame: <paramref name="text"/> arrives as typed characters (one frame each call).</summary>
    public ScriptedInput Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _typing.Enqueue(text);
        return this;
    }

    /// <summary>Down for one frame, up the next.</summary>
    public ScriptedInput TapKey(Key key) => PressKey(key).ReleaseKey(key);

    /// <summary>Next frame a new finger touches at <paramref name="position"/>; returns its id.</summary>
    public int BeginTouch(Vector2 position)
    {
        var id = _nextFingerId++;
        var finger = new Finger { End = position };
        finger.Steps.Enqueue(new Step(StepKind.Press, position, 0));
        _fingers.Add(id, finger);
        return id;
    }

    public ScriptedInput MoveTouch(int fingerId, Vector2 position)
    {
        var f = FingerOf(fingerId);
        f.Steps.Enqueue(new Step(StepKind.Move, position, 0));
        f.End = position;
        return this;
    }

    /// <summary>Moves the finger along the path, reaching its end in the last of <paramref name="frames"/> frames.</summary>
    public ScriptedInput DragTouch(int fingerId, IReadOnlyList<Vector2> path, int frames)
    {
        var f = FingerOf(fingerId);
        foreach (var p in Resample(path, frames))
        {
            f.Steps.Enqueue(new Step(StepKind.Move, p, 0));
        }

        f.End = path[^1];
        return this;
    }

    /// <summary>Keeps the finger still for some frames.</summary>
    public ScriptedInput HoldTouch(int fingerId, int frames)
    {
        var f = FingerOf(fingerId);
        for (var i = 0; i < frames; i++)
        {
            f.Steps.Enqueue(new Step(StepKind.Wait, f.End, 0));
        }

        return this;
    }

    public ScriptedInput EndTouch(int fingerId)
    {
        FingerOf(fingerId).Steps.Enqueue(new Step(StepKind.Release, default, 0));
        return this;
    }

    public ScriptedInput CancelTouch(int fingerId)
    {
        FingerOf(fingerId).Steps.Enqueue(new Step(StepKind.Cancel, default, 0));
        return this;
    }

    void IInputSource.Poll(InputSnapshot snapshot)
    {
        var clicks = 0;
        if (_mouse.TryDequeue(out var m))
        {
            _mousePosition = m.Position;
            if (m.Kind == StepKind.Click)
            {
                clicks = 1 << m.Arg;
            }
            else if (m.Kind == StepKind.Press)
            {
                _buttons |= 1 << m.Arg;
            }
            else if (m.Kind == StepKind.Release)
            {
                _buttons &= ~(1 << m.Arg);
            }
        }

        snapshot.MousePosition = _mousePosition;
        snapshot.MouseButtons = _buttons;
        snapshot.MouseClicks = clicks;

        if (_keys.TryDequeue(out var k))
        {
            if (k.Kind == StepKind.Press)
            {
                _held.Add((Key)k.Arg);
            }
            else
            {
                _held.Remove((Key)k.Arg);
            }
        }

        foreach (var key in _held)
        {
            snapshot.SetKey(key, true);
        }

        if (_typing.TryDequeue(out var typed))
        {
            foreach (var c in typed)
            {
                snapshot.AddText(c);
            }
        }

        snapshot.TouchSupported = TouchSupported;
        _gone.Clear();
        foreach (var (id, f) in _fingers)
        {
            if (f.Steps.TryDequeue(out var s))
            {
                switch (s.Kind)
                {
                    case StepKind.Press:
                        f.Down = true;
                        f.Position = s.Position;
                        break;
                    case StepKind.Move:
                    case StepKind.Wait:
                        f.Position = s.Position;
                        break;
                    case StepKind.Release:
                        f.Down = false;
                        f.Gone = true;
                        break;
                    case StepKind.Cancel:
                        snapshot.AddTouch(id, f.Position, cancelled: true);
                        f.Down = false;
                        f.Gone = true;
                        break;
                }
            }

            if (f.Down)
            {
                snapshot.AddTouch(id, f.Position);
            }

            if (f.Gone && f.Steps.Count == 0)
            {
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            _fingers.Remove(id);
        }
    }

    private Finger FingerOf(int fingerId) =>
        _fingers.TryGetValue(fingerId, out var f) ? f : throw new ArgumentException($"No scripted finger {fingerId}.", nameof(fingerId));

    /// <summary>Points along the path at arc-length fractions 1/n, 2/n, .., 1.</summary>
    private static List<Vector2> Resample(IReadOnlyList<Vector2> path, int frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfZero(path.Count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        var total = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            total += Vector2.Distance(path[i - 1], path[i]);
        }

        var points = new List<Vector2>(frames);
        var seg = 1;
        var walked = 0f;
        for (var k = 1; k <= frames; k++)
        {
            if (k == frames || total <= 0f)
            {
                points.Add(k == frames ? path[^1] : path[0]);
                continue;
            }

            var target = total * k / frames;
            while (seg < path.Count - 1 && walked + Vector2.Distance(path[seg - 1], path[seg]) < target)
            {
                walked += Vector2.Distance(path[seg - 1], path[seg]);
                seg++;
            }

            var len = Vector2.Distance(path[seg - 1], path[seg]);
            var t = len > 0f ? (target - walked) / len : 0f;
            points.Add(Vector2.Lerp(path[seg - 1], path[seg], t));
        }

        return points;
    }

    private enum StepKind
    {
        Press,
        Release,
        Move,
        Wait,
        Cancel,
        Click,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, int Arg);

    private sealed class Finger
    {
        public Queue<Step> Steps { get; } = new();

        public Vector2 Position { get; set; }

        public Vector2 End { get; set; }

        public bool Down { get; set; }

        public bool Gone { get; set; }
    }
}
