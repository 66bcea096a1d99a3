namespace Pulp.Engine;

/// <summary>
/// One running game: its objects, clock, frame loop, routines, delayed calls, physics,
/// input, scenes, store and random source. Nothing here is global, so tests run worlds side by side.
/// </summary>
public sealed partial class World
{
    // Every live and parked root of a busy round (fruit, effects, splatters): adding one never grows the list in play.
    private readonly List<SceneObject> _roots = new(2048);
    private long _serial;
    private float _fixedAccumulator;
    private int _startsPassedAt;
    private bool _startsPassed;

    public World(Log? log = null, RandomSource? random = null, KeyValueStore? store = null)
    {
        Log = log ?? new Log();
        Random = random ?? new SeededRandom(Environment.TickCount);
        Store = store ?? KeyValueStore.InMemory(Log);
        Lifecycle = new Lifecycle(this);
        Routines = new Routines(this);
        Invokes = new Invokes(this);
        Destroys = new Destroys(this);
        Scenes = new Scenes(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Pool = new CopyPool(this);
        RuntimeWarmup.Run();
    }

    public Clock Time { get; } = new();

    public Log Log { get; }

    public RandomSource Random { get; set; }

    public KeyValueStore Store { get; set; }

    public ResourceRegistry Resources { get; } = new();

    public Scenes Scenes { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    /// <summary>Draws the frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Runs each shown frame in place of <see cref="Frame"/> while set (a replay being watched); see <see cref="Step"/>.</summary>
    public IFrameStepper? Stepper { get; set; }

    /// <summary>Services that live for the whole run (audio, screen, platform stand-ins), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Figures for the run's --stats line.</summary>
    public StatsBoard Stats { get; } = new();

    /// <summary>
    /// When true, an exception in a callback propagates (tests); otherwise it is logged and the
    /// frame goes on, as a shipped game should.
    /// </summary>
    public bool RethrowCallbackErrors { get; set; }

    /// <summary>
    /// Whether pooled templates hand out parked copies (the default). Off, every Instantiate
    /// builds afresh, which shows that reuse changes nothing a player could see.
    /// </summary>
    public bool ReuseCopies { get; set; } = true;

    public bool IsBuilding => Lifecycle.IsBuilding;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int BehaviourCount => Lifecycle.BehaviourCount;

    public int RoutineCount => Routines.ActiveCount;

    public int InvokeCount => Invokes.Count;

    internal Lifecycle Lifecycle { get; }

    internal Routines Routines { get; }

    internal Invokes Invokes { get; }

    internal Destroys Destroys { get; }

    internal CopyPool Pool { get; }

    /// <summary>Counts every transform change in the world, so physics queries know when nothing moved.</summary>
    internal int TransformVersion { get; set; }

    /// <summary>Counts re-parentings, so colliders find their rigid body again.</summary>
    internal int HierarchyVersion { get; set; }

    /// <summary>
    /// Counts what can change an interface element's size or rectangle: re-parentings, components
    /// added or destroyed, anchors, pivots, sizes and canvas scaling. Layouts cache under it.
    /// </summary>
    internal int LayoutVersion { get; set; }

    /// <summary>
    /// Counts every way a behaviour may become due to start: added to the frame lists, enabled, its
    /// object activated, or a pooled copy handed out again. The start pass reads every behaviour's
    /// object, so it runs only when this moved since the last pass began.
    /// </summary>
    internal int ActivationVersion { get; set; }

    internal long NextSerial() => ++_serial;

    /// <summary>A block of serials for a reused copy, so it sorts after everything made before it, as a new copy would.</summary>
    internal long ReserveSerials(long count)
    {
        var first = _serial + 1;
        _serial += count;
        return first;
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, NextSerial());
        if (parent is null)
        {
            _roots.Add(obj);
            obj.ActiveInHierarchy = true;
        }
        else
        {
            obj.ActiveInHierarchy = parent.SceneObject.ActiveInHierarchy;
            obj.Transform.SetParentForNew(parent);
        }

        Lifecycle.ObjectCreated(obj);
        return obj;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        Destroys.Schedule(target, delay);
    }

    /// <summary>Destroys at once. For tests and tools; game code uses <see cref="Destroy"/>.</summary>
    public void DestroyImmediate(SceneObject target) => Lifecycle.DestroyNow(target);

    /// <summary>Marks a root object (or the root above it) to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        root.Persistent = true;
    }

    /// <summary>
    /// Game time waiting for the next fixed step (under <see cref="Clock.FixedDeltaTime"/>): it decides
    /// in which frames the physics steps come, so a replay starts its round with the carry it had.
    /// </summary>
    public float FixedStepCarry
    {
        get => _fixedAccumulator;
        set => _fixedAccumulator = float.IsFinite(value) ? Math.Clamp(value, 0f, Clock.FixedDeltaTime) : 0f;
    }

    /// <summary>
    /// A scene starts its fixed steps afresh: what a scene does never hangs on the part of a step
    /// left over from the scene before, so a round plays the same after any menu (a replay of it too).
    /// </summary>
    internal void BeginSceneSteps() => _fixedAccumulator = 0f;

    /// <summary>One shown frame, as hosts run it: the <see cref="Stepper"/>'s while one is set, else <see cref="Frame"/>.</summary>
    public void Step(float realSeconds)
    {
        if (Stepper is { } stepper)
        {
            stepper.Step(realSeconds);
        }
        else
        {
            Frame(realSeconds);
        }
    }

    /// <summary>Draws the world as it stands, without running a frame (a replay standing still is still shown).</summary>
    public void Redraw() => Draw(check: false);

    private void Draw(bool check)
    {
        FrameWork.DrawStarted();
        var texts = ScreenTexts.Find(this);
        texts?.Arrange(check);
        Renderer?.Render(this);
        texts?.Restore();
        FrameWork.DrawEnded();
    }

    /// <summary>One frame, in the fixed order of the engine (see docs/ARCHITECTURE.md).</summary>
    public void Frame(float realSeconds)
    {
        // 1. Time; what the store's writer finished since the last frame.
        Time.Advance(realSeconds);
        Store.Pump(RethrowCallbackErrors);

        // 2. Physics in fixed steps; none while time stands still.
        if (Time.DeltaTime > 0f)
        {
            _fixedAccumulator += Time.DeltaTime;
            var steps = 0;
            while (_fixedAccumulator >= Clock.FixedDeltaTime - 1e-6f)
            {
                if (steps == Clock.MaxFixedStepsPerFrame)
                {
                    _fixedAccumulator = 0f;
                    break;
                }

                _fixedAccumulator -= Clock.FixedDeltaTime;
                steps++;
                Time.InFixedStep = true;
                var fixedList = Lifecycle.FixedUpdaters;
                for (var i = 0; i < fixedList.Count; i++)
                {
                    var b = fixedList[i];
                    if (b.Started && b.IsActiveAndEnabled)
                    {
                        Guard(b, Callbacks.FixedUpdate);
                    }
                }

                Physics.Step(Clock.FixedDeltaTime);
                Time.InFixedStep = false;
                Physics.DispatchTriggers();
            }
        }

        // 3. Input.
        Input.BeginFrame();

        // 4. Start.
        Lifecycle.Commit();
        if (!_startsPassed || _startsPassedAt != ActivationVersion)
        {
            // Taken before the pass: whatever a Start switches on behind it is seen next frame.
            var version = ActivationVersion;
            var all = Lifecycle.All;
            for (var i = 0; i < all.Count; i++)
            {
                var b = all[i];
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    Guard(b, Callbacks.Start);
                }
            }

            _startsPassedAt = version;
            _startsPassed = true;
        }

        // 5. Update.
        var updaters = Lifecycle.Updaters;
        for (var i = 0; i < updaters.Count; i++)
        {
            var b = updaters[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                Guard(b, Callbacks.Update);
            }
        }

        // 6. Delayed and repeating calls.
        Invokes.RunDue();

        // 7. Routines.
        Routines.RunFramePass();

        // 8. Drawing, with floating texts placed around what is on screen just for it.
        Draw(check: true);

        // 9. End of frame: routines, destroys, a requested scene load.
        Routines.RunEndOfFramePass();
        Destroys.Run();
        Scenes.RunPendingLoad();
    }

    /// <summary>Runs a callback; its exception is logged and the frame goes on, unless tests ask to rethrow.</summary>
    internal void Guard<T>(T target, Action<T> callback) where T : Component =>
        Guard(target, callback, static (t, c) => c(t));

    /// <summary>As <see cref="Guard{T}(T, Action{T})"/>, with one argument passed through without a closure.</summary>
    internal void Guard<T, TArg>(T target, TArg arg, Action<T, TArg> callback) where T : Component
    {
        if (RethrowCallbackErrors)
        {
            callback(target, arg);
            return;
        }

        try
        {
            callback(target, arg);
        }
        catch (Exception ex)
        {
            Log.Error($"{target.GetType().Name} on '{target.SceneObject.Name}' failed: {ex}");
        }
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void DestroySceneObjects()
    {
        // Objects that OnDestroy callbacks create meanwhile belong to the old scene too.
        bool destroyed;
        do
        {
            destroyed = false;
            for (var i = _roots.Count - 1; i >= 0; i--)
            {
                if (i >= _roots.Count || _roots[i].Persistent)
                {
                    continue;
                }

                if (_roots[i].IsDestroyed)
                {
                    _roots.RemoveAt(i);
                }
                else
                {
                    Lifecycle.DestroyNow(_roots[i]);
                    destroyed = true;
                }
            }
        }
        while (destroyed);

        Destroys.ForgetGone();
    }
}
