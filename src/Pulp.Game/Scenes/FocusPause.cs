using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Pauses a running round when the window loses the focus or is minimised; coming back leaves it paused.</summary>
public sealed class FocusPause : Behaviour
{
    private int losses;

    protected override void Start() => losses = Screen.Of(World).FocusLosses;

    protected override void Update()
    {
        var now = Screen.Of(World).FocusLosses;
        if (now == losses)
        {
            return;
        }

        losses = now;
        if (!AttractMode.DemoIsOn(World) && !Replays.ReplayViewer.IsOver(World) && SettingsAndPauseMenu.Of(World) is { IsDestroyed: false } menu)
        {
            menu.PauseForFocusLoss();
        }
    }
}
