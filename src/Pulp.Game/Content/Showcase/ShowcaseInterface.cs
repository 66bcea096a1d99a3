/*
 * Builds the showcase's on-screen controls in a single call, on a canvas it creates together with
 * an event system. Build places the greeting, the burst button and the speed slider, then wires
 * the last two: the button calls the given ShowcaseBursts, and the slider writes the world's time
 * scale and rewrites its own label. Nothing is kept here afterwards; the listeners hold the
 * references they need.
 */
using System.Globalization;
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The showcase's interface: one line in five scripts, a button that fires a burst and a slider
/// that sets the time scale, all working with the mouse.
/// </summary>
internal static class ShowcaseInterface
{
    public const string Greeting = "Pulp · Привет · 你好 · สวัสดี · नमस्ते";

    /// <summary>
    /// Stays above zero, so the slider can slow the world to a quarter of normal speed but not stop
    /// it.
    /// </summary>
    public const float MinSpeed = 0.25f;

    public const float MaxSpeed = 1.5f;

    public static void Build(World world, ShowcaseBursts bursts)
    {
        world.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiKit.Canvas(world, "Showcase UI", 0).Transform;

        var line = UiKit.Element(canvas, "Greeting", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1800f, 90f));
        Readable(UiKit.Label(line, Greeting, 60f, TextAnchor.MiddleCenter));

        var buttonRect = UiKit.Element(canvas, "Burst Button", Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), new Vector2(320f, 110f));
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.95f, 0.55f, 0.12f);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // BurstNow runs the same Burst as the timer, so a click also advances the count that picks
        // every third burst for a pulse.
        button.OnClick.AddListener(bursts.BurstNow);
        Readable(UiKit.Label(UiKit.Stretched(buttonRect.Transform, "Label"), "BURST", 54f, TextAnchor.MiddleCenter));

        var speedLabel = UiKit.Label(
            UiKit.Element(canvas, "Speed Label", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(600f, 70f)),
            SpeedText(1f),
            44f,
            TextAnchor.MiddleCenter);
        Readable(speedLabel);
        var sliderRect = UiKit.Element(canvas, "Speed Slider", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(640f, 44f));
        UiKit.Picture(sliderRect, null, new Color(0.1f, 0.07f, 0.05f, 0.85f)).RaycastTarget = true;
        var fill = UiKit.Stretched(sliderRect.Transform, "Fill");
        UiKit.Picture(fill, null, new Color(1f, 0.8f, 0.25f));
        var handleArea = UiKit.Stretched(sliderRect.Transform, "Handle Area");
        var handle = UiKit.Element(handleArea.Transform, "Handle", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 80f));
        UiKit.Picture(handle, null, Color.White);
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = MinSpeed;
        slider.MaxValue = MaxSpeed;
        slider.Value = 1f;
        // Subscribed after Value is set to 1, so that assignment cannot reach this handler; the
        // label already shows SpeedText(1f) from its creation.
        slider.OnValueChanged.AddListener(v =>
        {
            world.Time.TimeScale = v;
            speedLabel.Value = SpeedText(v);
        });
    }

    // A shadow alone reads on the planks and costs one extra pass instead of the outline's eight.
    private static void Readable(Text text)
    {
        text.OutlineWidth = 0f;
        text.ShadowOffset = new Vector2(3f, -4f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator whatever the machine's
    /// language: 0.25 gives "SPEED 0.25×".
    /// </summary>
    private static string SpeedText(float speed) => string.Create(CultureInfo.InvariantCulture, $"SPEED {speed:0.00}×");
}
