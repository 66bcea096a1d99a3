/*
 * Checks that copies of a pooled template are parked when destroyed and later handed out again as
 * if newly built. Effect makes the template, and its two recorders write to the shared _journal;
 * the tests compare that journal, the identity of the objects and PooledCount. A copy goes from
 * Instantiate through its life to a destroy, which parks it, and after the next step's start phase
 * Instantiate can return the same object. A copy whose objects or components have changed is not
 * parked.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Core;

public class PooledTemplateTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();
    private readonly List<string> _journal = [];
    /// <summary>
    /// Used by the renderer of the copies and never changed by the tests, so it is the measure for
    /// a reset material.
    /// </summary>
    private readonly Material _shared = new(Shader.Unlit) { Color = new Color(0.2f, 0.4f, 0.6f, 0.8f) };

    private World World => _host.World;

    /// <summary>A root with a recorder and a body, a child with a renderer that starts switched off.</summary>
    private Template Effect(string name = "effect") => new(name, w =>
    {
        var root = w.CreateObject("Effect");
        // Tag, scale, spin and the switched-off renderer are not what a bare object has, so a
        // reuse that fell back to plain defaults, and not to the built state, would fail.
        root.Tag = "Fx";
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        root.AddComponent(new Recorder { Journal = _journal, Label = "root" });
        root.AddComponent<Rigidbody>().AngularVelocity = new Vector3(0f, 0f, 3f);
        var child = root.CreateChild("Glow", new Vector3(0f, 1f, 0f));
        var r = child.AddComponent<MeshRenderer>();
        r.SharedMaterial = _shared;
        r.Enabled = false;
        child.AddComponent(new Recorder { Journal = _journal, Label = "child" });
        return root;
    })
    { Pooled = true };

    /// <summary>
    /// Empties the journal as it reads it, so an assertion sees only the callbacks since the last
    /// call.
    /// </summary>
    private string TakeJournal()
    {
        var s = string.Join(' ', _journal);
        _journal.Clear();
        return s;
    }

    [Fact]
    public void AReusedCopyLivesTheLifeOfAFreshOneAndGoesBackWhenItsDelayedDestroyComes()
    {
        var template = Effect();
        var first = World.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // The root gets Awake and OnEnable before the child gets either, whereas both are started
        // before either is updated.
        Assert.Equal("root.Awake root.OnEnable child.Awake child.OnEnable", TakeJournal());
        _host.Step();
        Assert.Equal("root.Start child.Start root.Update child.Update", TakeJournal());

        // The life changes what a life changes: pose, motion, names, enabled flags, its own material.
        var child = first.Transform.GetChild(0);
        first.Transform.LocalScale = new Vector3(9f, 9f, 9f);
        child.LocalPosition = new Vector3(7f, 7f, 7f);
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(1f, 2f, 3f);
        first.Tag = "Spent";
        var renderer = child.SceneObject.GetComponent<MeshRenderer>()!;
        renderer.Enabled = true;
        // Reading Material gives the renderer a copy of its own, so the colour set next leaves
        // _shared alone.
        var ownCopy = renderer.Material;
        ownCopy.Color = Color.White.WithAlpha(0f);
        World.Destroy(first, 0.5f);
        // Taken from the current game time, like the delay of the destroy. After 0.45 s the copy
        // must still live, and the end must fall in the first frame at or past this time.
        var due = World.Time.GameTime + 0.5;

        _host.StepSeconds(0.45f);
        Assert.False(first.IsDestroyed);
        Assert.Equal(0, World.PooledCount(template));
        Assert.True(_host.StepUntil(() => first.IsDestroyed, 10));
        Assert.InRange(World.Time.GameTime, due, due + HeadlessHost.DefaultFrameDelta);
        Assert.Equal(1, World.PooledCount(template));
        // The last frame still updates both objects; after that OnDisable reaches both before
        // OnDestroy reaches either. Updates from earlier frames stand before this, so only the end
        // is compared.
        Assert.EndsWith("root.Update child.Update root.OnDisable child.OnDisable root.OnDestroy child.OnDestroy", TakeJournal());

        // The next copy is the same objects, back as built and woken as new.
        _host.Step();
        _journal.Clear();
        var second = World.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(0, World.PooledCount(template));
        Assert.False(second.IsDestroyed);
        Assert.Equal("root.Awake root.OnEnable child.Awake child.OnEnable", TakeJournal());
        Assert.Equal(new Vector3(-5f, 0f, 0f), second.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 1f), second.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), child.LocalPosition);
        Assert.Equal("Fx", second.Tag);
        Assert.Equal(new Vector3(0f, 0f, 3f), second.GetComponent<Rigidbody>()!.AngularVelocity);
        Assert.Equal(Vector3.Zero, second.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(renderer.Enabled);
        // A reused renderer is back on the shared material until Material is read again. That read
        // brings back the earlier copy with its values reset, so the alpha of 0 from the last life
        // must be gone.
        Assert.False(renderer.HasOwnMaterial);
        Assert.Same(_shared, renderer.SharedMaterial);
        Assert.Same(second, World.FindWithTag("Fx"));

        // Its own material is the last life's copy again, with the shared values.
        Assert.Same(ownCopy, renderer.Material);
        Assert.Equal(_shared.Color, renderer.Material.Color);
        _host.Step();
        Assert.Equal("root.Start child.Start root.Update child.Update", TakeJournal());
    }

    /// <summary>
    /// After each of these changes the copy no longer has the objects and components it was built
    /// with, so destroying it parks nothing and the next Instantiate builds another.
    /// </summary>
    [Theory]
    [InlineData("child moved out")]
    [InlineData("child destroyed first")]
    [InlineData("object added")]
    [InlineData("component added")]
    public void ACopyThatLostOrGainedAPartIsNotReused(string change)
    {
        var template = Effect();
        var copy = World.Instantiate(template);
        _host.Step();
        var child = copy.Transform.GetChild(0).SceneObject;
        switch (change)
        {
            case "child moved out":
                child.Transform.SetParent(null);
                break;
            case "child destroyed first":
                World.Destroy(child);
                // Destroy takes effect in a step, so this one makes sure the child is gone before
                // the root is destroyed.
                _host.Step();
                break;
            case "object added":
                World.CreateObject("Stowaway", copy.Transform);
                break;
            default:
                copy.AddComponent<SphereCollider>();
                break;
        }

        World.Destroy(copy);
        _host.Step(2);
        Assert.Equal(0, World.PooledCount(template));
        Assert.NotSame(copy, World.Instantiate(template));
    }

    [Fact]
    public void PrewarmedCopiesWakeOnlyWhenHandedOutAndACopyWaitsForTheStartPhaseBeforeReuse()
    {
        var template = Effect();
        World.Prewarm(template, 2);
        Assert.Equal(2, World.PooledCount(template));
        // Parked copies are built but asleep: no callback has run, the tag lookup does not see
        // them and their renderers are not in the render scene.
        Assert.Empty(_journal);
        Assert.Null(World.FindWithTag("Fx"));
        Assert.Empty(RenderScene.Of(World).Meshes);

        _host.Step();
        var a = World.Instantiate(template);
        var b = World.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Equal(0, World.PooledCount(template));
        // One renderer for each copy, listed although it is switched off.
        Assert.Equal(2, RenderScene.Of(World).Meshes.Count);

        // Destroyed now, it is parked but still listed for this frame's start phase to drop: a copy
        // asked for before then is built afresh, and each behaviour updates once a frame.
        World.DestroyImmediate(a);
        Assert.Equal(1, World.PooledCount(template));
        var c = World.Instantiate(template);
        Assert.NotSame(a, c);
        _host.Step();
        Assert.Same(a, World.Instantiate(template));
        _journal.Clear();
        _host.Step();
        // a, b and c are alive now, and each root must update once in the single step.
        Assert.Equal(3, _journal.Count(e => e == "root.Update"));
    }

    /// <summary>
    /// The second number is a total, not an addition: going from 1 to 3 builds two copies, from 2
    /// to 4 two more, and from 3 to 3 none.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    public void PrewarmingAgainTopsThePoolUpWithNewCopies(int first, int then)
    {
        var template = Effect();
        World.Prewarm(template, first);
        _host.Step();
        var parked = new List<SceneObject>();
        for (var i = 0; i < first; i++)
        {
            parked.Add(World.Instantiate(template));
        }

        foreach (var copy in parked)
        {
            // The copies go back after having been handed out, so the top-up has to count returned
            // copies as well as fresh ones.
            World.DestroyImmediate(copy);
        }

        _host.Step();
        World.Prewarm(template, then);

        Assert.Equal(then, World.PooledCount(template));
        _host.Step();
        var handedOut = new HashSet<SceneObject>();
        for (var i = 0; i < then; i++)
        {
            handedOut.Add(World.Instantiate(template));
        }

        // A copy handed out twice would make the set smaller than the number of calls.
        Assert.Equal(then, handedOut.Count);
        Assert.Superset(parked.ToHashSet(), handedOut);
    }

    [Fact]
    public void ADelayedDestroyFromACopysLastLifeDoesNotEndItsNextOne()
    {
        var template = Effect();
        var copy = World.Instantiate(template);
        // This destroy is still pending when the copy is ended at once and handed out again. The
        // 1.5 s stepped later run past its time, so it must be tied to the life it was asked for
        // and not just to the object.
        World.Destroy(copy, 1f);
        _host.Step();
        World.DestroyImmediate(copy);
        _host.Step();
        Assert.Same(copy, World.Instantiate(template));

        _host.StepSeconds(1.5f);

        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void SceneLoadsGiveLiveCopiesBackAndThePoolOutlivesThem()
    {
        var template = Effect();
        World.Scenes.BuildList = new BuildList().Add("One", w => w.CreateObject("Floor")).Add("Two", w => w.CreateObject("Floor"));
        _host.Load("One");
        var copy = World.Instantiate(template);
        _host.Step();
        World.Scenes.Load("Two");
        // Loading the second scene ends the live copy and parks it; the pool is still there
        // afterwards, as the same object comes back.
        _host.Step(2);
        Assert.True(copy.IsDestroyed);
        Assert.Same(copy, World.Instantiate(template));
        // Having come through a scene load in the pool must not leave the copy marked as
        // persistent.
        Assert.False(copy.Persistent);
    }
}
