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

    // Two bananas of one salvo may both be cut: their times run side by side, as reused routines.
    private readonly RoutineSet<Lasting> lasting;
    public SceneObject? twoTimesScoreText;

    /// <summary>The bright ding played as the effect starts.</summary>
    public AudioClip? startSound;

    public TwoTimesScoreEffect() => lasting = new RoutineSet<Lasting>(() => new Lasting(this), ready: 2);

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

    public IEnumerator<Wait> TwoTimesScore(float waitTime) => lasting.Take().Begin(waitTime);

    private void End()
    {
        twoTimesScoreText?.SetActive(false);
        twoTimesScoreIsOn = false;
    }

    /// <summary>The round is over: the text goes with the rest of the play.</summary>
    public void EndAtRoundEnd()
    {
        StopAllRoutines();
        twoTimesScoreText?.SetActive(false);
        twoTimesScoreIsOn = false;
    }

    protected override void Awake() => twoTimesScoreText?.SetActive(false);

    /// <summary>The effect's time, then its end, then a frame.</summary>
    private sealed class Lasting(TwoTimesScoreEffect owner) : ReusableRoutine
    {
        private float waitTime;

        public Lasting Begin(float wait)
        {
            waitTime = wait;
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    return Yield(Wait.Seconds(waitTime), 1);
                case 1:
                    owner.End();
                    return Yield(Wait.NextFrame, 2);
                default:
                    State = 3;
                    return false;
            }
        }
    }
}
