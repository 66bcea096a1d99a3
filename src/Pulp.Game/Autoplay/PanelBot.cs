using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The bot at a round's end: once the panel has come in it looks a moment, then clicks restart or
/// main menu as its plan says, with the mouse.
/// </summary>
public sealed class PanelBot : Behaviour
{
    public float lookSeconds = 1.2f;

    public Button? restartButton;
    public Button? mainMenuButton;

    private float waited;
    private int frame = -1;
    private Button? target;

    protected override void Update()
    {
        var menu = SettingsAndPauseMenu.instance;
        if (menu is null || menu.IsDestroyed || !menu.onlyMenuIsUp || menu.step < 1f)
        {
            return;
        }

        // The round is over: the player bot's hand comes off the blade and onto the panel.
        var player = World.FindObjectOfType<PlayerBot>();
        if (player is not null)
        {
            player.Enabled = false;
        }

        var input = World.Input.Source as BotInput;
        if (frame < 0)
        {
            waited += Time.UnscaledDeltaTime;
            if (waited < lookSeconds)
            {
                return;
            }

            target = AutoplayPlan.Of(World).RestartNext() ? restartButton : mainMenuButton;
            if (target is null)
            {
                return;
            }

            frame = 0;
            if (input is null)
            {
                target.Press();
                return;
            }

            var r = target.RectTransform.GetScreenRect();
            input.Pointer = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
            input.ButtonHeld = false;
            return;
        }

        frame++;
        if (input is not null && frame <= 2)
        {
            // Down one frame, up the next: a click.
            input.ButtonHeld = frame == 1;
        }
    }
}
