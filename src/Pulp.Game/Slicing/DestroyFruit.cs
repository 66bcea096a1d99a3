/*
 * Turns one cut into everything a sliced fruit does. CutFruit first makes sure the set-up has run,
 * then reports the cut to the combo counter and spawns halves, slash, splat, juice and sound from
 * the cut's direction and debris index. After that inGameScene decides the ending: a round's fruit
 * scores, is deactivated and goes back to the origin, while a menu fruit starts the fade to its
 * scene and switches off the menu's fruit colliders. Splat depth is shared by the world's fruit
 * through GameVariables.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Loads a scene behind a screen fade; the persistent screen fader implements it.</summary>
public interface ILevelFader
{
    void FadeAndLoadSpecificLevel(int levelIndex);
}

/// <summary>
/// The cut of one fruit: halves, a slash flash, juice, a splat, the points; in the menu, the
/// fruit is a button that opens its mode's scene.
/// </summary>
public sealed class DestroyFruit : Behaviour
{
    /// <summary>
    /// Chooses between the two endings of CutFruit and what the set-up looks up; sceneToLoadIfNot
    /// is read only when this is false.
    /// </summary>
    public bool inGameScene = true;
    public int sceneToLoadIfNot;
    public Template[] fruitSplatterPrefabs = [];
    public Template? fruitExplosionParticleSystem;
    public AudioClip[] splatSounds = [];
    public float minClipPitch = 1f;
    public float maxClipPitch = 1.2f;
    public Template? gibsForVerticalCuts;
    public Template? gibsForHorizontalCuts;
    public Template? gibsFor1DiagonalCuts;
    public Template? gibsForDiagonalCuts;
    public Template? sliceForVerticalCuts;
    public Template? sliceForHorizontalCuts;
    public Template? sliceFor1DiagonalCuts;
    public Template? sliceForDiagonalCuts;

    private readonly List<Template?> listOfGibsAvailable = new(4);
    private readonly List<Template?> listOfSlicesAvailable = new(4);
    private readonly List<MeshRenderer> fruitChildMeshRenderers = new(8);
    private Rigidbody? thisRB;
    private AudioSource? thisObjectsAudioSource;
    private AudioSource? gameSfxAudioSource;
    private Vector3 resetPos;
    private Animator? pineappleTweenIconAnim;
    private FruitDestroyCombo? comboCounter;
    private TwoTimesScoreEffect? twoXScore;
    private List<SceneObject> menuFruitGameObjects = [];
    private List<CapsuleCollider> fruitCollidersInScene = [];
    private bool setUp;

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    public void CutFruit(in Cut cut)
    {
        // A pooled fruit can be cut in the frame it was first handed out, before its Start.
        EnsureSetUp();
        // Taken before anything moves the fruit, because the combo counter uses it to find the
        // nearest text anchor.
        var p = thisRB?.Position ?? Transform.Position;
        if (inGameScene && comboCounter is not null)
        {
            // The combo bonus is requested here, ahead of the fruit's own point in AddPoints. The
            // third cut of a window therefore asks for 3 and then for 1, and a running
            // double-score effect doubles only the latter.
            comboCounter.CheckTimeAndRecordFruit(p);
        }

        // Both template lists hold four entries, so an index outside 0..3 is pulled to the nearest
        // end: -1 becomes 0 and 7 becomes 3.
        var index = Math.Clamp(cut.DebrisIndex, 0, 3);
        var gibs = listOfGibsAvailable[index];
        if (gibs is not null)
        {
            Instantiate(gibs, Transform.Position, Quaternion.Identity);
        }

        var n = cut.UnitDirection;
        var r = World.Random.Range(9.8f, 10f);
        var slice = listOfSlicesAvailable[index];
        if (slice is not null)
        {
            // The flash sits 4 units along the swipe and 9.8 to 10 lower in z than the fruit; the
            // random part keeps flashes of neighbouring cuts from sharing one depth. A cut without
            // direction gives no sideways shift.
            Instantiate(slice, Transform.Position + (4f * n) - new Vector3(0f, 0f, r), Quaternion.Identity);
        }

        PlayFruitDestroyParticle(Transform, cut);
        PlayRandomFruitSplatSound(splatSounds);
        SlicingStats.Of(World)?.FruitCut();
        Onboarding.Of(World).FruitCut();

        if (inGameScene)
        {
            AddPoints(cut.Mode);
            pineappleTweenIconAnim?.SetTrigger(Tags.cutFruitAnimationTrigger);
            // The effects above read the fruit's position, so the move to the origin has to come
            // after them. Body and transform are both reset, and the velocity is cleared so that a
            // reused fruit does not start with the speed it was cut at.
            SceneObject.SetActive(false);
            if (thisRB is not null)
            {
                thisRB.Position = resetPos;
                thisRB.Velocity = Vector3.Zero;
            }

            Transform.Position = resetPos;
        }
        else
        {
            World.FindObjectOfType<ILevelFader>()?.FadeAndLoadSpecificLevel(sceneToLoadIfNot);
            // The whole menu's collected colliders go off, not just this fruit's, so a second
            // fruit cannot be hit through them while the scene fades.
            foreach (var c in fruitCollidersInScene)
            {
                c.Enabled = false;
            }

            thisObjectsAudioSource?.Play();
            // The menu fruit is hidden through its renderers and stays active while its own audio
            // source plays.
            foreach (var m in fruitChildMeshRenderers)
            {
                m.Enabled = false;
            }
        }
    }

    public void PlayFruitDestroyParticle(Transform parentGO, in Cut cut)
    {
        ArgumentNullException.ThrowIfNull(parentGO);
        var roll = World.Random.Range(0f, 5f);
        var dir = cut.Direction;

        // With no swipe direction the splatter keeps its template's upright turn.
        var rot = dir.LengthSquared() < 1e-10f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.UnitZ, dir);
        // The roll runs from 0 to 5, so about three cuts in four (3.8 / 5) leave a splat; an empty
        // template array leaves none.
        if (roll > 1.2f && fruitSplatterPrefabs.Length > 0)
        {
            var s = World.Random.Range(0, fruitSplatterPrefabs.Length);
            var pos = parentGO.Position + (4f * cut.UnitDirection) + new Vector3(0f, 0f, GameVariables.splatterQuadSpawnDistance);
            Instantiate(fruitSplatterPrefabs[s], pos, rot);
            // Each splat moves the next one, from whichever fruit, 0.01 lower in z, so overlapping
            // splats do not lie in the same plane.
            GameVariables.splatterQuadSpawnDistance -= 0.01f;
        }

        if (fruitExplosionParticleSystem is not null)
        {
            Instantiate(fruitExplosionParticleSystem, parentGO.Position + new Vector3(0f, 0f, -3f), parentGO.Rotation);
        }
    }

    public void PlayRandomFruitSplatSound(AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0)
        {
            return;
        }

        // Clip and pitch are drawn before the audio source is checked, so the world's random
        // sequence advances equally with or without one.
        var i = World.Random.Range(0, clips.Length);
        var pitch = World.Random.Range(minClipPitch, maxClipPitch);
        if (gameSfxAudioSource is not null)
        {
            gameSfxAudioSource.Pitch = pitch;
            gameSfxAudioSource.Clip = clips[i];
            gameSfxAudioSource.Play();
        }
    }

    protected override void Start() => EnsureSetUp();

    /// <summary>
    /// Runs once, from Start or from the first cut, whichever comes first. The template lists are
    /// filled here, so a template field changed afterwards has no effect on later cuts.
    /// </summary>
    private void EnsureSetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        SetupFruitDebirsArray();
        resetPos = Vector3.Zero;
        if (inGameScene)
        {
            pineappleTweenIconAnim = World.FindWithTag(Tags.PineappleTweenIcon)?.GetComponent<Animator>();
            comboCounter = World.FindWithTag(Tags.comboCanvasTag)?.GetComponent<FruitDestroyCombo>();
            twoXScore = World.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)?.GetComponent<TwoTimesScoreEffect>();
        }
        else
        {
            menuFruitGameObjects = World.FindAllWithTag(Tags.fruitTag);
            // Menu fruit without a capsule collider are left out, so CutFruit does not switch them
            // off.
            fruitCollidersInScene = new List<CapsuleCollider>(menuFruitGameObjects.Count);
            foreach (var fruit in menuFruitGameObjects)
            {
                var c = fruit.GetComponent<CapsuleCollider>();
                if (c is not null)
                {
                    fruitCollidersInScene.Add(c);
                }
            }
        }

        SceneObject.GetComponentsInChildren(fruitChildMeshRenderers);
        thisRB = GetComponent<Rigidbody>();
        gameSfxAudioSource = World.FindWithTag(Tags.GameSfxAudio)?.GetComponent<AudioSource>();
        thisObjectsAudioSource = GetComponent<AudioSource>();
    }

    /// <summary>
    /// The order is the meaning of Cut.DebrisIndex: 0 vertical, 1 horizontal, 2 the "1Diagonal"
    /// templates, 3 the other diagonal. Both lists must keep it, or halves and flash stop matching
    /// the swipe. Unset templates are added as null to hold their place.
    /// </summary>
    private void SetupFruitDebirsArray()
    {
        listOfGibsAvailable.Clear();
        listOfGibsAvailable.Add(gibsForVerticalCuts);
        listOfGibsAvailable.Add(gibsForHorizontalCuts);
        listOfGibsAvailable.Add(gibsFor1DiagonalCuts);
        listOfGibsAvailable.Add(gibsForDiagonalCuts);
        listOfSlicesAvailable.Clear();
        listOfSlicesAvailable.Add(sliceForVerticalCuts);
        listOfSlicesAvailable.Add(sliceForHorizontalCuts);
        listOfSlicesAvailable.Add(sliceFor1DiagonalCuts);
        listOfSlicesAvailable.Add(sliceForDiagonalCuts);
    }

    private void AddPoints(GameModes? mode)
    {
        // Two points need both Arcade mode and a running double-score effect; any other case, a
        // missing effect object included, gives one.
        GameVariables.AddScore(mode, mode == GameModes.Arcade && twoXScore is { twoTimesScoreIsOn: true } ? 2 : 1);
    }
}
