using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// "Quit Pulp?" with YES and NO, over whatever is on screen, the keyboard focus on YES. The game
/// underneath is held while it is up. YES ends the run the way closing the window does (the loop
/// stops and the store writes what it holds); NO, Escape or a gamepad's B close it.
/// </summary>
public sealed class QuitQuestion : Behaviour
{
    public SceneObject? root;
    public Button? yes;
    public Button? no;
    public FocusScope? scope;

    private GameHold? _hold;
    private long _openedAt = -1;

    public bool IsOpen => root is { ActiveSelf: true };

    public static QuitQuestion? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<QuitQuestion>();
    }

    public void Ask()
    {
        if (IsOpen || root is null)
        {
            return;
        }

        root.SetActive(true);
        _openedAt = Time.FrameCount;
        _hold!.Begin();
        if (yes is not null)
        {
            FocusNavigator.Of(World)?.Focus(yes);
        }
    }

    public void Yes()
    {
        World.Log.Info("Quit from the game.");
        World.Services.Get<RunControl>()?.RequestQuit("the player quit");
        Close();
    }

    public void No() => Close();

    protected override void Awake()
    {
        _hold = new GameHold(World);
        QuitLayout.Build(this);
        yes!.OnClick.AddListener(Yes);
        no!.OnClick.AddListener(No);
        scope!.onBack = No;
        root!.SetActive(false);
    }

    protected override void Update()
    {
        _hold!.Tick();
        if (IsOpen)
        {
            _hold.Keep();
        }
    }

    protected override void OnDestroy() => _hold?.Release();

    private void Close()
    {
        // The Escape that opened it is not also the one that closes it.
        if (!IsOpen || Time.FrameCount == _openedAt)
        {
            return;
        }

        root!.SetActive(false);
        _hold!.EndNextFrame();
    }
}
