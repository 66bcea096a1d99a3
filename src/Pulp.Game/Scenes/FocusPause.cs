using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Pauses a running round when the window loses the focus or is minimised; coming back leaves it paused.</summary>
public sealed class FocusPause : Behaviour
{
    private int losses;

    protected override void Start() => losses = Losses();

    protected override void Update()
    {
        var now = Losses();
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

    // A replay being watched pauses where its round lost the focus, not where the watcher's window does.
    private int Losses() => Replays.ReplayPlayback.Of(World) is { } playback ? playback.FocusLosses : Screen.Of(World).FocusLosses;
}
