/*
 * Feeds mouse, touch and keyboard input to a headless world and checks what scripts read from its
 * input state in each frame. Input comes from host helpers that step the world themselves, from a
 * script whose entries are queued and played one frame at a time, or from a hand-written source.
 * The recurring rule is that down, up and typed text belong to a single frame, while held state
 * lasts until a release. Probe reads the state from inside the frame loop; other checks read it
 * between steps.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Input;

public class InputTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();

    private InputState Input => _host.World.Input;

    [Fact]
    public void MouseButtonGoesDownIsHeldAndGoesUp()
    {
        var seen = new List<string>();
        // Stores text and not the state object, because the values change with the next frame. The
        // order is down, held, up, position.
        void Record() => seen.Add($"{Input.GetMouseButtonDown(0)} {Input.GetMouseButton(0)} {Input.GetMouseButtonUp(0)} {Input.MousePosition}");

        _host.Press(new Vector2(100f, 200f));
        Record();
        // The button stays held during the drag, but its down flag has already passed with the
        // frame of the press.
        _host.DragTo(new Vector2(300f, 200f), frames: 2);
        Record();
        _host.Release();
        Record();
        _host.Step();
        Record();

        Assert.Equal(
            [
                "True True False <100, 200>",
                "False True False <300, 200>",
                "False False True <300, 200>",
                "False False False <300, 200>",
            ],
            seen);
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void DragMovesEvenlyAlongThePathAndScriptsQueueInOrder()
    {
        var script = _host.UseScriptedInput();
        var positions = new List<Vector2>();
        // Samples once per update, so the list holds one position for each frame played.
        _host.World.CreateObject("probe").AddComponent(new Probe(() => positions.Add(Input.MousePosition)));

        // Queued without stepping: the press, then four frames over an L of length 40, then the release.
        script.Swipe([new Vector2(0f, 0f), new Vector2(20f, 0f), new Vector2(20f, 20f)], frames: 4);
        Assert.Equal(6, script.PendingFrames);
        _host.PlayInput();

        // Length 40 over four frames is 10 units a frame, measured along the path: the second move
        // ends on the corner and the last two climb the other side. The release repeats the end
        // point.
        Assert.Equal(
            [new(0f, 0f), new(10f, 0f), new(20f, 0f), new(20f, 10f), new(20f, 20f), new(20f, 20f)],
            positions);
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void TouchPhasesFollowTheFinger()
    {
        var script = _host.UseScriptedInput();
        var id = script.BeginTouch(new Vector2(10f, 10f));
        script.MoveTouch(id, new Vector2(15f, 10f)).HoldTouch(id, 1).EndTouch(id);
        var phases = new List<string>();
        // The script fills four frames. The fifth shows that an ended touch is listed for one
        // frame and then disappears.
        for (var i = 0; i < 5; i++)
        {
            _host.Step();
            phases.Add(Input.TouchCount == 0 ? "-" : $"{Input.GetTouch(0).Phase} {Input.GetTouch(0).Position} {Input.GetTouch(0).DeltaPosition}");
        }

        Assert.Equal(
            ["Began <10, 10> <0, 0>", "Moved <15, 10> <5, 0>", "Stationary <15, 10> <0, 0>", "Ended <15, 10> <0, 0>", "-"],
            phases);
    }

    [Fact]
    public void SeveralFingersAtOnceListInFingerOrder()
    {
        var script = _host.UseScriptedInput();
        var a = script.BeginTouch(new Vector2(100f, 100f));
        var b = script.BeginTouch(new Vector2(500f, 100f));
        // Each finger keeps its own timeline, so these moves run beside the other finger's and not
        // after them.
        script.DragTouch(a, [new Vector2(100f, 100f), new Vector2(100f, 300f)], 2).EndTouch(a);
        script.DragTouch(b, [new Vector2(500f, 100f), new Vector2(700f, 100f)], 2).CancelTouch(b);

        // One frame for the beginning and two for the moves bring both fingers to the ends of
        // their paths.
        _host.Step(3);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((a, TouchPhase.Moved, new Vector2(100f, 300f)), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        Assert.Equal((b, TouchPhase.Moved, new Vector2(700f, 100f)), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase, Input.GetTouch(1).Position));

        _host.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Cancelled], [Input.GetTouch(0).Phase, Input.GetTouch(1).Phase]);
        // Both the ended and the cancelled touch were listed for a single frame and are now
        // dropped.
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void MultiTouchSwipeRunsFingersSideBySide()
    {
        var counts = new List<int>();
        _host.World.CreateObject("probe").AddComponent(new Probe(() => counts.Add(Input.TouchCount)));

        _host.MultiTouchSwipe([[new Vector2(0f, 0f), new Vector2(50f, 0f)], [new Vector2(0f, 90f), new Vector2(50f, 90f)]], frames: 3);

        // Began, three moves, ended: both fingers in every frame.
        Assert.Equal([2, 2, 2, 2, 2], counts);
        Assert.True(Input.TouchSupported);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F11)]
    [InlineData(Key.Left)]
    public void KeysGoDownAndUp(Key key)
    {
        var script = _host.UseScriptedInput();
        script.PressKey(key);
        _host.Step();
        Assert.True(Input.GetKeyDown(key) && Input.GetKey(key));
        // Nothing new is queued for this frame: the key stays held until the script releases it,
        // but down is no longer reported.
        _host.Step();
        Assert.True(!Input.GetKeyDown(key) && Input.GetKey(key));
        script.ReleaseKey(key);
        _host.Step();
        Assert.True(Input.GetKeyUp(key) && !Input.GetKey(key));
        Assert.False(Input.GetKeyDown(Key.Up));
    }

    [Fact]
    public void AFieldThatTakesTheKeyboardIsTheOnlyOneToSeeKeysUntilItLetsGoOrIsDestroyed()
    {
        var script = _host.UseScriptedInput();
        var field = _host.World.CreateObject("field").AddComponent(new Probe(() => { }));
        Input.CaptureKeyboard(field);
        script.PressKey(Key.P).Type("pé\b");
        _host.Step();

        // The general queries, including the two for any key, must hide the press; only those that
        // name the field show it.
        Assert.False(Input.GetKeyDown(Key.P) || Input.GetKey(Key.P) || Input.AnyKeyboardKeyDown || Input.AnyKeyDown);
        Assert.True(Input.GetKeyDownFor(field, Key.P) && Input.GetKeyFor(field, Key.P));
        Assert.Equal("pé\b", Input.TypedText.ToString());

        // The characters are the frame's own; the mouse was never taken.
        _host.Press(new Vector2(5f, 5f));
        Assert.True(Input.TypedText.IsEmpty && Input.GetMouseButtonDown(0));

        Input.ReleaseKeyboard(field);
        // The script never let go of P, so the general query sees it again as soon as the capture
        // ends, with no step between.
        Assert.True(Input.GetKey(Key.P));
        Input.CaptureKeyboard(field);
        // The field is destroyed while it still holds the keyboard, and the capture must lapse
        // without a call to ReleaseKeyboard.
        _host.World.DestroyImmediate(field.SceneObject);
        _host.Step();
        Assert.False(Input.KeyboardCaptured);
        Assert.True(Input.GetKey(Key.P));
    }

    [Fact]
    public void ClickShorterThanAFrameStillCounts()
    {
        var source = new OneClick();
        Input.Source = source;

        // Held for the frame it happened in, let go in the next: readers of the held state see it too.
        _host.Step();
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0) && Input.AnyKeyDown);
        Assert.False(Input.GetMouseButtonUp(0));

        _host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButtonDown(0) || Input.GetMouseButton(0));

        _host.Step();
        Assert.False(Input.GetMouseButtonDown(0) || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));
    }

    /// <summary>
    /// Reports one click in its first poll and nothing afterwards. It never says that the button is
    /// held, so the held frame and the release seen by the test are made by the input state from
    /// the click count.
    /// </summary>
    private sealed class OneClick : IInputSource
    {
        private bool _done;

        public void Poll(InputSnapshot snapshot)
        {
            if (!_done)
            {
                snapshot.MouseClicks = 1;
                _done = true;
            }
        }
    }

    /// <summary>
    /// Runs the given callback in every Update, where the input of the current frame can already be
    /// read.
    /// </summary>
    private sealed class Probe(Action onUpdate) : Behaviour
    {
        protected internal override void Update() => onUpdate();
    }
}
