using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Escape in the main menu asks "Quit Pulp?"; not while a card, a screen or the question itself is up.</summary>
public sealed class MenuQuit : Behaviour
{
    public void Ask() => QuitQuestion.Of(World)?.Ask();

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape) && !Time.IsHeld && !AttractMode.DemoIsOn && QuitQuestion.Of(World) is { IsOpen: false } question)
        {
            question.Ask();
        }
    }
}
