/*
 * Runs the round's throwing in two stages: a salvo is chosen first, then its shots fire one by
 * one, later. The caller steps ReduceLaunchTimersAndLaunchObjects once a frame; it picks a branch
 * by mode, and the Request methods start one routine for each shot. When a shot's wait ends, a
 * Fire method selects a FruitLauncher, which takes the object from a pool. Awake must have
 * collected the launchers and Start saved the interval before the first step. Salvo sizes are kept
 * in fields and carry over from one salvo to the next.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Decides what is thrown, when and from where: counts a decision timer down each frame of the round and,
/// when it runs out, throws a fruit, bomb or power-up salvo by the mode's rules. Every shot of a salvo
/// waits its own random time and picks its own launcher.
/// </summary>
public sealed class LauncherController : Behaviour
{
    /// <summary>
    /// With this many seconds or fewer left, Arcade and Relax choose no further salvo; Classic does
    /// not look at it.
    /// </summary>
    public const float EndOfRoundHoldBack = 1.5f;
    public const float PowerUpWindowStart = 40f;
    public const float SideShotMaxWait = 5f;
    public const int PowerUpSalvoExtraFruit = 4;
    public const int MaxSalvosPerPowerUp = 2;

    public SceneObject[] bottomFruitLaunchers = [];
    public int bottomLauncherSalvoAmount;
    public SceneObject[] sideFruitLaunchers = [];
    public int sideLauncherSalvoAmount;
    public float minWaitTime;
    public float maxWaitTime;
    public float timeBetweenLaunches;
    public int maximumSimultaneousFruitLaunches;
    public int resetFruitLauncherAmount;
    public int BombSalvoAmount;
    public int maxBombSalvoAmt = 1;
    public int powerUpSalvoAmount;
    public int freezeBananaPowerUpCount;
    public int frenzyBananaPowerUpCount;
    public int twoTimesScoreBananaPowerUpCount;
    /// <summary>
    /// The full interval, saved because timeBetweenLaunches itself is counted down; each salvo
    /// reloads the timer from here.
    /// </summary>
    public float initialTimeBetweenLaunches;
    public List<FruitLauncher> bottomLaunchersScriptReference = [];
    public List<FruitLauncher> sideLaunchersScriptReference = [];
    public CountdownTimer? timer;
    public FreezeEffect? freezeEffectReference;
    public FrenzyEffect? frenzyEffectReference;
    public TwoTimesScoreEffect? twoTimesScoreEffectReference;
    /// <summary>
    /// Index of the next side launcher. After a shot it can equal the launcher count; FireSideFruit
    /// wraps it before use.
    /// </summary>
    public int cycleThruSideLaunchersForFrenzy;
    public int numOfTimesFreezeBananaLaunched;
    public int numOfTimesFrenzyBananaLaunched;
    public int numOfTimesScoreTimesTwoLaunched;

    // The shots waiting to fire are reused routines: a salvo allocates nothing in play. A frenzy's
    // side shots wait up to five seconds, so a busy round has a few dozen waiting at once.
    private readonly WaitThenCall shots = new(ready: 96);
    private readonly Action<int> fireBottomFruit;
    private readonly Action<int> fireBottomOther;
    private readonly Action<int> fireSideFruit;

    public LauncherController()
    {
        // Made once and kept: a lambda or method group bound to this object at each request would
        // allocate a delegate for each shot. The discard fits methods without an argument to
        // Action<int>.
        fireBottomFruit = _ => FireBottomFruit();
        fireBottomOther = FireBottomOther;
        fireSideFruit = _ => FireSideFruit();
    }

    /// <summary>The world's launch scheduler: the latest game scene's.</summary>
    public static LauncherController? Of(World world) => WorldSlot<LauncherController>.Of(world);

    protected override void Awake()
    {
        WorldSlot<LauncherController>.Claim(this);
        timer = GetComponent<CountdownTimer>();
        freezeEffectReference = World.FindWithTag(Tags.freezeEffectGameObjectTag)?.GetComponent<FreezeEffect>();
        frenzyEffectReference = World.FindWithTag(Tags.frenzyEffectGameObjectTag)?.GetComponent<FrenzyEffect>();
        twoTimesScoreEffectReference = World.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)?.GetComponent<TwoTimesScoreEffect>();
        bottomFruitLaunchers = [.. World.FindAllWithTag(Tags.bottomFruitLaunchers)];
        sideFruitLaunchers = [.. World.FindAllWithTag(Tags.sideFruitLaunchers)];
        bottomLaunchersScriptReference = LaunchersOf(bottomFruitLaunchers);
        sideLaunchersScriptReference = LaunchersOf(sideFruitLaunchers);
    }

    protected override void Start() => initialTimeBetweenLaunches = timeBetweenLaunches;

    protected override void OnDestroy()
    {
        WorldSlot<LauncherController>.Release(this);
    }

    /// <summary>The round controller's per-frame step: count down, and when the timer runs out choose a salvo.</summary>
    public void ReduceLaunchTimersAndLaunchObjects()
    {
        // Time below zero is not carried over, as a salvo sets the full interval again. A draw
        // that throws nothing leaves the timer run out, so the next frame draws again.
        timeBetweenLaunches -= Time.DeltaTime;
        if (timeBetweenLaunches > 0f)
        {
            return;
        }

        var r = World.Random.Range(0, 3);
        var mode = GameController.Of(World)!.gameModes;
        // Read before the mode is looked at, so a CountdownTimer is needed beside this component
        // even in Classic.
        var timeLeft = timer!.timeLeft;
        switch (mode)
        {
            case GameModes.Classic:
                if (r == 0)
                {
                    NormalFruitSalvo();
                }
                else
                {
                    RequestFruitSalvoFromBottom(BombSalvoAmount + 2);
                    // With BombSalvoAmount 3 both cases throw five fruit, with two bombs when r is
                    // 1 and one bomb when r is 2. With BombSalvoAmount 1, r of 1 asks for zero
                    // bombs and the request loop does not run.
                    RequestOtherObjectSalvoFromBottomLauncher(r == 1 ? BombSalvoAmount - 1 : 1, (int)ObjectType.GameOverBomb);
                    BombBookkeeping();
                }

                break;
            case GameModes.Arcade:
                if (r == 0 && timeLeft > EndOfRoundHoldBack)
                {
                    NormalFruitSalvo();
                }
                else if (r == 1 && timeLeft > EndOfRoundHoldBack)
                {
                    RequestFruitSalvoFromBottom(BombSalvoAmount + 2);
                    RequestOtherObjectSalvoFromBottomLauncher(BombSalvoAmount, (int)ObjectType.MinusTenBomb);
                    BombBookkeeping();
                }
                else if (r == 2 && timeLeft > EndOfRoundHoldBack && timeLeft < PowerUpWindowStart)
                {
                    // With 50 seconds left, a 2 throws nothing and the next frame draws again, so
                    // until the window opens the salvos are split evenly between plain fruit and
                    // fruit with bombs.
                    PowerUpSalvo();
                }

                break;
            case GameModes.Relax:
                if (timeLeft > EndOfRoundHoldBack)
                {
                    NormalFruitSalvo();
                }

                break;
        }

        // A value pushed above the maximum from outside never wraps.
        if (bottomLauncherSalvoAmount == maximumSimultaneousFruitLaunches)
        {
            // A salvo raises the amount by at most one, so the equality test cannot be jumped over
            // from below. With a maximum of 11, the salvo of 10 is the last before the reset.
            bottomLauncherSalvoAmount = resetFruitLauncherAmount;
        }
    }

    public void RequestFruitSalvoFromBottom(int numOfFruit)
    {
        // A count of zero or less starts nothing; the callers rely on this when an amount works
        // out to zero.
        for (var i = 0; i < numOfFruit; i++)
        {
            StartRoutine(WaitToLaunchBottomFruit());
        }
    }

    public void RequestOtherObjectSalvoFromBottomLauncher(int numOfOtherProjectiles, int objectType)
    {
        for (var i = 0; i < numOfOtherProjectiles; i++)
        {
            StartRoutine(WaitToLaunchBottomOtherObject(objectType));
        }
    }

    /// <summary>Side shots fire from the side launchers in turn; the frenzy effect asks for them.</summary>
    public void RequestFruitSalvoFromSide(int numOfFruit)
    {
        for (var i = 0; i < numOfFruit; i++)
        {
            StartRoutine(WaitToLaunchSideFruit());
        }
    }

    /// <summary>
    /// An iterator: neither the wait nor the salvo happens until the caller starts it as a routine.
    /// </summary>
    public IEnumerator<Wait> FirstFruitLaunch(int amt)
    {
        yield return Wait.Seconds(1.0f);
        RequestFruitSalvoFromBottom(amt);
    }

    public void ChangeToRelaxSettings()
    {
        // Both values are set so the order against Start does not matter: Start would copy the
        // same 4 seconds.
        initialTimeBetweenLaunches = 4.0f;
        timeBetweenLaunches = 4.0f;
        maximumSimultaneousFruitLaunches = 11;
    }

    /// <summary>Drops every shot not yet fired and zeroes the clock.</summary>
    public void CancelAllObjectLaunchers()
    {
        // At zero, Arcade and Relax also choose no new salvo. Classic ignores the clock, so there
        // throwing ends only when the step is no longer called.
        timer!.timeLeft = 0f;
        // Waiting shots are routines of this behaviour, so stopping them all drops the salvos
        // already requested.
        StopAllRoutines();
    }

    /// <summary>
    /// The wait is drawn here, at the request, while the launcher is drawn when the shot fires.
    /// Adding or reordering draws shifts what later draws from World.Random give for the same seed.
    /// </summary>
    public IEnumerator<Wait> WaitToLaunchBottomFruit() =>
        shots.Start(Wait.Seconds(World.Random.Range(minWaitTime, maxWaitTime)), fireBottomFruit);

    public IEnumerator<Wait> WaitToLaunchBottomOtherObject(int objectType) =>
        shots.Start(Wait.Seconds(World.Random.Range(minWaitTime, maxWaitTime)), fireBottomOther, objectType);

    public IEnumerator<Wait> WaitToLaunchSideFruit() =>
        shots.Start(Wait.Seconds(World.Random.Range(0f, SideShotMaxWait)), fireSideFruit);

    private void FireBottomFruit()
    {
        // Needs at least one bottom launcher, as there is no check for an empty list here.
        var index = World.Random.Range(0, bottomLaunchersScriptReference.Count);
        bottomLaunchersScriptReference[index].LoadAndFireRandomFruit();
    }

    private void FireBottomOther(int objectType)
    {
        var index = World.Random.Range(0, bottomLaunchersScriptReference.Count);
        bottomLaunchersScriptReference[index].LoadAndFireOtherObject(objectType);
    }

    private void FireSideFruit()
    {
        // A side shot can wait five seconds: one still waiting when the round ends is dropped.
        if (sideLaunchersScriptReference.Count == 0 || GameController.Of(World) is { gameIsRunning: false })
        {
            return;
        }

        // With two launchers the shots go 0, 1, 0, 1. The index is not reset between requests, so
        // a new frenzy goes on where the last one stopped.
        var i = cycleThruSideLaunchersForFrenzy;
        if (i > sideLaunchersScriptReference.Count - 1)
        {
            i = 0;
            cycleThruSideLaunchersForFrenzy = 0;
        }

        sideLaunchersScriptReference[i].LoadAndFireRandomFruit();
        cycleThruSideLaunchersForFrenzy++;
    }

    private void NormalFruitSalvo()
    {
        RequestFruitSalvoFromBottom(bottomLauncherSalvoAmount);
        timeBetweenLaunches = initialTimeBetweenLaunches;
        // Raised after the request, so the next plain salvo is one fruit larger.
        bottomLauncherSalvoAmount++;
    }

    private void BombBookkeeping()
    {
        BombSalvoAmount++;
        timeBetweenLaunches = initialTimeBetweenLaunches;
        if (BombSalvoAmount > maxBombSalvoAmt)
        {
            // The upper bound is exclusive: with a maximum of 3, going from 3 to 4 restarts at 1
            // or 2. A maximum of 1 is handled apart because the range from 1 to 1 would be empty.
            BombSalvoAmount = maxBombSalvoAmt == 1 ? 1 : World.Random.Range(1, maxBombSalvoAmt);
        }
    }

    private void PowerUpSalvo()
    {
        // Requested before the kind is drawn, so these fruit come whether or not a power-up
        // follows.
        RequestFruitSalvoFromBottom(powerUpSalvoAmount + PowerUpSalvoExtraFruit);
        switch (World.Random.Range(0, 3))
        {
            case 0:
                // The counter goes by ref so that one method can serve the three kinds and still
                // raise the right field.
                PowerUpsOrFruit(ObjectType.FreezeBanana, freezeEffectReference!.freezeEffectIsOn, ref numOfTimesFreezeBananaLaunched, freezeBananaPowerUpCount);
                break;
            case 1:
                PowerUpsOrFruit(ObjectType.FrenzyBanana, frenzyEffectReference!.frenzyEffectIsOn, ref numOfTimesFrenzyBananaLaunched, frenzyBananaPowerUpCount);
                break;
            default:
                PowerUpsOrFruit(ObjectType.TwoTimesScoreBanana, twoTimesScoreEffectReference!.twoTimesScoreIsOn, ref numOfTimesScoreTimesTwoLaunched, twoTimesScoreBananaPowerUpCount);
                break;
        }

        timeBetweenLaunches = initialTimeBetweenLaunches;
    }

    /// <summary>A kind is thrown in at most two salvos a scene and never while its effect lasts; otherwise fruit come instead.</summary>
    private void PowerUpsOrFruit(ObjectType kind, bool effectIsOn, ref int salvosThrown, int bananas)
    {
        if (effectIsOn || salvosThrown >= MaxSalvosPerPowerUp)
        {
            // Comes on top of the fruit PowerUpSalvo has requested: with powerUpSalvoAmount 2 and
            // bottomLauncherSalvoAmount 5, that is 6 + 5 = 11 fruit.
            RequestFruitSalvoFromBottom(bottomLauncherSalvoAmount);
            bottomLauncherSalvoAmount++;
            return;
        }

        RequestOtherObjectSalvoFromBottomLauncher(bananas, (int)kind);
        // Counts salvos, not bananas: one salvo of three bananas uses up one of the two.
        salvosThrown++;
    }

    private static List<FruitLauncher> LaunchersOf(SceneObject[] objects)
    {
        var list = new List<FruitLauncher>(objects.Length);
        foreach (var obj in objects)
        {
            // Each tagged object must carry a FruitLauncher; a null entry would only fail later,
            // when a shot picks it.
            list.Add(obj.GetComponent<FruitLauncher>()!);
        }

        return list;
    }
}
