using System.Numerics;

namespace Pulp.Engine.Tests.Rendering;

public class RendererTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    [Fact]
    public void MaterialIsACopyOfItsOwnAndSharedMaterialIsShared()
    {
        var host = HeadlessHost.ForTests();
        var shared = Material.CreateLit(Red);
        shared.SetFloat("_Gloss", 2f);
        var a = host.World.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.World.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var own = a.Material;
        own.Color = Blue;
        own.SetFloat("_Gloss", 5f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Red, shared.Color);
        Assert.Equal(2f, shared.GetFloat("_Gloss"));
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a shared material again gives up the copy.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void TrailKeepsPointsForItsTimeAndTimeZeroDropsThemAll()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("blade");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            obj.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step();
        }

        Assert.InRange(trail.PositionCount, 10, 11);
        Assert.Equal(new Vector3(9f, 0f, 0f), trail.GetPosition(trail.PositionCount - 1));

        host.Step(20);
        Assert.Equal(1, trail.PositionCount);

        obj.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        trail.Time = 0f;
        Assert.Equal(0, trail.PositionCount);
        obj.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Step();
        Assert.Equal(0, trail.PositionCount);

        trail.Time = 0.25f;
        host.Step();
        Assert.Equal(1, trail.PositionCount);
    }

    [Fact]
    public void TrailRingDropsOldestWhenFull()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("blade");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.MaxPoints = 4;
        trail.Time = 10f;
        for (var i = 1; i <= 10; i++)
        {
            obj.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step();
        }

        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(7f, 0f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void BurstLivesItsLifetimeThenTheSystemGoesQuiet()
    {
        var host = HeadlessHost.ForTests();
        var ps = host.World.CreateObject("burst").AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 1f;
        ps.AddBurst(0f, 30);

        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        host.StepSeconds(0.9f);
        Assert.Equal(30, ps.ParticleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void OneOffBurstsReuseParticleBuffersOnceWarm()
    {
        var host = HeadlessHost.ForTests();

        void OneBurst()
        {
            var ps = host.World.CreateObject("burst").AddComponent<ParticleSystem>();
            ps.Loop = false;
            ps.Duration = 0.1f;
            ps.EmissionRate = 0f;
            ps.StartLifetime = 0.2f;
            ps.AddBurst(0f, 40);
            host.StepSeconds(0.4f);
            host.World.Destroy(ps.SceneObject);
            host.Step();
        }

        OneBurst();
        // Other tests running beside this one can grow the runtime's shared type-check table; filled first, it never grows here.
        TypeCheckCache.Fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        OneBurst();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A fresh buffer of 256 particles alone would be well over this.
        Assert.InRange(allocated, 0, 256 * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>() / 2);
    }

    [Theory]
    [InlineData(20f, 1f, 1000, 20)]
    [InlineData(100f, 0.5f, 1000, 50)]
    [InlineData(100f, 1f, 40, 40)]
    public void RateSettlesAtRateTimesLifetimeWithinTheBuffer(float rate, float lifetime, int max, int expected)
    {
        var host = HeadlessHost.ForTests();
        var ps = host.World.CreateObject("fountain").AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.Duration = 1f;
        ps.Loop = true;
        host.StepSeconds(3f);
        Assert.InRange(ps.ParticleCount, expected - 3, expected);
    }

    [Fact]
    public void StoppedSystemLetsParticlesFinishAndPlayRestartsTheBursts()
    {
        var host = HeadlessHost.ForTests();
        var ps = host.World.CreateObject("p").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, 5);
        ps.StartLifetime = 0.5f;
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop();
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void GravityAndColourOverLifeAreApplied()
    {
        var host = HeadlessHost.ForTests();
        var ps = host.World.CreateObject("p").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 2f;
        ps.Gravity = new Vector3(0f, -10f, 0f);
        ps.ColorOverLifetime = new Gradient(new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f));
        ps.Emit(1);
        host.StepSeconds(1f);
        var p = ps.Particles[0];
        Assert.InRange(p.Position.Y, -5.5f, -4.5f);
        Assert.InRange(p.Color.A, 0.45f, 0.55f);
    }

    [Fact]
    public void HeadlessWorldWithEveryRendererDrawsNothingAndKeepsGoing()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        var mesh = world.CreateObject("ball").AddComponent<MeshRenderer>();
        mesh.Mesh = MeshFactory.Sphere();
        var sprite = world.CreateObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(Texture2D.Solid(Red));
        world.CreateObject("trail").AddComponent<TrailRenderer>();
        world.CreateObject("sparks").AddComponent<ParticleSystem>().AddBurst(0f, 10);

        host.Step(30);
        Assert.Null(world.Renderer);
        Assert.False(ImageEffects.Of(world).Supported);
        var scene = RenderScene.Of(world);
        Assert.Single(scene.Meshes);
        Assert.Single(scene.ParticleSystems);

        world.DestroyImmediate(mesh.SceneObject);
        Assert.Empty(scene.Meshes);
    }

    [Fact]
    public void ImageEffectsAreSupportedPerWorld()
    {
        var drawn = HeadlessHost.ForTests().World;
        var headless = HeadlessHost.ForTests().World;

        // A backend drawing one world says nothing about another running beside it.
        ImageEffects.Of(drawn).Supported = true;
        Assert.True(ImageEffects.Of(drawn).Supported);
        Assert.False(ImageEffects.Of(headless).Supported);
        Assert.Same(ImageEffects.Of(drawn), ImageEffects.Of(drawn));
    }
}
