/*
 * Checks scene loading through a world's build list, and template lookup by resource path. A load
 * is only requested by the call and carried out at the end of the frame, so the tests step the
 * host after asking and then look objects up by name. The two scenes each create one object with a
 * name of its own, which tells which scene is loaded.
 */
namespace Pulp.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The order of the Add calls sets the indices: First is 0 and Second is 1.
    /// </summary>
    private static BuildList TwoScenes() =>
        new BuildList()
            .Add("First", w => w.CreateObject("first-object"))
            .Add("Second", w => w.CreateObject("second-object"));

    [Fact]
    public void ALoadRequestedInAFrameHappensAtItsEnd()
    {
        var host = HeadlessHost.ForTests(TwoScenes()).Load("First");
        var asker = host.World.CreateObject("asker").AddComponent<LoadAsker>();
        host.Step(); // Start

        // Set after the first frame, so that the request is made from inside the Update of the
        // next one, in the middle of a frame.
        asker.Target = "Second";
        host.Step();

        // Recorded right after the request, when the old scene was still the active one.
        Assert.Equal(("First", 0), asker.SeenAfterAsking);
        Assert.Equal(("Second", 1), (host.World.Scenes.ActiveName, host.World.Scenes.ActiveIndex));
        Assert.NotNull(host.World.Find("second-object"));
        Assert.Null(host.World.Find("first-object"));
    }

    [Fact]
    public void PersistentObjectsSurviveAndOthersDoNot()
    {
        var host = HeadlessHost.ForTests(TwoScenes()).Load(0);
        var keeper = host.World.CreateObject("keeper");
        host.World.CreateObject("keeper-child", keeper.Transform);
        // Only the root is marked; keeper-child survives because it hangs below it.
        host.World.DontDestroyOnLoad(keeper);
        var plain = host.World.CreateObject("plain");
        plain.AddComponent<LeavesDebris>();

        host.World.Scenes.Load(1);
        host.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(host.World.Find("keeper-child"));
        Assert.True(plain.IsDestroyed);
        Assert.Null(host.World.Find("debris")); // made while the old scene was torn down, so part of it
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("7")]
    public void AnUnknownSceneIsAClearErrorAndTheSceneKeepsRunning(string target)
    {
        var host = HeadlessHost.ForTests(TwoScenes()).Load(0);

        // ThrowsAny also accepts classes derived from ArgumentException, so the name and index
        // overloads may throw different ones. "nope" does not parse and goes by name, while "7"
        // goes by index, beyond the two scenes.
        var ex = Assert.ThrowsAny<ArgumentException>(() =>
        {
            if (int.TryParse(target, System.Globalization.CultureInfo.InvariantCulture, out var i))
            {
                host.World.Scenes.Load(i);
            }
            else
            {
                host.World.Scenes.Load(target);
            }
        });
        // A refused request that was still left pending would take effect at the end of this
        // frame, and the checks below would find the first scene gone.
        host.Step();

        Assert.Contains(target, ex.Message, StringComparison.Ordinal);
        Assert.Equal("First", host.World.Scenes.ActiveName);
        Assert.NotNull(host.World.Find("first-object"));
    }

    [Fact]
    public void ResourcesFindTemplatesByPath()
    {
        var host = HeadlessHost.ForTests();
        var t = new Template("fader", w => w.CreateObject("fader"));
        host.World.Resources.Register("Prefabs/Fader", t);
        Assert.Same(t, host.World.Resources.Load("Prefabs/Fader"));
        // An unknown path gives null, whereas an unknown scene throws.
        Assert.Null(host.World.Resources.Load("Prefabs/Missing"));
    }

    private sealed class LoadAsker : Behaviour
    {
        public string? Target { get; set; }

        public (string, int) SeenAfterAsking { get; private set; }

        protected internal override void Update()
        {
            if (Target is null)
            {
                return;
            }

            World.Scenes.Load(Target);
            // Cleared so that a later Update does not ask for the load again.
            Target = null;
            SeenAfterAsking = (World.Scenes.ActiveName, World.Scenes.ActiveIndex);
        }
    }

    private sealed class LeavesDebris : Behaviour
    {
        protected internal override void OnDestroy() => World.CreateObject("debris");
    }
}
