using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The leaderboard client: signs the local player in at start, reports a new best to its mode's
/// leaderboard and achievement progress while signed in, and opens the leaderboard screen. Besides,
/// it keeps every ended round in the service's history, so the screen's chart is true.
/// </summary>
public sealed class GameCenter : Behaviour
{
    // Shared by every report; the results are not looked at.
    private static readonly Action<bool> ScoreReported = static _ => { };
    private static readonly Action<bool> ProgressReported = static _ => { };

    public string leaderboardIDClassic;
    public string leaderboardIDArcade;
    public string leaderboardIDRelax;

    public GameCenter()
    {
        leaderboardIDClassic = ModeTable.Classic.LeaderboardId;
        leaderboardIDArcade = ModeTable.Arcade.LeaderboardId;
        leaderboardIDRelax = ModeTable.Relax.LeaderboardId;
    }

    // A demo round of the attract mode is not the player's: it reports and records nothing.
    // A demo and a replay show rounds: they post no score, achievement or history row.
    private bool DemoRound => AttractMode.DemoIsOn(World) || Replays.ReplayViewer.ReplayIsOn(World);

    private LocalSocialService Social => LocalSocialService.Of(World);

    public void SetHighScore(GameModes gameMode, int highScore)
    {
        if (!Social.LocalUser.Authenticated || DemoRound)
        {
            return;
        }

        var id = LeaderboardId(gameMode);
        if (id is not null)
        {
            ReportScore(highScore, id);
        }
    }

    public void ReportScore(long score, string leaderboardID) => Social.ReportScore(score, leaderboardID, ScoreReported);

    public void PostAchievement(string achievementId, float percentCompleted)
    {
        if (string.IsNullOrEmpty(achievementId) || !Social.LocalUser.Authenticated || DemoRound)
        {
            return;
        }

        Social.ReportProgress(achievementId, percentCompleted, ProgressReported);
    }

    public void showLeaderboard() => Social.ShowLeaderboardUI();

    /// <summary>The menus' leaderboard buttons: opens the screen through the run's client, if there is one.</summary>
    public static void ShowLeaderboardOfRun(World world)
    {
        if (Of(world) is { IsDestroyed: false } client)
        {
            client.showLeaderboard();
        }
    }

    public void ProcessAuthentication(bool success)
    {
    }

    /// <summary>Keeps an ended round in the history (a demo round is not the player's).</summary>
    public void RecordRound(GameModes gameMode, int score)
    {
        var id = LeaderboardId(gameMode);
        if (id is not null && !DemoRound)
        {
            Social.RecordRound(id, score);
        }
    }

    /// <summary>The mode's leaderboard identifier, or null for a value outside the three modes.</summary>
    public string? LeaderboardId(GameModes gameMode) => gameMode switch
    {
        GameModes.Classic => leaderboardIDClassic,
        GameModes.Arcade => leaderboardIDArcade,
        GameModes.Relax => leaderboardIDRelax,
        _ => null,
    };

    /// <summary>The world's leaderboard client: the first one made; a later one removes itself.</summary>
    public static GameCenter? Of(World world) => WorldSlot<GameCenter>.Of(world);

    protected override void Awake()
    {
        var instance = Of(World);
        if (instance is null || instance.IsDestroyed)
        {
            WorldSlot<GameCenter>.Claim(this);
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start() => Social.Authenticate(ProcessAuthentication);

    protected override void OnDestroy()
    {
        WorldSlot<GameCenter>.Release(this);
    }
}
