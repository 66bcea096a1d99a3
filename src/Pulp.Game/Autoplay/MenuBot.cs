/*
 * Takes over the world's input source in Awake and hands it back in OnDestroy, so the menu reads
 * the bot's pointer as its mouse. Update waits until the screen is uncovered and the look time has
 * passed, then has Plan fix both ends of the drag in screen pixels. From then on it moves the
 * pointer one step per frame and lets go at the far end.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The bot in the main menu: once the screen is uncovered it slices the fruit of the mode its plan
/// picks, with one drag of the mouse through it.
/// </summary>
public sealed class MenuBot : Behaviour
{
    public float lookSeconds = 0.6f;
    public int dragFrames = 10;

    private BotInput? input;
    private IInputSource? previousSource;
    private float waited;
    /// <summary>
    /// Negative while waiting, 0 at the press, dragFrames at the release; once past that, Update
    /// does nothing more.
    /// </summary>
    private int frame = -1;
    private Vector2 from;
    private Vector2 to;
    private readonly List<DestroyFruit> menuFruit = new(4);

    public GameModes? Chosen { get; private set; }

    protected override void Awake()
    {
        previousSource = World.Input.Source;
        input = new BotInput(previousSource);
        World.Input.Source = input;

        // The run's plan and its turns, made with the menu rather than at the bot's first pick.
        _ = AutoplayPlan.Of(World);
        CodeWarmup.Prepare(typeof(AutoplayPlan));
    }

    protected override void OnDestroy()
    {
        // Restores only while its own input is still installed, so a source set later is left in
        // place.
        if (World.Input.Source == input)
        {
            World.Input.Source = previousSource;
        }
    }

    protected override void Update()
    {
        if (input is null)
        {
            return;
        }

        if (frame < 0)
        {
            if (ScreenFaderSingleton.Of(World) is { IsCovering: true })
            {
                return;
            }

            waited += Time.UnscaledDeltaTime;
            // A failed Plan leaves the frame counter negative, so it is tried again next frame.
            if (waited < lookSeconds || !Plan())
            {
                return;
            }

            frame = 0;
            input.Pointer = from;
            input.ButtonHeld = true;
            return;
        }

        if (frame > dragFrames)
        {
            return;
        }

        frame++;
        // With 10 drag frames, frame 5 is halfway; the cap holds the pointer at the end on frame
        // 11.
        input.Pointer = Vector2.Lerp(from, to, Math.Min(1f, frame / (float)dragFrames));
        if (frame == dragFrames)
        {
            input.ButtonHeld = false;
        }
    }

    private bool Plan()
    {
        // Checked before NextMode, which can use up a turn.
        var cam = Camera.Main(World);
        if (cam is null)
        {
            return false;
        }

        Chosen = AutoplayPlan.Of(World).NextMode();
        var index = 0;
        for (var i = 0; i < MainMenuBuilder.Choices.Length; i++)
        {
            if (MainMenuBuilder.Choices[i].Mode == Chosen)
            {
                index = MainMenuBuilder.Choices[i].SceneIndex;
            }
        }

        DestroyFruit? fruit = null;
        World.FindObjectsOfType(menuFruit);
        foreach (var d in menuFruit)
        {
            if (d.sceneToLoadIfNot == index)
            {
                fruit = d;
                break;
            }
        }

        menuFruit.Clear();
        if (fruit is null)
        {
            return false;
        }

        var p = fruit.Transform.Position;
        // The fruit is the midpoint: at (0, 0) the drag runs from (-14, 5) to (14, -5).
        from = Screen(cam, p + new Vector3(-14f, 5f, 0f));
        to = Screen(cam, p + new Vector3(14f, -5f, 0f));
        return true;
    }

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
