namespace Pulp.Engine;

/// <summary>
/// The world's destroys asked for in play: at the end of this frame, or once a delay of game
/// time has passed. Both run at the end of the frame, after drawing.
/// </summary>
internal sealed class Destroys
{
    // Made with the first world, not at the first timed destroy in play.
    private static readonly Predicate<(SceneObject Target, double Due)> TargetGone = static d => d.Target.IsDestroyed;
    private static readonly Predicate<(SceneObject Target, double Due)> TargetQueuedOrGone = static d => d.Target.DestroyQueued || d.Target.IsDestroyed;

    private readonly World _world;

    // Sized for a busy round, so the effects' timed destroys never grow them in play.
    private readonly List<SceneObject> _destroyQueue = new(128);
    private readonly List<(SceneObject Target, double Due)> _timedDestroys = new(256);

    public Destroys(World world) => _world = world;

    /// <summary>Queues a destroy of a live object for the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Schedule(SceneObject target, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((target, _world.Time.GameTime + delay));
        }
        else if (!target.DestroyQueued)
        {
            target.DestroyQueued = true;
            _destroyQueue.Add(target);
        }
    }

    /// <summary>Drops timed destroys whose objects are gone already (after a scene load).</summary>
    public void ForgetGone() => _timedDestroys.RemoveAll(TargetGone);

    /// <summary>Destroys what is due: the queue, and the timed destroys whose time has come.</summary>
    public void Run()
    {
        if (_timedDestroys.Count > 0)
        {
            var now = _world.Time.GameTime;
            for (var i = 0; i < _timedDestroys.Count; i++)
            {
                var (target, due) = _timedDestroys[i];
                if (due <= now && !target.DestroyQueued && !target.IsDestroyed)
                {
                    target.DestroyQueued = true;
                    _destroyQueue.Add(target);
                }
            }

            _timedDestroys.RemoveAll(TargetQueuedOrGone);
        }

        var lifecycle = _world.Lifecycle;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            lifecycle.DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }
}
