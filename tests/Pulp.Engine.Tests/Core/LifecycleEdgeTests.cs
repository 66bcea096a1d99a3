/*
 * Checks when components get Awake, OnEnable and OnDisable if objects are changed in the middle of
 * a build, a template recipe or another component's callback. Recorder components write their
 * callbacks into a shared journal, and the tests compare the journal's exact order. The first
 * class mixes existing objects with ones under construction; the second has a component that adds
 * another while it is being enabled.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Core;

/// <summary>
/// A scene builder or a template recipe may touch objects that already exist (ones that survive
/// scene loads): those keep their full lifecycle, while the objects being built still wait.
/// </summary>
public class BuildTouchesExistingObjectsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world and the journal
    /// start empty.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.ForTests();
    private readonly List<string> _journal = [];

    private World World => _host.World;

    [Fact]
    public void ComponentAddedToAnExistingObjectWakesWhenTheBuildEnds()
    {
        var existing = World.CreateObject("fader");
        var seenInBuild = "";

        World.Build(w =>
        {
            existing.AddComponent(new Recorder { Journal = _journal, Label = "added" });
            w.CreateObject("new").AddComponent(new Recorder { Journal = _journal, Label = "new" });
            // The journal is copied to a string here because it goes on filling after the build;
            // an empty copy proves that nothing woke early.
            seenInBuild = string.Join(' ', _journal);
        });

        Assert.Equal("", seenInBuild);
        // Objects made in the build wake first, then components added to existing objects,
        // although "added" was attached before "new".
        Assert.Equal(["new.Awake", "new.OnEnable", "added.Awake", "added.OnEnable"], _journal);
    }

    [Fact]
    public void ExistingObjectSwitchedOffDuringABuildGetsOnDisable()
    {
        var existing = World.CreateObject("menu");
        var recorder = existing.AddComponent(new Recorder { Journal = _journal, Label = "menu" });
        existing.AddComponent<SphereCollider>();
        // Outside a build the recorder wakes as soon as it is added, so those entries are dropped
        // before the part under test.
        _journal.Clear();

        World.Build(_ => existing.SetActive(false));
        Assert.Equal(["menu.OnDisable"], _journal);
        // The ray runs along Z through the object's place, so a miss shows that the collider left
        // the physics world together with the callback.
        Assert.False(World.Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), 100f, LayerMask.Everything, out _));

        World.Build(_ => existing.SetActive(true));
        // Disabling the component alone, on an active object, gives OnDisable as well.
        World.Build(_ => recorder.Enabled = false);
        Assert.Equal(["menu.OnDisable", "menu.OnEnable", "menu.OnDisable"], _journal);
    }

    [Fact]
    public void ChildBuiltUnderAnExistingParentStillWaitsForTheRecipe()
    {
        var parent = World.CreateObject("pool");
        var template = new Template("fruit", w =>
        {
            var o = w.CreateObject("fruit");
            o.AddComponent(new Recorder { Journal = _journal, Label = "fruit" });
            o.Transform.SetParent(parent.Transform);
            // Switching the parent off and on would normally pass activation down to the child.
            // The child is still being built, so "recipe done" has to come before its Awake.
            parent.SetActive(false);
            parent.SetActive(true);
            _journal.Add("recipe done");
            return o;
        });

        World.Instantiate(template);

        Assert.Equal(["recipe done", "fruit.Awake", "fruit.OnEnable"], _journal);
    }
}

/// <summary>
/// Covers the three ways an object can wake a component that adds another from OnEnable. The added
/// one must be woken once, not a second time by the activation already going through the object's
/// components. The host and journal are shared by the test and its Adder.
/// </summary>
public class ComponentsAddedByCallbacksTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();
    private readonly List<string> _journal = [];

    private World World => _host.World;

    [Theory]
    [InlineData("template copy")]
    [InlineData("activation")]
    [InlineData("plain add")]
    public void ComponentAddedInACallbackWakesOnce(string when)
    {
        var obj = World.CreateObject("obj");
        // The activation case needs the object inactive first, so that adding the component does
        // not wake it and SetActive does.
        obj.SetActive(when != "activation");
        var adder = new Adder { Journal = _journal };
        switch (when)
        {
            case "template copy":
                World.Instantiate(new Template("t", w =>
                {
                    var o = w.CreateObject("copy");
                    o.AddComponent(new Adder { Journal = _journal });
                    return o;
                }));
                break;
            case "activation":
                obj.AddComponent(adder);
                obj.SetActive(true);
                break;
            default:
                obj.AddComponent(adder);
                break;
        }

        // Adder writes nothing itself, so a repeated wake of the added recorder would show as
        // extra entries.
        Assert.Equal(["added.Awake", "added.OnEnable"], _journal);
    }

    private sealed class Adder : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnEnable()
        {
            // The check keeps a later OnEnable from adding a second recorder.
            if (GetComponent<Recorder>() is null)
            {
                SceneObject.AddComponent(new Recorder { Journal = Journal, Label = "added" });
            }
        }
    }
}
