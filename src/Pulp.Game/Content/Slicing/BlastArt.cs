/*
 * Makes the pooled templates for the debris and effects of a cut bomb or power-up banana. Each
 * public method returns a Template whose lambda builds one copy: a root object, its parts, and a
 * DestroyGameObject whose delay sets how long the copy stays. Burst gives the particle systems
 * their common one-shot setup. The lazy fields are built on first use and shared between copies,
 * so changing one of those objects at run time shows wherever it is used.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What a bomb or a banana leaves when it is sliced: shell pieces, a flash, smoke and sparks, or a burst in the power's colour.</summary>
public static class BlastArt
{
    public static readonly Color FreezeColor = new(0.55f, 0.85f, 1f);
    public static readonly Color FrenzyColor = new(1f, 0.25f, 0.85f);
    public static readonly Color DoubleScoreColor = new(1f, 0.82f, 0.2f);

    private static readonly Lazy<Texture2D> Soft = new(() => TexturePainter.SoftCircle(64, 0.2f));
    private static readonly Lazy<Material> Shell = new(() => new Material(Shader.Lit) { Name = "BombShell", Color = new Color(0.08f, 0.08f, 0.1f), Specular = 0.8f, Glossiness = 48f });
    private static readonly Lazy<Mesh> ShellPiece = new(() => MeshFactory.HalfEllipsoid(new Vector3(2.6f, 1.4f, 2.2f), 10, 3, capped: true, name: "ShellPiece"));
    private static readonly Lazy<Mesh> FlashQuad = new(() => MeshFactory.Quad(1f, 1f));

    /// <summary>Shell fragments thrown out from the bomb's centre, spinning.</summary>
    public static Template BombDebris(string name, AudioClip? boom) => new(name, w =>
    {
        const int pieces = 5;
        var root = w.CreateObject(name);
        for (var i = 0; i < pieces; i++)
        {
            // Spreads the five pieces 72 degrees apart; the 0.3 turns the ring by 21.6 degrees, so
            // the first lies at about (1.86, 0.74).
            var (sin, cos) = MathF.SinCos(MathF.Tau * (i + 0.3f) / pieces);
            var piece = root.CreateChild("Shell", new Vector3(cos * 2f, sin * 2f, 0f));
            piece.Transform.LocalRotation = MathUtil.Euler(30f * i, 70f * i, 0f);
            var body = piece.AddComponent<Rigidbody>();
            body.AngularVelocity = new Vector3(3f + i, -2f * i, 4f - i);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = ShellPiece.Value;
            r.SharedMaterial = Shell.Value;
        }

        var destroy = root.AddComponent<DestroyGameObject>();
        destroy.delay = 2.2f;
        destroy.destroySound = boom;
        // Dividing by the fixed step keeps this amount times the step at 22.5 whatever the step
        // is; at 0.02 seconds the amount is 1125.
        destroy.pushChildAmount = 45f / (2f * Clock.FixedDeltaTime);
        return root;
    })
    { Pooled = true };

    /// <summary>A white flash, sparks and a puff of smoke.</summary>
    public static Template Explosion(string name, Color tint) => new(name, w =>
    {
        var root = w.CreateObject(name);
        var flash = root.CreateChild("Flash");
        flash.Transform.LocalScale = new Vector3(70f, 70f, 1f);
        var fr = flash.AddComponent<MeshRenderer>();
        fr.Mesh = FlashQuad.Value;
        // Made anew for each copy, unlike the shell's material, so changing one flash's colour
        // leaves other flashes alone.
        fr.SharedMaterial = new Material(Shader.Unlit) { Name = "BlastFlash", MainTexture = Soft.Value, BlendMode = BlendMode.Additive, Color = Color.White };
        flash.AddComponent<FlashFade>().lifetime = 0.35f;

        var sparks = root.CreateChild("Sparks").AddComponent<ParticleSystem>();
        Burst(sparks, 60, new FloatRange(30f, 95f), new FloatRange(0.3f, 0.9f), new FloatRange(0.5f, 1.3f), Color.Lerp(tint, Color.White, 0.5f), tint, BlendMode.Additive);
        sparks.Gravity = new Vector3(0f, -40f, 0f);

        var smoke = root.CreateChild("Smoke").AddComponent<ParticleSystem>();
        Burst(smoke, 22, new FloatRange(6f, 18f), new FloatRange(0.8f, 1.6f), new FloatRange(5f, 11f), new Color(0.35f, 0.33f, 0.32f, 0.7f), new Color(0.15f, 0.14f, 0.14f, 0.6f), BlendMode.Transparent);
        // Smoke grows to twice its starting size by the end of its life, and the positive gravity
        // below carries it upwards.
        smoke.SizeOverLifetime = t => 1f + t;
        smoke.Gravity = new Vector3(0f, 8f, 0f);

        // Must outlast the longest smoke, 1.6 seconds, or the puff is cut off; raise it along with
        // the lifetimes above.
        root.AddComponent<DestroyGameObject>().delay = 2f;
        return root;
    })
    { Pooled = true };

    /// <summary>A ring of sparkles in the power's colour.</summary>
    public static Template PowerBurst(string name, Color color, AudioClip? sound) => new(name, w =>
    {
        var root = w.CreateObject(name);
        var ps = root.AddComponent<ParticleSystem>();
        Burst(ps, 45, new FloatRange(20f, 60f), new FloatRange(0.4f, 1.1f), new FloatRange(0.8f, 2f), Color.White, color, BlendMode.Additive);
        ps.Drag = 2f;
        var destroy = root.AddComponent<DestroyGameObject>();
        // Longer than the 1.1 seconds the last sparkle can live.
        destroy.delay = 1.6f;
        destroy.destroySound = sound;
        return root;
    })
    { Pooled = true };

    /// <summary>
    /// Sets up a one-shot burst: with no steady emission and no loop, all count particles leave at
    /// time 0. Each start colour lies between a and b, and the white gradient only fades its alpha.
    /// </summary>
    private static void Burst(ParticleSystem ps, int count, FloatRange speed, FloatRange life, FloatRange size, Color a, Color b, BlendMode blend)
    {
        ps.SharedMaterial = new Material(Shader.Unlit) { Name = "BlastParticle", MainTexture = Soft.Value, BlendMode = blend };
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, count);
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = 1.5f;
        ps.StartSpeed = speed;
        ps.StartLifetime = life;
        ps.StartSize = size;
        ps.StartColorMin = a;
        ps.StartColorMax = b;
        ps.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f));
    }
}
