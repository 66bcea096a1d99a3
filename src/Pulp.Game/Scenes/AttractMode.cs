using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// In the main menu: after a while without input, the player bot plays a demo round of a random
/// mode. A demo never changes best scores, experience or the leaderboard.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float DefaultIdleSeconds = 30f;

    public float idleSeconds = DefaultIdleSeconds;

    private float idle;
    private bool started;

    /// <summary>True from the moment a world's demo is asked for until it hands back to the menu.</summary>
    public static bool DemoIsOn(World world) => world.Services.Get<Demo>() is { on: true };

    /// <summary>Real seconds without input so far.</summary>
    public float IdleTime => idle;

    internal static void EndDemo(World world) => SetDemo(world, false);

    protected override void Start() => SetDemo(World, false);

    protected override void Update()
    {
        if (started)
        {
            return;
        }

        // A screen over the menu (a question, the leaderboard) is the player's, not a pause to fill.
        if (AnyInput(World.Input) || Time.IsHeld)
        {
            idle = 0f;
            return;
        }

        idle += Time.UnscaledDeltaTime;
        if (idle < idleSeconds || World.Services.Get<RunControl>() is { Autoplay: true })
        {
            return;
        }

        var fader = ScreenFaderSingleton.Of(World);
        if (fader is null)
        {
            return;
        }

        started = true;
        SetDemo(World, true);
        var choice = MainMenuBuilder.Choices[World.Random.Range(0, MainMenuBuilder.Choices.Length)];
        fader.FadeAndLoadSpecificLevelFaster(choice.SceneIndex);
    }

    private static void SetDemo(World world, bool on) => world.Services.GetOrAdd(0, static _ => new Demo()).on = on;

    internal static bool AnyInput(InputState input) =>
        input.AnyKeyDown || input.GetMouseButton(0) || input.GetMouseButton(1) || input.MouseDelta != System.Numerics.Vector2.Zero || input.TouchCount > 0;

    private sealed class Demo
    {
        public bool on;
    }
}
