using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Watches the rounds and posts the game's achievements through the leaderboard client: a first
/// combo, 100 fruit in one round (its progress posted at each round's end), 50 Classic points
/// without a miss, a combo while a frenzy is on. Reads counters once a frame; allocates nothing.
/// </summary>
public sealed class AchievementWatcher : Behaviour
{
    private GameController? _round;
    private bool _roundOpen;
    private int _cutAtStart;
    private int _combosSeen;
    private bool _cleanPosted;
    private bool _hundredPosted;

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    // The table is made here, with the scene, not at the first check in play.
    protected override void Awake()
    {
        _ = Achievements.All.Length;
        CodeWarmup.Prepare(typeof(Achievements));
    }

    protected override void Update()
    {
        var stats = SlicingStats.Of(World);
        var client = GameCenter.Of(World);
        var round = GameController.Of(World);
        if (stats is null || client is null || client.IsDestroyed || round is null || round.IsDestroyed)
        {
            _round = null;
            return;
        }

        if (!ReferenceEquals(round, _round))
        {
            _round = round;
            _roundOpen = true;
            _cutAtStart = stats.Cut;
            _combosSeen = stats.Combos;
            _cleanPosted = false;
            _hundredPosted = false;
        }

        if (!_roundOpen)
        {
            return;
        }

        var cut = stats.Cut - _cutAtStart;
        if (stats.Combos > _combosSeen)
        {
            _combosSeen = stats.Combos;
            Post(client, Achievements.FirstCombo, 100f);
            if (FrenzyIsOn())
            {
                Post(client, Achievements.FrenzyCombo, 100f);
            }
        }

        if (!_hundredPosted && cut >= Achievements.FruitInOneRound)
        {
            _hundredPosted = true;
            Post(client, Achievements.HundredFruit, 100f);
        }

        if (!_cleanPosted && round.gameModes == GameModes.Classic && GameVariables.FruitMissed == 0
            && GameVariables.ClassicModeScore >= Achievements.CleanClassicPoints)
        {
            _cleanPosted = true;
            Post(client, Achievements.CleanClassic, 100f);
        }

        if (!round.gameIsRunning)
        {
            // The round is over: how near it came to the hundred.
            _roundOpen = false;
            if (!_hundredPosted && cut > 0)
            {
                Post(client, Achievements.HundredFruit, 100f * cut / Achievements.FruitInOneRound);
            }
        }
    }

    private void Post(GameCenter client, Achievement achievement, float percent)
    {
        // A finished achievement is not posted again.
        if (LocalSocialService.Of(World).Progress(achievement.Id) < LocalSocialService.Complete)
        {
            client.PostAchievement(achievement.Id, percent);
        }
    }

    private bool FrenzyIsOn() =>
        World.FindWithTag(Tags.frenzyEffectGameObjectTag)?.GetComponent<FrenzyEffect>() is { frenzyEffectIsOn: true };
}
