using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The freeze power-up: the freeze text and the frost border fade in, snow falls and the game runs
/// at half speed for a while, then each part ends on its own schedule. Everything is scheduled when
/// the effect starts and counts game time; nothing runs each frame. While it is on, the launch
/// scheduler holds back freeze bananas and a pause resumes at the slowed speed.
/// </summary>
public sealed class FreezeEffect : Behaviour
{
    /// <summary>The game's speed while the freeze holds it.</summary>
    public const float SlowdownTimeScale = 0.5f;

    private static readonly Vector3 SoundPoint = new(0f, 0f, -75f);

    public SceneObject? freezeEffectGameObject;
    public SceneObject? snowParticleSystemGameObject;

    /// <summary>Element 0 is the freeze text, element 1 the frost border.</summary>
    public SpriteRenderer[] freezeScreenSprites = [];
    public float textFadeInSpeed;
    public float textFadeOutSpeed;
    public float textFreezeDuration;
    public float borderFadeInSpeed;
    public float borderFadeOutSpeed;
    public float borderFreezeDuration;
    public bool freezeEffectIsOn;

    /// <summary>The icy chime played as the effect starts.</summary>
    public AudioClip? startSound;

    private bool slowdownInForce;

    // Fades are reused routines: a freeze allocates nothing in play.
    // The text and the border fading in, and out again while they may still be fading in.
    private readonly AlphaFades fades = new(ready: 4);

    /// <summary>
    /// The speed a resumed game returns to: the freeze's own while its slowdown is in force, else
    /// normal speed. A pause in the middle of a freeze neither ends it early nor changes its speed.
    /// </summary>
    public static float TimeScaleToRestore(World world) => Of(world) is { IsDestroyed: false, slowdownInForce: true } ? SlowdownTimeScale : 1f;

    /// <summary>The world's freeze effect: the latest game scene's.</summary>
    public static FreezeEffect? Of(World world) => WorldSlot<FreezeEffect>.Of(world);

    /// <summary>True from the moment the game was slowed until normal speed returned.</summary>
    public bool SlowdownInForce => slowdownInForce;

    public void StartEffect()
    {
        freezeEffectIsOn = true;
        StartRoutine(FadeImages(freezeScreenSprites[0], 0f, 1f, textFadeInSpeed));
        Invoke(nameof(StartSnowEffect), textFadeInSpeed);
        Invoke(nameof(StartTimeSlowdownEffect), textFadeInSpeed);
        StartRoutine(FadeImages(freezeScreenSprites[1], 0f, 1f, borderFadeInSpeed));
        if (startSound is not null)
        {
            AudioSource.PlayClipAtPoint(World, startSound, SoundPoint, 1f);
        }

        EffectStats.Of(World)?.FreezeStarted();
        EndEffect();
    }

    public void EndEffect()
    {
        StartRoutine(FadeImages(freezeScreenSprites[0], textFreezeDuration, 0f, textFadeOutSpeed));
        StartRoutine(FadeImages(freezeScreenSprites[1], borderFreezeDuration, 0f, borderFadeOutSpeed));
    }

    public void StartSnowEffect()
    {
        snowParticleSystemGameObject?.SetActive(true);
        Invoke(nameof(EndSnowEffect), borderFreezeDuration + 1f);
        Invoke(nameof(EndTimeSlowDownEffect), borderFreezeDuration + 1f);
    }

    public void StartTimeSlowdownEffect()
    {
        Time.TimeScale = SlowdownTimeScale;
        slowdownInForce = true;
    }

    public void EndSnowEffect() => snowParticleSystemGameObject?.SetActive(false);

    public void EndTimeSlowDownEffect()
    {
        Time.TimeScale = 1f;
        slowdownInForce = false;
        freezeEffectIsOn = false;
    }

    public IEnumerator<Wait> FadeImages(SpriteRenderer img, float initFadeDelay, float aValue, float aTime) =>
        fades.Start(img, initFadeDelay, aValue, aTime, Time);

    /// <summary>
    /// The round is over: every pending step is dropped, the text, border and snow go and normal
    /// speed returns at once, so the game-over panel shows a still, clear field.
    /// </summary>
    public void EndAtRoundEnd()
    {
        StopAllRoutines();
        CancelInvoke();
        foreach (var sprite in freezeScreenSprites)
        {
            sprite.Color = sprite.Color.WithAlpha(0f);
        }

        snowParticleSystemGameObject?.SetActive(false);
        if (slowdownInForce)
        {
            Time.TimeScale = 1f;
            slowdownInForce = false;
        }

        freezeEffectIsOn = false;
    }

    protected override void Awake()
    {
        WorldSlot<FreezeEffect>.Claim(this);
        freezeEffectGameObject = SceneObject;
        PrepareInvoke(nameof(StartSnowEffect));
        PrepareInvoke(nameof(StartTimeSlowdownEffect));
        PrepareInvoke(nameof(EndSnowEffect));
        PrepareInvoke(nameof(EndTimeSlowDownEffect));
    }

    protected override void OnDestroy()
    {
        // A scene left in the middle of the slowdown must not hand its half speed to the next one.
        if (slowdownInForce)
        {
            Time.TimeScale = 1f;
        }

        WorldSlot<FreezeEffect>.Release(this);
    }
}
