using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The simple pause popup: pause, resume, restart and home, switching its popup on and off and
/// loading scenes at once, without the fader.
/// </summary>
public sealed class Menu : Behaviour
{
    public Button? btResume;
    public Button? btRestart;
    public Button? btHome;
    public Button? btPause;
    public SceneObject? popupPause;


    public bool IsOpen => popupPause is { ActiveSelf: true };

    public void ClickPause()
    {
        var round = World.FindObjectOfType<GameController>();
        if (round is null || !round.gameIsRunning || IsOpen || SettingsAndPauseMenu.Of(World) is { isPaused: true } or { onlyMenuIsUp: true })
        {
            return;
        }

        Time.TimeScale = 0f;
        PauseControls.HoldBlade(World, true);
        popupPause?.SetActive(true);
        MenuStats.Of(World).CountPause();
    }

    public void ClickResume()
    {
        // As with the settings panel, a resume gives the freeze its slow motion back.
        Time.TimeScale = PauseControls.ResumeTimeScale(World);
        PauseControls.HoldBlade(World, false);
        popupPause?.SetActive(false);
    }

    public void ClickHome()
    {
        Time.TimeScale = 1f;
        World.Scenes.Load(GameBuildList.MainMenuScene);
    }

    public void ClickRestart()
    {
        Time.TimeScale = 1f;
        World.Scenes.Load(World.Scenes.ActiveName);
    }

    protected override void Start()
    {
        btResume?.OnClick.AddListener(ClickResume);
        btRestart?.OnClick.AddListener(ClickRestart);
        btHome?.OnClick.AddListener(ClickHome);
        btPause?.OnClick.AddListener(ClickPause);
    }

    protected override void Update()
    {
        // P is the popup's key on the desktop: it opens it, and closes it again.
        if (World.Input.GetKeyDown(Key.P) && !Time.IsHeld && !AttractMode.DemoIsOn(World) && !Replays.ReplayViewer.IsOver(World))
        {
            if (IsOpen)
            {
                ClickResume();
            }
            else
            {
                ClickPause();
            }
        }
    }
}
