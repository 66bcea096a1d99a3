using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Escape in the main menu asks "Quit Pulp?"; not while a card, a screen, a popup or the question itself is up.</summary>
public sealed class MenuQuit : Behaviour
{
    public void Ask() => QuitQuestion.Of(World)?.Ask();

    /// <summary>A rate popup (even one closing this frame, by this very Escape) has the Escape.</summary>
    public static bool PopupHasEscape(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<Popup>() is not null;
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape) && !Time.IsHeld && !AttractMode.DemoIsOn(World) && !PopupHasEscape(World) && QuitQuestion.Of(World) is { IsOpen: false } question)
        {
            question.Ask();
        }
    }
}
