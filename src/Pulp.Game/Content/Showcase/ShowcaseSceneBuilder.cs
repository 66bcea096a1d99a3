/*
 * Assembles the showcase stage in a given world, with a ShowcaseLoad setting how many splatters,
 * balls, trails and particles it holds. Build sets gravity and the camera first, makes one
 * ShowcaseArt whose textures and meshes the Add methods draw on, and ends with the interface,
 * which needs the ShowcaseBursts that AddBursts returns. The colour fringe goes on the camera and
 * is handed to the bursts, which pulse it. Building only sets things up: ShowcaseThrower,
 * ShowcaseSpinner and ShowcaseBursts move the scene afterwards.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A stage that shows what the engine draws: lit fruit-like balls thrown in arcs with trails,
/// juice bursts, splatter sprites on a plank background, a cut half and a banana turning, and a
/// colour-fringe pulse, and an interface line, button and slider. Stands at the front of the build list until the game's start scene does.
/// </summary>
public static class ShowcaseSceneBuilder
{
    public const string SceneName = "showcase";

    public static void Build(World world) => Build(world, ShowcaseLoad.Default);

    public static void Build(World world, ShowcaseLoad load)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(load);
        // ShowcaseThrower's launch speeds rely on this value. A ball thrown from y = -62 at 90 to
        // 112 units a second peaks about 67 to 105 units higher, near y = 5 to 42, and is back at
        // its start after 3 to 3.7 seconds, damping aside. Changing gravity alone alters both
        // height and rhythm.
        world.Physics.Gravity = new Vector3(0f, -60f, 0f);
        var art = new ShowcaseArt(world.Random);

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0f, 0f, -100f);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 50f;
        camera.BackgroundColor = new Color(0.08f, 0.07f, 0.07f);
        var fringe = camObj.AddComponent<ShowcaseAberration>();

        AddBackground(world, art);
        AddSplatters(world, art, load.Sprites);
        AddTurningPieces(world, art);
        AddBalls(world, art, load.Spheres, load.Trails);
        var bursts = AddBursts(world, load.Particles, fringe);
        ShowcaseInterface.Build(world, bursts);
    }

    private static void AddBackground(World world, ShowcaseArt art)
    {
        var bg = world.CreateObject("Background");
        bg.Transform.Position = new Vector3(0f, 0f, 60f);
        var sr = bg.AddComponent<SpriteRenderer>();
        // The last argument is pixels per unit: height / 110 makes the planks 110 units tall at
        // any texture resolution.
        sr.Sprite = new Sprite(art.Planks, new PixelRect(0, 0, art.Planks.Width, art.Planks.Height), new Vector2(0.5f, 0.5f), art.Planks.Height / 110f);
        sr.SortingOrder = -100;
        sr.Color = new Color(0.8f, 0.8f, 0.8f);
    }

    private static void AddSplatters(World world, ShowcaseArt art, int count)
    {
        Span<Color> juice = [new(0.85f, 0.08f, 0.12f, 0.7f), new(1f, 0.55f, 0.05f, 0.7f), new(0.95f, 0.9f, 0.3f, 0.7f), new(0.45f, 0.1f, 0.5f, 0.7f)];
        // Width / 12 pixels per unit makes the splat 12 units wide before scaling, so the 0.6 to
        // 1.6 scale below gives 7.2 to 19.2 units.
        var sprite = Sprite.Create(art.Splat, art.Splat.Width / 12f);
        var r = world.Random;
        for (var i = 0; i < count; i++)
        {
            var obj = world.CreateObject("Splatter");
            // Each splatter sits 0.01 nearer the camera than the one before, so no two share a
            // depth; the fiftieth is at 54.51, still in front of the planks at 60.
            obj.Transform.Position = new Vector3(r.Range(-80f, 80f), r.Range(-42f, 42f), 55f - (i * 0.01f));
            obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, r.Range(0f, 360f));
            var s = r.Range(0.6f, 1.6f);
            obj.Transform.LocalScale = new Vector3(s, s, 1f);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Color = juice[i % juice.Length];
            sr.SortingOrder = -50;
        }
    }

    private static void AddTurningPieces(World world, ShowcaseArt art)
    {
        var half = world.CreateObject("Cut melon half");
        half.Transform.Position = new Vector3(-55f, 22f, 0f);
        half.Transform.LocalScale = new Vector3(9f, 9f, 9f);
        half.Transform.LocalEulerAngles = new Vector3(55f, 0f, 15f);
        half.AddComponent<MeshRenderer>().Mesh = art.Half;
        half.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Lit) { MainTexture = art.Melon, Specular = 0.3f };
        // The flesh cap is a child, so it takes the half's scale and tilt and turns with it; its
        // own quarter turn about X is relative to the half.
        var cap = half.CreateChild("Flesh", Vector3.Zero);
        cap.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var capRenderer = cap.AddComponent<MeshRenderer>();
        capRenderer.Mesh = art.Cap;
        capRenderer.SharedMaterial = new Material(Shader.Lit) { MainTexture = art.MelonFlesh, Specular = 0.5f, Glossiness = 40f };
        half.AddComponent<ShowcaseSpinner>().DegreesPerSecond = new Vector3(0f, 35f, 0f);

        var banana = world.CreateObject("Banana");
        banana.Transform.Position = new Vector3(55f, 25f, 0f);
        var br = banana.AddComponent<MeshRenderer>();
        br.Mesh = art.Banana;
        br.SharedMaterial = new Material(Shader.Lit) { MainTexture = art.BananaSkin, Specular = 0.45f };
        banana.AddComponent<ShowcaseSpinner>().DegreesPerSecond = new Vector3(0f, 20f, 25f);

        var halo = banana.CreateChild("Halo", new Vector3(0f, 0f, 2f));
        var ring = halo.AddComponent<MeshRenderer>();
        ring.Mesh = MeshFactory.Disc(13f, 40);
        ring.SharedMaterial = new Material(Shader.Unlit) { Color = new Color(1f, 0.2f, 0.9f, 0.35f), BlendMode = BlendMode.Additive, MainTexture = TexturePainter.SoftCircle(64, 0.1f) };
    }

    private static void AddBalls(World world, ShowcaseArt art, int count, int trails)
    {
        var thrower = world.CreateObject("Thrower").AddComponent<ShowcaseThrower>();
        Texture2D[] skins = [art.Melon, art.Orange, art.Plum, art.Lemon];
        // Skins, radii, trail colours and materials are all read with the same k, so the arrays
        // must keep the same length and order.
        float[] radii = [7f, 5.5f, 4.5f, 4.8f];
        Color[] trailColors = [new(0.6f, 1f, 0.6f), new(1f, 0.75f, 0.4f), new(0.85f, 0.6f, 1f), new(1f, 1f, 0.6f)];
        var materials = new Material[skins.Length];
        for (var k = 0; k < skins.Length; k++)
        {
            // One material per skin serves all the balls of that kind; the plum, at index 2, gets
            // the weaker highlight.
            materials[k] = new Material(Shader.Lit) { MainTexture = skins[k], Specular = k == 2 ? 0.15f : 0.35f };
        }

        for (var i = 0; i < count; i++)
        {
            var k = i % skins.Length;
            var ball = world.CreateObject("Ball");
            ball.Transform.LocalScale = new Vector3(radii[k]);
            var mr = ball.AddComponent<MeshRenderer>();
            mr.Mesh = art.Sphere;
            mr.SharedMaterial = materials[k];
            var body = ball.AddComponent<Rigidbody>();
            thrower.Add(body);
            // The ball waits inactive until ShowcaseThrower.Launch places it and switches it on;
            // left active, it would start falling from where it was created.
            ball.SetActive(false);
            // The first balls get the trails: with the stress load, balls 0 to 49 have one and 50
            // to 199 do not. ShowcaseThrower accepts a ball without a TrailRenderer.
            if (i >= trails)
            {
                continue;
            }

            var trail = ball.AddComponent<TrailRenderer>();
            trail.Time = 0.35f;
            trail.MaxPoints = 24;
            trail.MinVertexDistance = 1.5f;
            trail.StartWidth = radii[k] * 1.1f;
            trail.EndWidth = 0f;
            trail.StartColor = trailColors[k].WithAlpha(0.55f);
            trail.EndColor = trailColors[k].WithAlpha(0f);
        }
    }

    private static ShowcaseBursts AddBursts(World world, int particleBudget, ShowcaseAberration fringe)
    {
        var bursts = world.CreateObject("Bursts").AddComponent<ShowcaseBursts>();
        bursts.Fringe = fringe;
        Span<Color> juice = [new(0.9f, 0.1f, 0.15f), new(1f, 0.6f, 0.1f), new(0.7f, 0.95f, 0.2f)];
        for (var i = 0; i < juice.Length; i++)
        {
            var ps = world.CreateObject("Juice").AddComponent<ParticleSystem>();
            // Nothing plays by itself: ShowcaseBursts moves a system to a random point and then
            // calls Play.
            ps.PlayOnAwake = false;
            ps.Loop = false;
            ps.Duration = 0.1f;
            ps.EmissionRate = 0f;
            ps.AddBurst(0f, 60);
            ps.MaxParticles = 80;
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = 2f;
            ps.StartSpeed = new FloatRange(15f, 45f);
            ps.StartLifetime = new FloatRange(0.6f, 1.1f);
            ps.StartSize = new FloatRange(1.2f, 3f);
            ps.StartColorMin = juice[i];
            ps.StartColorMax = Color.Lerp(juice[i], Color.White, 0.3f);
            ps.Gravity = new Vector3(0f, -60f, 0f);
            ps.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f));
            ps.SizeOverLifetime = static t => 1f - (0.6f * t);
            bursts.Add(ps);
        }

        // A steady spray of sparks makes up the rest of the particle budget.
        var rest = particleBudget - (juice.Length * 60);
        // The default 400 leaves 400 - 180 = 220 for the sparks; a budget of 180 or less builds
        // none. The three bursts are built whatever the budget.
        if (rest > 0)
        {
            var fountain = world.CreateObject("Sparks");
            fountain.Transform.Position = new Vector3(0f, -50f, -3f);
            fountain.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var ps = fountain.AddComponent<ParticleSystem>();
            ps.MaxParticles = rest;
            ps.StartLifetime = 2f;
            // Each spark lives 2 seconds, so emitting rest / 2 a second settles at rest alive: 110
            // a second holds 220. Changing the lifetime means changing this divisor.
            ps.EmissionRate = rest / 2f;
            ps.Shape = EmitterShape.Cone;
            ps.ConeAngle = 20f;
            ps.ShapeRadius = 3f;
            ps.StartSpeed = new FloatRange(50f, 75f);
            ps.StartSize = new FloatRange(0.6f, 1.4f);
            ps.StartColorMin = new Color(1f, 0.85f, 0.4f);
            ps.StartColorMax = new Color(1f, 0.5f, 0.15f);
            ps.Gravity = new Vector3(0f, -40f, 0f);
            ps.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
            // Blending is changed on a copy, because editing the shared material would alter
            // whatever else draws with it.
            ps.SharedMaterial = new Material(ps.SharedMaterial) { BlendMode = BlendMode.Additive };
        }

        return bursts;
    }
}
