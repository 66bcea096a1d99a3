using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The double-score power-up: its text shows and, for ten seconds of game time, a fruit cut in
/// Arcade scores two. A second banana while it is on adds no time. The launch scheduler holds back
/// its bananas while it is on.
/// </summary>
public sealed class TwoTimesScoreEffect : Behaviour
{
    public const float Duration = 10f;

    private static readonly Vector3 SoundPoint = new(0f, 0f, -75f);

    public bool twoTimesScoreIsOn;
    public SceneObject? twoTimesScoreText;

    private readonly Stack<Countdown> countdowns = new(2);

    /// <summary>The bright ding played as the effect starts.</summary>
    public AudioClip? startSound;

    public void StartEffect()
    {
        twoTimesScoreIsOn = true;
        twoTimesScoreText?.SetActive(true);
        StartRoutine(TwoTimesScore(Duration));
        if (startSound is not null)
        {
            AudioSource.PlayClipAtPoint(World, startSound, SoundPoint, 1f);
        }

        EffectStats.Of(World)?.DoubleScoreStarted();
    }

    /// <summary>Ends the double score <paramref name="waitTime"/> game seconds from now, then waits one frame more.</summary>
    public IEnumerator<Wait> TwoTimesScore(float waitTime) => (countdowns.Count > 0 ? countdowns.Pop() : new Countdown(this)).Begin(waitTime);

    /// <summary>The round is over: the text goes with the rest of the play.</summary>
    public void EndAtRoundEnd()
    {
        StopAllRoutines();
        EndDoubleScore();
    }

    protected override void Awake() => twoTimesScoreText?.SetActive(false);

    private void EndDoubleScore()
    {
        twoTimesScoreText?.SetActive(false);
        twoTimesScoreIsOn = false;
    }

    /// <summary>The countdown as a reused routine, so a banana sliced in play allocates nothing.</summary>
    private sealed class Countdown(TwoTimesScoreEffect owner) : PooledRoutine<Countdown>(owner.countdowns)
    {
        private float wait;

        public Countdown Begin(float waitTime)
        {
            wait = waitTime;
            return Claim();
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    return Yield(Wait.Seconds(wait), 1);
                case 1:
                    owner.EndDoubleScore();
                    return Yield(Wait.NextFrame, 2);
                default:
                    return false;
            }
        }
    }
}
