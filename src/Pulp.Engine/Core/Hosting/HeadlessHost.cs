namespace Pulp.Engine;

/// <summary>
/// Runs a world without a window: fixed frame steps, no drawing. Tests load a scene of a
/// build list, feed input and step frames or seconds.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessHost(World world, float frameDelta = DefaultFrameDelta)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegative(frameDelta);
        World = world;
        FrameDelta = frameDelta;
    }

    public World World { get; }

    public float FrameDelta { get; set; }

    /// <summary>A world for tests: seeded, errors rethrown, log kept and quiet.</summary>
    public static HeadlessHost ForTests(BuildList? buildList = null, int seed = 1, RandomSource? random = null)
    {
        var log = new Log(TextWriter.Null, keepEntries: true);
        var world = new World(log, random ?? new SeededRandom(seed)) { RethrowCallbackErrors = true };
        if (buildList is not null)
        {
            world.Scenes.BuildList = buildList;
        }

        return new HeadlessHost(world);
    }

    /// <summary>Builds the scene at once, by index ("2") or name.</summary>
    public HeadlessHost Load(string indexOrName)
    {
        var scene = World.Scenes.BuildList.Resolve(indexOrName)
            ?? throw new SceneNotFoundException($"No scene '{indexOrName}' is in the build list.");
        World.Scenes.LoadNow(scene);
        return this;
    }

    public HeadlessHost Load(int index) => Load(index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameDelta);
        }
    }

    /// <summary>Steps whole frames until at least this many real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameDelta) - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Step(FrameDelta);
        }

        return condition();
    }
}
