using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The power-up effects of a game scene with their pictures, particles, sounds and timings, and the
/// round-start banner. Times are game seconds; the reasons for them are beside them.
/// </summary>
internal static class EffectSceneParts
{
    // The freeze: the text is up while the slowdown begins and gone well before it ends; the frost
    // holds until the last second of the slowdown, so its fading tells the player speed is coming back.
    public const float FreezeTextFadeIn = 0.5f;
    public const float FreezeTextHold = 2f;
    public const float FreezeTextFadeOut = 0.6f;
    public const float FrostFadeIn = 0.5f;
    public const float FrostHold = 4f;
    public const float FrostFadeOut = 1f;

    // The frenzy: the second side salvo comes 2.5 s after the first, as the text fades; the flag
    // holds until the side fruit have had time to land, so no second frenzy crowds the first.
    public const float FrenzyTextFadeIn = 0.4f;
    public const float FrenzyTextHold = 2.5f;
    public const float FrenzyTextFadeOut = 0.6f;
    public const float FrenzyParticleTime = 2.5f;

    /// <summary>Colour changes per frenzy: about 2.8 s of flashing, each colour held 0.35 s.</summary>
    public const int FrenzyFlashes = 7;

    public const float TextDepth = -20f;
    public const float FrostDepth = -15f;
    public const float SnowDepth = -12f;
    public const float SparkDepth = 30f;

    /// <summary>Just in front of the backdrop and behind every splatter.</summary>
    public const float VeilDepth = 58f;

    // Apart, so the two words read when a freeze and a frenzy overlap.
    private static readonly Vector3 FrenzyWordPosition = new(0f, 24f, TextDepth);
    private static readonly Vector3 FreezeWordPosition = new(0f, 6f, TextDepth);

    // Tints of about the same brightness, in an order where each differs little from the last: the
    // veil changes hue quickly but the picture's brightness hardly changes, so the flashing is no strobe.
    private static readonly Color[] FrenzyColors =
    [
        new(1f, 0.3f, 0.85f, 0.22f),
        new(0.6f, 0.4f, 1f, 0.22f),
        new(0.2f, 0.75f, 1f, 0.22f),
        new(0.35f, 0.85f, 0.4f, 0.22f),
        new(1f, 0.6f, 0.1f, 0.22f),
    ];

    public static void AddTo(World world, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        EffectStats.Ensure(world);
        AddFreeze(world, canvas);
        AddFrenzy(world, canvas);
        AddDoubleScore(world, canvas);
        world.CreateObject("SlowTimeMeter").AddComponent<SlowTimeMeter>();
    }

    private static void AddFreeze(World world, Transform canvas)
    {
        var obj = world.CreateObject("FreezeEffect");
        obj.Tag = Tags.freezeEffectGameObjectTag;
        var text = Sprite(obj, "FreezeText", null, FreezeWordPosition);
        Word(canvas, text, "FREEZE!", EffectArt.Icy);
        var frost = Sprite(obj, "FrostBorder", EffectArt.Frost, new Vector3(0f, 0f, FrostDepth));
        frost.SceneObject.AddComponent<FullViewSprite>();

        var snow = obj.CreateChild("Snow", new Vector3(0f, 0f, SnowDepth));

        // The emitter's +z points down the screen; its box covers the view, so flakes appear everywhere at once.
        snow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var ps = snow.AddComponent<ParticleSystem>();
        ps.SharedMaterial = new Material(Shader.Unlit) { Name = "Snow", MainTexture = EffectArt.SnowFlake, BlendMode = BlendMode.Transparent, Color = Color.White };
        ps.Shape = EmitterShape.Box;
        ps.BoxSize = new Vector3(230f, 2f, 110f);
        ps.EmissionRate = 90f;
        ps.MaxParticles = 512;
        ps.StartLifetime = new FloatRange(3f, 5f);
        ps.StartSpeed = new FloatRange(8f, 18f);
        ps.StartSize = new FloatRange(0.5f, 1.7f);
        ps.StartColorMin = new Color(0.85f, 0.93f, 1f, 0.8f);
        ps.StartColorMax = Color.White;
        ps.Gravity = new Vector3(0f, -3f, 0f);
        ps.ColorOverLifetime = new Gradient().AddKey(0f, Color.White.WithAlpha(0f)).AddKey(0.15f, Color.White).AddKey(0.8f, Color.White).AddKey(1f, Color.White.WithAlpha(0f));
        snow.SetActive(false);

        var effect = obj.AddComponent<FreezeEffect>();
        effect.snowParticleSystemGameObject = snow;
        effect.freezeScreenSprites = [text, frost];
        effect.textFadeInSpeed = FreezeTextFadeIn;
        effect.textFadeOutSpeed = FreezeTextFadeOut;
        effect.textFreezeDuration = FreezeTextHold;
        effect.borderFadeInSpeed = FrostFadeIn;
        effect.borderFadeOutSpeed = FrostFadeOut;
        effect.borderFreezeDuration = FrostHold;
        effect.startSound = EffectSounds.Shared.FreezeChime;
    }

    private static void AddFrenzy(World world, Transform canvas)
    {
        var obj = world.CreateObject("FrenzyEffect");
        obj.Tag = Tags.frenzyEffectGameObjectTag;
        var text = Sprite(obj, "FrenzyText", null, FrenzyWordPosition);
        Word(canvas, text, "FRENZY!", EffectArt.Hot);
        var veil = Sprite(obj, "FlashingVeil", EffectArt.White, new Vector3(0f, 0f, VeilDepth));
        veil.SceneObject.AddComponent<FullViewSprite>();
        var clear = FrenzyColors[0].WithAlpha(0f);
        veil.Color = clear;

        // Sparks rise from below the view, behind the fruit.
        var sparks = obj.CreateChild("FrenzySparks", new Vector3(0f, -54f, SparkDepth));
        sparks.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.SharedMaterial = new Material(Shader.Unlit) { Name = "FrenzySpark", MainTexture = EffectArt.FrenzySpark, BlendMode = BlendMode.Additive, Color = Color.White };
        ps.Shape = EmitterShape.Box;
        ps.BoxSize = new Vector3(220f, 2f, 4f);
        // Rate × longest life stays under the buffer, which is rented in power-of-two sizes.
        ps.EmissionRate = 100f;
        ps.MaxParticles = 256;
        ps.StartLifetime = new FloatRange(1.2f, 2.4f);
        ps.StartSpeed = new FloatRange(25f, 60f);
        ps.StartSize = new FloatRange(0.6f, 2f);
        ps.StartColorMin = new Color(1f, 0.3f, 0.8f, 0.9f);
        ps.StartColorMax = new Color(1f, 0.85f, 0.3f, 0.9f);
        ps.Drag = 0.4f;
        ps.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f));
        sparks.SetActive(false);

        var effect = obj.AddComponent<FrenzyEffect>();
        effect.frenzyParticleSystem = sparks;
        effect.randomBgColorsForFrenzyMode = FrenzyColors;
        effect.startAndEndColor = clear;
        effect.calmColor = FrenzyColors[0].WithAlpha(0.14f);
        effect.frenzyScreenSprites = [text];
        effect.changingColorSprite = veil;
        effect.textFadeInSpeed = FrenzyTextFadeIn;
        effect.textFadeOutSpeed = FrenzyTextFadeOut;
        effect.textFreezeDuration = FrenzyTextHold;
        effect.psDuration = FrenzyParticleTime;
        effect.loopThruColorAmt = FrenzyFlashes;
        effect.startSound = EffectSounds.Shared.FrenzyFlourish;
    }

    private static void AddDoubleScore(World world, Transform canvas)
    {
        var obj = world.CreateObject("TwoTimesScoreEffect");
        obj.Tag = Tags.twoTimesScoreEffectGameObjectTag;

        // Top middle, between the score on the left and the clock on the right; where a narrow window
        // leaves no room between them, the screen-text layer moves it down off them.
        var rect = UiKit.Element(canvas, "DoubleScoreText", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(620f, 110f));
        var word = UiKit.Label(rect, "DOUBLE SCORE", 84f, TextAnchor.MiddleCenter, EffectArt.Gold.Top);
        word.WordWrap = false;
        word.OutlineWidth = 6f;
        word.OutlineColor = EffectArt.Gold.Outline;
        ScreenTexts.Of(world).Add(rect, ScreenTextRole.Floating);
        var effect = obj.AddComponent<TwoTimesScoreEffect>();
        effect.twoTimesScoreText = rect.SceneObject;
        effect.startSound = EffectSounds.Shared.DoubleScoreDing;
    }

    /// <summary>The effect's word, in the run's language, over its world sprite and as faded as it.</summary>
    private static void Word(Transform canvas, SpriteRenderer sprite, string english, LetterStyle style)
    {
        // As wide as the narrowest window leaves: a longer word shrinks.
        var rect = UiKit.Element(canvas, sprite.SceneObject.Name, UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(ScreenFit.LineWidth, 190f));
        var word = UiKit.Label(rect, english, 150f, TextAnchor.MiddleCenter, style.Top.WithAlpha(0f));
        word.WordWrap = false;
        word.OutlineWidth = 11f;
        word.OutlineColor = style.Outline;
        var follower = sprite.SceneObject.AddComponent<WordOverSprite>();
        follower.source = sprite;
        follower.word = word;

        // Off the score, the clock and the other effects' words, which can all be up at once.
        ScreenTexts.Of(canvas.SceneObject.World).Add(rect, ScreenTextRole.Floating);
    }

    /// <summary>A transparent world sprite under the effect's object, invisible until its effect fades it in.</summary>
    private static SpriteRenderer Sprite(SceneObject parent, string name, Sprite? sprite, Vector3 position)
    {
        var obj = parent.CreateChild(name, position);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = Color.White.WithAlpha(0f);
        return renderer;
    }
}
