using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Runs a demo round: shows "DEMO" while the bot plays, and hands back to the main menu when the
/// player touches anything or a little after the round ends.
/// </summary>
public sealed class DemoRound : Behaviour
{
    public const float BackAfterRoundEnd = 4f;

    public Text? label;

    private BotInput? bot;
    private Vector2 pointer;
    private bool havePointer;
    private bool leaving;
    private float sinceEnd;
    private float elapsed;

    public bool IsLeaving => leaving;

    public void Leave()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        AttractMode.EndDemo(World);
        Time.TimeScale = 1f;
        ScreenFaderSingleton.Of(World)?.FadeAndLoadMainMenu();
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (label is not null)
        {
            label.RenderAlpha = 0.65f + (0.35f * MathF.Sin(elapsed * 3f));
        }

        if (leaving)
        {
            return;
        }

        if (PlayerTouchedAnything())
        {
            Leave();
            return;
        }

        var round = GameController.Of(World);
        if (round is not null && !round.IsDestroyed && !round.gameIsRunning)
        {
            sinceEnd += Time.UnscaledDeltaTime;
            if (sinceEnd >= BackAfterRoundEnd)
            {
                Leave();
            }
        }
    }

    /// <summary>The bot owns the pointer the game sees, so the player's own mouse is read beneath it.</summary>
    private bool PlayerTouchedAnything()
    {
        var input = World.Input;
        if (input.AnyKeyboardKeyDown)
        {
            return true;
        }

        bot ??= input.Source as BotInput;
        if (bot is null)
        {
            return AttractMode.AnyInput(input);
        }

        if (bot.InnerButtons != 0)
        {
            return true;
        }

        var moved = havePointer && bot.InnerPointer != pointer;
        pointer = bot.InnerPointer;
        havePointer = true;
        return moved;
    }
}
