using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The bot at a round's end: once the panel has come in it looks a moment, closes the rate popup
/// if one came up, then clicks restart or main menu as its plan says, with the mouse. A click that
/// did not take (something covered the button) is made again.
/// </summary>
public sealed class PanelBot : Behaviour
{
    public float lookSeconds = 1.2f;
    public float retrySeconds = 0.6f;

    public Button? restartButton;
    public Button? mainMenuButton;

    private float waited;
    private int clickFrame = -1;
    private Button? target;
    private readonly List<Button> popupButtons = new(4);

    protected override void Update()
    {
        var menu = SettingsAndPauseMenu.Of(World);
        if (menu is null || menu.IsDestroyed || menu.theGameIsResetting || !menu.onlyMenuIsUp || menu.step < 1f)
        {
            return;
        }

        // The round is over: the player bot's hand comes off the blade and onto the panel.
        var player = World.FindObjectOfType<PlayerBot>();
        if (player is not null)
        {
            player.Enabled = false;
        }

        if (clickFrame >= 0)
        {
            Click();
            return;
        }

        waited += Time.UnscaledDeltaTime;
        if (waited < lookSeconds)
        {
            return;
        }

        waited = lookSeconds - retrySeconds;
        var popup = World.FindObjectOfType<Popup>();
        if (popup is not null)
        {
            Aim(CloseButtonOf(popup.SceneObject));
            return;
        }

        target ??= AutoplayPlan.Of(World).RestartNext() ? restartButton : mainMenuButton;
        Aim(target);
    }

    private Button? CloseButtonOf(SceneObject root)
    {
        Button? close = null;
        root.GetComponentsInChildren(popupButtons);
        foreach (var b in popupButtons)
        {
            if (b.Name == RatePopupTemplate.CloseButtonName)
            {
                close = b;
                break;
            }
        }

        popupButtons.Clear();
        return close;
    }

    private void Aim(Button? button)
    {
        if (button is null)
        {
            return;
        }

        if (World.Input.Source is not BotInput input)
        {
            button.Press();
            return;
        }

        var r = button.RectTransform.GetScreenRect();
        input.Pointer = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        input.ButtonHeld = false;
        clickFrame = 0;
    }

    /// <summary>Down one frame, up the next: a click.</summary>
    private void Click()
    {
        clickFrame++;
        if (World.Input.Source is BotInput input)
        {
            input.ButtonHeld = clickFrame == 1;
        }

        if (clickFrame >= 2)
        {
            clickFrame = -1;
        }
    }
}
