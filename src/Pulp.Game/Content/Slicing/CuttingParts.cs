using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Gives the fruit, bomb and banana templates their cutting components and what a cut spawns.</summary>
public static class CuttingParts
{
    private static readonly Lazy<Dictionary<FruitKind, FruitCut>> FruitCuts = new(CreateFruitCuts);
    private static readonly Lazy<ProjectileCut> Projectiles = new(() => new ProjectileCut());

    /// <summary>The cutting component of one fruit kind, for a game scene or a menu button.</summary>
    public static DestroyFruit AttachToFruit(SceneObject fruit, FruitKind kind, bool inGameScene = true, int sceneToLoadIfNot = 0)
    {
        ArgumentNullException.ThrowIfNull(fruit);
        var cut = FruitCuts.Value[kind];
        var d = fruit.AddComponent<DestroyFruit>();
        d.inGameScene = inGameScene;
        d.sceneToLoadIfNot = sceneToLoadIfNot;
        d.fruitSplatterPrefabs = cut.Splatters;
        d.fruitExplosionParticleSystem = cut.Burst;
        d.splatSounds = cut.Sounds.Splats;
        d.gibsForVerticalCuts = cut.Debris[0];
        d.gibsForHorizontalCuts = cut.Debris[1];
        d.gibsFor1DiagonalCuts = cut.Debris[2];
        d.gibsForDiagonalCuts = cut.Debris[3];
        var slashes = FruitCutArt.Slashes;
        d.sliceForVerticalCuts = slashes[0];
        d.sliceForHorizontalCuts = slashes[1];
        d.sliceFor1DiagonalCuts = slashes[2];
        d.sliceForDiagonalCuts = slashes[3];
        return d;
    }

    /// <summary>The reaction of a bomb or banana to the blade.</summary>
    public static DestroyBombOrPowerUp AttachToProjectile(SceneObject projectile, ObjectType type)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        var p = Projectiles.Value;
        var d = projectile.AddComponent<DestroyBombOrPowerUp>();
        d.oType = type;
        d.minusTenBombGibs = p.MinusTenGibs;
        d.gameOverBombGibs = p.GameOverGibs;
        d.minusTenParticleEffect = p.MinusTenBlast;
        d.gameOverBombParticleEffect = p.GameOverBlast;
        d.twoTimesScoreParticleEffect = p.DoubleScoreBurst;
        d.frenzyParticleEffect = p.FrenzyBurst;
        d.freezeParticleEffect = p.FreezeBurst;
        return d;
    }

    /// <summary>
    /// Fills the world's pools with what cuts spawn and compiles the cut's code, so the first cut
    /// of each kind in play builds nothing and waits for no compiler. Pools outlive scene loads,
    /// so later scenes only top them up.
    /// </summary>
    public static void Warm(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var cut in FruitCuts.Value.Values)
        {
            // Counts that covered seeded bot rounds of every mode (a splatter stays five seconds; a frenzy's quick cuts of one kind
            // included) with no copy built in play.
            Prewarm(world, cut.Debris, 6);
            Prewarm(world, cut.Splatters, 8);
            world.Prewarm(cut.Burst, 6);
        }

        Prewarm(world, FruitCutArt.Slashes, 6);
        var p = Projectiles.Value;
        world.Prewarm(p.MinusTenGibs, 2);
        world.Prewarm(p.GameOverGibs, 1);
        world.Prewarm(p.MinusTenBlast, 2);
        world.Prewarm(p.GameOverBlast, 1);
        world.Prewarm(p.DoubleScoreBurst, 2);
        world.Prewarm(p.FrenzyBurst, 2);
        world.Prewarm(p.FreezeBurst, 2);

        // A frenzy's cuts and a blast's sparks and smoke can all be bursting at once.
        RenderScene.Of(world).ReserveParticleBuffers(ParticleSystem.DefaultMaxParticles, 16);
        CodeWarmup.Prepare(typeof(DestroyFruit));
        CodeWarmup.Prepare(typeof(DestroyBombOrPowerUp));
        CodeWarmup.Prepare(typeof(FruitDestroyCombo));
        CodeWarmup.Prepare(typeof(GameVariables));
        CodeWarmup.Prepare(typeof(BombRules));
        CodeWarmup.Prepare(typeof(ComboRules));
        CodeWarmup.Prepare(typeof(SlicingStats));
    }

    /// <summary>
    /// One of each part a cut of this kind spawns, for a menu fruit: its one cut opens a mode, and
    /// the menu can come before any game scene has filled the pools.
    /// </summary>
    public static void WarmOne(World world, FruitKind kind)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cut = FruitCuts.Value[kind];
        Prewarm(world, cut.Debris, 1);
        Prewarm(world, cut.Splatters, 1);
        world.Prewarm(cut.Burst, 1);
        Prewarm(world, FruitCutArt.Slashes, 1);
    }

    internal static CutLook LookOf(FruitKind kind)
    {
        var look = FruitArt.Of(kind);

        // The skin's extent as it hangs in the fruit: every part in the body's skin (a lemon's tips
        // too), turned and placed as its part is.
        var radii = Vector3.Zero;
        foreach (var part in look.Parts)
        {
            if (!ReferenceEquals(part.Material, look.Parts[0].Material))
            {
                continue;
            }

            var mesh = part.Mesh;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                radii = Vector3.Max(radii, Vector3.Abs(Vector3.Transform(p, part.Rotation) + part.Position));
            }
        }

        return new CutLook
        {
            Name = look.Name,
            Radii = radii,
            Skin = look.Parts[0].Material,
            SkinColor = look.Skin,
            Flesh = look.Flesh,
            Juice = look.Juice,
            Style = kind switch
            {
                FruitKind.Watermelon => FleshStyle.Melon,
                FruitKind.Orange or FruitKind.Lemon => FleshStyle.Citrus,
                FruitKind.Apple => FleshStyle.Apple,
                FruitKind.Kiwi => FleshStyle.Kiwi,
                _ => FleshStyle.Stone,
            },
        };
    }

    private static Dictionary<FruitKind, FruitCut> CreateFruitCuts()
    {
        var sounds = SlicingSounds.Shared;
        var cuts = new Dictionary<FruitKind, FruitCut>();
        foreach (var kind in Enum.GetValues<FruitKind>())
        {
            var look = LookOf(kind);
            cuts[kind] = new FruitCut(FruitCutArt.Debris(look), FruitCutArt.Splatters(look), FruitCutArt.Burst(look), sounds);
        }

        return cuts;
    }

    private static void Prewarm(World world, IReadOnlyList<Template> templates, int copies)
    {
        foreach (var t in templates)
        {
            world.Prewarm(t, copies);
        }
    }

    private sealed record FruitCut(Template[] Debris, Template[] Splatters, Template Burst, SlicingSounds Sounds);

    private sealed class ProjectileCut
    {
        public ProjectileCut()
        {
            var sounds = SlicingSounds.Shared;
            MinusTenGibs = BlastArt.BombDebris("MinusTenBombDebris", sounds.Explosion);
            GameOverGibs = BlastArt.BombDebris("GameOverBombDebris", sounds.Explosion);
            MinusTenBlast = BlastArt.Explosion("MinusTenBlast", new Color(1f, 0.55f, 0.15f));
            GameOverBlast = BlastArt.Explosion("GameOverBlast", new Color(1f, 0.2f, 0.12f));
            DoubleScoreBurst = BlastArt.PowerBurst("DoubleScoreBurst", BlastArt.DoubleScoreColor, null);
            FrenzyBurst = BlastArt.PowerBurst("FrenzyBurst", BlastArt.FrenzyColor, null);
            FreezeBurst = BlastArt.PowerBurst("FreezeBurst", BlastArt.FreezeColor, null);
        }

        public Template MinusTenGibs { get; }

        public Template GameOverGibs { get; }

        public Template MinusTenBlast { get; }

        public Template GameOverBlast { get; }

        public Template DoubleScoreBurst { get; }

        public Template FrenzyBurst { get; }

        public Template FreezeBurst { get; }
    }
}
