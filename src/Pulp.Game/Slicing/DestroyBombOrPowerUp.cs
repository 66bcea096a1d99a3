/*
 * Carries out what happens when a bomb or power-up banana is sliced.
 * ActivateDestructionPerObjecType picks one handler by oType: a banana starts its scene-wide
 * effect, while a bomb lowers the Arcade score or ends the round. The handler then spawns its
 * templates and finishes in PowerUpCut or Blast, which count the cut and deactivate the object.
 * The effects and camera components are looked up by tag in Awake, and one the scene lacks is
 * skipped, so the rest of the reaction still runs.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What slicing a bomb or a power-up banana does: its kind's reaction, then it leaves play.</summary>
public sealed class DestroyBombOrPowerUp : Behaviour
{
    public ObjectType oType;
    public Template? minusTenBombGibs;
    public Template? gameOverBombGibs;
    public Template? twoTimesScoreParticleEffect;
    public Template? frenzyParticleEffect;
    public Template? freezeParticleEffect;
    public Template? minusTenParticleEffect;
    public Template? gameOverBombParticleEffect;

    private static readonly Vector3 ParticleOffset = new(0f, 0f, 20f);

    /// <summary>
    /// Kept between blasts so the overlap query has a list to fill without a new one each time; it
    /// is cleared before each query.
    /// </summary>
    private readonly List<Collider> blastHits = new(16);
    private SceneObject? thisGameObject;
    private FreezeEffect? freezeEffectGameObject;
    private FrenzyEffect? frenzyEffectGameObject;
    private TwoTimesScoreEffect? twoTimesScoreEffectGameObject;
    private SimpleCameraShake? shake;
    private ChromaticAberration? chroma;

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    public bool IsBomb => oType is ObjectType.MinusTenBomb or ObjectType.GameOverBomb;

    /// <summary>
    /// A kind without a case here does nothing and leaves the object active, so a new ObjectType
    /// needs its own handler that ends in Blast or PowerUpCut.
    /// </summary>
    public void ActivateDestructionPerObjecType()
    {
        switch (oType)
        {
            case ObjectType.TwoTimesScoreBanana:
                TwoTimesScoreBananaDestroy();
                break;
            case ObjectType.FrenzyBanana:
                FenzyBananaDestroy();
                break;
            case ObjectType.FreezeBanana:
                FreezeBananaDestroy();
                break;
            case ObjectType.MinusTenBomb:
                MinusTenPointsBombDestroy();
                break;
            case ObjectType.GameOverBomb:
                GameOverBombDestroy();
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Pushes away the colliders within BombRules.BlastRadius that carry the fruit tag and have a
    /// Rigidbody. The push grows with distance: a fruit 10 units from the bomb gets an impulse of
    /// 30, one 40 units away gets 120.
    /// </summary>
    public void ExplosionBlastForce()
    {
        var c = Transform.Position;
        blastHits.Clear();
        World.Physics.OverlapSphere(c, BombRules.BlastRadius, blastHits);
        foreach (var k in blastHits)
        {
            if (!k.SceneObject.CompareTag(Tags.fruitTag))
            {
                continue;
            }

            var body = k.SceneObject.GetComponent<Rigidbody>();
            if (body is null)
            {
                continue;
            }

            body.AddForce(BombRules.BlastImpulse(k.Transform.Position, c), ForceMode.Impulse);
            // A random torque, at most 1 in length, makes the thrown fruit tumble differently.
            body.AddTorque(World.Random.InsideUnitSphere, ForceMode.Impulse);
        }
    }

    protected override void Awake()
    {
        thisGameObject = SceneObject;
        freezeEffectGameObject = World.FindWithTag(Tags.freezeEffectGameObjectTag)?.GetComponent<FreezeEffect>();
        frenzyEffectGameObject = World.FindWithTag(Tags.frenzyEffectGameObjectTag)?.GetComponent<FrenzyEffect>();
        twoTimesScoreEffectGameObject = World.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)?.GetComponent<TwoTimesScoreEffect>();
        var cam = World.FindWithTag(Tags.cameraTag);
        shake = cam?.GetComponent<SimpleCameraShake>();
        chroma = cam?.GetComponent<ChromaticAberration>();
    }

    private void TwoTimesScoreBananaDestroy()
    {
        twoTimesScoreEffectGameObject?.StartEffect();
        Particles(twoTimesScoreParticleEffect);
        PowerUpCut();
    }

    private void FenzyBananaDestroy()
    {
        frenzyEffectGameObject?.StartEffect();
        Particles(frenzyParticleEffect);
        PowerUpCut();
    }

    private void FreezeBananaDestroy()
    {
        freezeEffectGameObject?.StartEffect();
        Particles(freezeParticleEffect);
        PowerUpCut();
    }

    private void MinusTenPointsBombDestroy()
    {
        // A score of 25 becomes 15, and a score of 7 becomes 0 rather than negative.
        GameVariables.ArcadeModeScore = BombRules.AfterMinusTen(GameVariables.ArcadeModeScore);
        Debris(minusTenBombGibs);
        Particles(minusTenParticleEffect);
        Blast();
    }

    private void GameOverBombDestroy()
    {
        GameController.Of(World)?.TakeFruitAndEndGame();
        Debris(gameOverBombGibs);
        Particles(gameOverBombParticleEffect);
        Blast();
    }

    /// <summary>
    /// The shared end of both bomb kinds. The bomb is deactivated last, after the blast has been
    /// measured from its position, and it is not destroyed.
    /// </summary>
    private void Blast()
    {
        shake?.StartShake();
        chroma?.StartAberration();
        ExplosionBlastForce();
        SlicingStats.Of(World)?.BombCut();
        (thisGameObject ?? SceneObject).SetActive(false);
    }

    private void PowerUpCut()
    {
        SlicingStats.Of(World)?.PowerUpCut();
        (thisGameObject ?? SceneObject).SetActive(false);
    }

    private void Particles(Template? template)
    {
        if (template is not null)
        {
            // The offset is subtracted, so particles appear 20 lower in z than the object: at z 5
            // they spawn at z -15. Debris, by contrast, spawns exactly at the object.
            Instantiate(template, Transform.Position - ParticleOffset, Quaternion.Identity);
        }
    }

    private void Debris(Template? template)
    {
        if (template is not null)
        {
            Instantiate(template, Transform.Position, Quaternion.Identity);
        }
    }
}
