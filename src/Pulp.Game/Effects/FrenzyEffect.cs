using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The frenzy power-up: the frenzy text fades in and later out, the background flashes through its
/// colours (under three changes a second; one calm tint with reduced motion), particles run, and the side launchers throw two extra salvos, one as the text starts
/// to fade in and one as it starts to fade out. All of it is scheduled at the start and counts game
/// time. While it is on, the launch scheduler holds back frenzy bananas.
/// </summary>
public sealed class FrenzyEffect : Behaviour
{
    /// <summary>The pause before each colour change of the background.</summary>
    public const float FlashWait = 0.05f;

    /// <summary>
    /// The shortest time a backdrop colour stays, whatever the wait asked: under three changes a
    /// second, the common photosensitivity limit, also when two frenzies overlap.
    /// </summary>
    public const float MinFlashSeconds = 0.35f;

    private static readonly Vector3 SoundPoint = new(0f, 0f, -75f);

    public SceneObject? frenzyEffectGameObject;
    public SceneObject? frenzyParticleSystem;
    public Color[] randomBgColorsForFrenzyMode = [];
    public Color startAndEndColor;

    /// <summary>With reduced motion on, the backdrop takes this one tint for the whole frenzy instead of flashing.</summary>
    public Color calmColor;

    /// <summary>Element 0 is the frenzy text.</summary>
    public SpriteRenderer[] frenzyScreenSprites = [];
    public SpriteRenderer? changingColorSprite;
    public float textFadeInSpeed;
    public float textFadeOutSpeed;
    public float textFreezeDuration;
    public float psDuration;
    public bool frenzyEffectIsOn;
    public int loopThruColorAmt;

    /// <summary>The rising flourish played as the effect starts.</summary>
    public AudioClip? startSound;

    private int backgroundColorCount;

    // Flashing routines running now, and when the backdrop last changed colour (game time).
    private int flashing;
    private double lastFlashAt = double.NegativeInfinity;

    // Fades are reused routines: a frenzy allocates nothing in play.
    // The text fading in and out, and in again when a second frenzy starts before the first fade ended.
    private readonly AlphaFades fades = new(ready: 4);
    private readonly Action requestSideSalvo;

    private readonly RoutineSet<Flashes> flashes;

    public FrenzyEffect()
    {
        requestSideSalvo = RequestSideSalvo;
        flashes = new RoutineSet<Flashes>(() => new Flashes(this), ready: 2);
    }

    /// <summary>Index of the next flash colour; a later frenzy goes on where the last one stopped.</summary>
    public int BackgroundColorCount => backgroundColorCount;

    public void StartEffect()
    {
        frenzyEffectIsOn = true;

        // A frenzy that starts while one flashes goes on with its colour rather than cutting back.
        if (flashing == 0)
        {
            changingColorSprite!.Color = startAndEndColor;
        }

        StartRoutine(TweenSpriteColor(FlashWait));
        StartRoutine(FadeImages(frenzyScreenSprites[0], 0f, 1f, textFadeInSpeed));
        Invoke(nameof(StartFrenzyParticleEffect), textFadeInSpeed);
        if (startSound is not null)
        {
            AudioSource.PlayClipAtPoint(World, startSound, SoundPoint, 1f);
        }

        EffectStats.Of(World)?.FrenzyStarted();
        EndEffect();
    }

    public void EndEffect() => StartRoutine(FadeImages(frenzyScreenSprites[0], textFreezeDuration, 0f, textFadeOutSpeed));

    public void StartFrenzyParticleEffect()
    {
        frenzyParticleSystem?.SetActive(true);
        Invoke(nameof(EndFrenzyParticleEffect), psDuration + textFreezeDuration + 1f);
    }

    public void EndFrenzyParticleEffect()
    {
        frenzyEffectIsOn = false;
        frenzyParticleSystem?.SetActive(false);
    }

    public IEnumerator<Wait> TweenSpriteColor(float waitTime) => flashes.Take().Begin(waitTime);

    private void NextFlashColor()
    {
        if (ReducedMotion.Of(World).IsOn)
        {
            SetBackdrop(calmColor);
            return;
        }

        // A second frenzy's routine does not double the rate.
        if (Time.GameTime - lastFlashAt < MinFlashSeconds - 1e-4)
        {
            return;
        }

        if (backgroundColorCount > randomBgColorsForFrenzyMode.Length - 1)
        {
            backgroundColorCount = 0;
        }

        SetBackdrop(randomBgColorsForFrenzyMode[backgroundColorCount]);
        backgroundColorCount++;
    }

    private void SetBackdrop(Color color)
    {
        if (changingColorSprite!.Color != color)
        {
            changingColorSprite.Color = color;
            lastFlashAt = Time.GameTime;
        }
    }

    /// <summary>A flashing routine has ended: the last one puts the resting colour back.</summary>
    private void FlashingEnded()
    {
        flashing = Math.Max(0, flashing - 1);
        if (flashing == 0)
        {
            SetBackdrop(startAndEndColor);
        }
    }

    /// <summary>The text's fade; as its wait ends it asks the side launchers for a salvo.</summary>
    public IEnumerator<Wait> FadeImages(SpriteRenderer img, float initFadeDelay, float aValue, float aTime) =>
        fades.Start(img, initFadeDelay, aValue, aTime, Time, requestSideSalvo);

    /// <summary>
    /// The round is over: pending steps are dropped, so no salvo comes after the end, and the text,
    /// the flashing and the particles go at once.
    /// </summary>
    public void EndAtRoundEnd()
    {
        StopAllRoutines();
        CancelInvoke();
        foreach (var sprite in frenzyScreenSprites)
        {
            sprite.Color = sprite.Color.WithAlpha(0f);
        }

        if (changingColorSprite is not null)
        {
            changingColorSprite.Color = startAndEndColor;
        }

        flashing = 0;
        frenzyParticleSystem?.SetActive(false);
        frenzyEffectIsOn = false;
    }

    protected override void Awake()
    {
        frenzyEffectGameObject = SceneObject;
        PrepareInvoke(nameof(StartFrenzyParticleEffect));
        PrepareInvoke(nameof(EndFrenzyParticleEffect));
    }

    private void RequestSideSalvo()
    {
        // A round that has ended takes no more fruit.
        if (GameController.Of(World) is { gameIsRunning: false })
        {
            return;
        }

        var scheduler = LauncherController.Of(World);
        if (scheduler is not null && !scheduler.IsDestroyed)
        {
            scheduler.RequestFruitSalvoFromSide(scheduler.sideLauncherSalvoAmount);
            EffectStats.Of(World)?.SideSalvoRequested();
        }
    }

    /// <summary>
    /// The background's flashes: a wait (at least <see cref="MinFlashSeconds"/>), a colour, a frame,
    /// so many times; the last colour holds as long again before the resting colour comes back.
    /// </summary>
    private sealed class Flashes(FrenzyEffect owner) : ReusableRoutine
    {
        private float waitTime;
        private int i;

        public Flashes Begin(float wait)
        {
            waitTime = wait;
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    i = 0;
                    owner.flashing++;
                    break;
                case 1:
                    owner.NextFlashColor();
                    return Yield(Wait.NextFrame, 2);
                case 2:
                    i++;
                    break;
                case 3:
                    return Finish();
                default:
                    return false;
            }

            if (i < owner.loopThruColorAmt)
            {
                return Yield(Wait.Seconds(MathF.Max(waitTime, MinFlashSeconds)), 1);
            }

            return i == 0 ? Finish() : Yield(Wait.Seconds(MinFlashSeconds), 3);
        }

        private bool Finish()
        {
            owner.FlashingEnded();
            State = 4;
            return false;
        }
    }
}
