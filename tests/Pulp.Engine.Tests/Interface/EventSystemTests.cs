/*
 * Checks how pointer input reaches buttons and sliders, how graphics cover each other, and how
 * fades, text encoding and the draw list behave. InterfaceFixture supplies a world with objects
 * placed around the centre of the screen. Some tests call the event system directly through Click
 * or ProcessPointer, which needs no frame step; others queue scripted input and step the host so
 * that the whole loop is covered. An object needs a graphic such as Image to be hit, which is why
 * buttons and sliders here get one.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Interface;

public class EventSystemTests
{
    /// <summary>
    /// The screen point on which a default fixture places objects with a zero offset.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void APressOnAButtonSelectsAndClicksItAndAPressOnNothingClearsTheSelection()
    {
        var ui = new InterfaceFixture();
        var obj = ui.Centred("Restart", Vector2.Zero, new Vector2(200f, 80f));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(Centre);
        Assert.Equal(1, clicks);
        Assert.Same(obj, ui.Events.CurrentSelectedGameObject);

        // The button spans 860 to 1060 across, so this point hits nothing: the click count stays
        // and the selection is cleared.
        ui.Click(new Vector2(10f, 10f));
        Assert.Equal(1, clicks);
        Assert.Null(ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void ScriptedMouseInputDragsASliderThroughTheFrameLoop()
    {
        var ui = new InterfaceFixture();
        var obj = ui.Centred("Music", Vector2.Zero, new Vector2(400f, 40f));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        var input = new ScriptedInput();
        ui.World.Input.Source = input;

        input.Press(new Vector2(760f, 540f)).DragTo(new Vector2(1060f, 540f), 4).Release();
        // Plays only the press. The slider spans 760 to 1160, so a press on its left edge gives 0
        // and already selects it.
        ui.Host.Step(1);
        Assert.Equal(0f, slider.Value, 3);
        Assert.Same(obj, ui.Events.CurrentSelectedGameObject);
        // Covers the four drag frames and the release, with one to spare. The pointer ends 300 of
        // 400 pixels along, hence 0.75.
        ui.Host.Step(6);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.False(slider.IsPointerDown);
    }

    [Fact]
    public void AFingerTapsAButtonWhenTheMouseIsIdle()
    {
        var ui = new InterfaceFixture();
        var obj = ui.Centred("Pause", Vector2.Zero, new Vector2(100f, 100f));
        obj.AddComponent<Image>();
        var clicks = 0;
        obj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var input = new ScriptedInput();
        ui.World.Input.Source = input;

        var finger = input.BeginTouch(Centre);
        input.HoldTouch(finger, 2).EndTouch(finger);
        // The touch takes four frames: its beginning, two holds and its end. The extra two would
        // reveal a second click.
        ui.Host.Step(6);

        Assert.Equal(1, clicks);
        Assert.Same(obj, ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void TheTopmostGraphicTakesThePressAndAPlainImageBlocksWhatIsBelow()
    {
        var ui = new InterfaceFixture();
        var below = ui.Centred("Below", Vector2.Zero, new Vector2(200f, 200f));
        below.AddComponent<Image>();
        var belowClicks = 0;
        below.AddComponent<Button>().OnClick.AddListener(() => belowClicks++);

        var cover = ui.Centred("Cover", Vector2.Zero, new Vector2(100f, 100f));
        var coverImage = cover.AddComponent<Image>();

        // The cover was added later and so lies on top. It has no button, yet it takes the press,
        // leaving nothing clicked or selected.
        ui.Click(Centre);
        Assert.Equal(0, belowClicks);
        Assert.Null(ui.Events.CurrentSelectedGameObject);

        // With this off the image lets the pointer through to the button beneath, though it
        // remains in place.
        coverImage.RaycastTarget = false;
        ui.Click(Centre);
        Assert.Equal(1, belowClicks);

        // A later canvas with a higher sort order draws, and hits, on top.
        var overlay = ui.World.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        ui.Centred("Blocker", Vector2.Zero, new Vector2(50f, 50f), overlay.SceneObject).AddComponent<Image>();
        ui.Click(Centre);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void ReleasingElsewhereOrAGroupSwitchedOffGivesNoClick()
    {
        var ui = new InterfaceFixture();
        var panel = ui.Centred("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var group = panel.AddComponent<CanvasGroup>();
        var obj = ui.Centred("Ok", Vector2.Zero, new Vector2(100f, 100f), panel);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The three flags are pressed this frame, held, and released this frame. A press with no
        // release shows the pressed tint.
        ui.Events.ProcessPointer(Centre, true, true, false);
        Assert.Equal(button.PressedColor, image.Tint);
        // A click needs the release on the button too. Let go elsewhere, it only returns to its
        // normal tint.
        ui.Events.ProcessPointer(new Vector2(5f, 5f), false, false, true);
        Assert.Equal(0, clicks);
        Assert.Equal(button.NormalColor, image.Tint);

        group.Interactable = false;
        ui.Click(Centre);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        // Fading a group dims its children but doesn't stop clicks, unlike Interactable.
        group.Alpha = 0.5f;
        ui.Click(Centre);
        Assert.Equal(1, clicks);
        InterfaceSystem.Of(ui.World).Build();
        var drawn = InterfaceSystem.Of(ui.World).Elements;
        // The last element is the button's image, the child of the faded panel, so it shows the
        // group's alpha.
        Assert.Equal(0.5f, drawn[^1].Color.A, 3);
    }

    [Fact]
    public void DraggingASliderFollowsThePointerAndReportsChanges()
    {
        var ui = new InterfaceFixture(1280, 720);
        // 600 canvas units wide = 400 pixels, centred: x from 440 to 840.
        var obj = ui.Centred("Music", Vector2.Zero, new Vector2(600f, 60f));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        var fill = ui.Centred("Fill", Vector2.Zero, Vector2.Zero, obj).GetComponent<RectTransform>()!;
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // 100 of 400 pixels along is a quarter of the range 0 to 10, so 2.5.
        ui.Events.ProcessPointer(new Vector2(540f, 360f), true, true, false);
        Assert.Equal(2.5f, slider.Value, 3);
        // The pointer has left the slider vertically, but the drag goes on and only the horizontal
        // position counts.
        ui.Events.ProcessPointer(new Vector2(740f, 100f), false, true, false);
        Assert.Equal(7.5f, slider.Value, 3);
        ui.Events.ProcessPointer(new Vector2(2000f, 100f), false, true, false);
        ui.Events.ProcessPointer(new Vector2(2000f, 100f), false, false, true);
        Assert.Equal(10f, slider.Value);
        // The value stops at the maximum, and the release at the same spot reports nothing
        // further.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);
        Assert.Equal(1f, fill.AnchorMax.X);

        slider.WholeNumbers = true;
        // The value is rounded to 3 and the listener stays silent, so the list keeps its three
        // entries.
        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3f, slider.Value);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void CrossFadeOnRealTimeRunsWhileTheGameIsPaused()
    {
        var ui = new InterfaceFixture();
        var real = ui.Centred("Tint", Vector2.Zero, new Vector2(10f, 10f)).AddComponent<RawImage>();
        var game = ui.Centred("Card", Vector2.Zero, new Vector2(10f, 10f)).AddComponent<RawImage>();
        ui.World.Time.TimeScale = 0f;

        real.CrossFadeAlpha(0f, 1f, ignoreTimeScale: true);
        game.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        // Half of the one-second fade passes in real time, while the fade on game time hasn't
        // moved because the scale is 0.
        ui.Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, real.RenderAlpha, 2);
        Assert.Equal(1f, game.RenderAlpha);

        ui.Host.StepSeconds(0.6f);
        Assert.Equal(0f, real.RenderAlpha);
        Assert.False(real.IsCrossFading);
        Assert.Equal(0f, real.DrawColor.A);
    }

    [Fact]
    public void TextReencodesOnlyWhenTheStringChanges()
    {
        var ui = new InterfaceFixture();
        var text = ui.Centred("Score", Vector2.Zero, new Vector2(10f, 10f)).AddComponent<Text>();
        text.Value = "Счёт 12";
        var version = text.TextVersion;
        // Concat builds a separate string with the same characters, so the version stays put only
        // if contents are compared and not references.
        text.Value = string.Concat("Счёт ", "12");
        Assert.Equal(version, text.TextVersion);
        // The encoded text ends with a zero byte, which the literal lacks and the expectation
        // adds.
        Assert.Equal("Счёт 12"u8.ToArray().Append((byte)0), text.Utf8.ToArray());
    }

    [Fact]
    public void PointerProcessingAndTheDrawListAllocateNothingOnceWarm()
    {
        var ui = new InterfaceFixture();
        var panel = ui.Centred("Panel", Vector2.Zero, new Vector2(800f, 800f));
        panel.AddComponent<CanvasGroup>().Alpha = 0.8f;
        for (var i = 0; i < 40; i++)
        {
            var obj = ui.Centred("B" + i, new Vector2((i % 8) * 90f, (i / 8) * 90f), new Vector2(80f, 80f), panel);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            ui.Centred("L" + i, Vector2.Zero, new Vector2(80f, 30f), obj).AddComponent<Text>().Value = "Go";
        }

        // Presses and releases alternate in a cycle of five while the pointer moves up to 240
        // pixels across the first row, so hovering, pressing and clicking are all exercised.
        void Frame(int i) => ui.Events.ProcessPointer(new Vector2(960f + (i % 7 * 40f), 540f), i % 5 == 0, true, i % 5 == 1);
        // Warm-up: buffers and lists grow to their working size here, outside the measured
        // stretch.
        for (var i = 0; i < 20; i++)
        {
            Frame(i);
        }

        // Other tests running beside this one can grow the runtime's shared type-check table; filled first, it never grows here.
        TypeCheckCache.Fill();
        // Counts this thread's allocations only, so tests on other threads don't disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Forty buttons with an image and a label each; the panel has no graphic of its own.
        Assert.Equal(80, InterfaceSystem.Of(ui.World).Elements.Count);
    }
}
