using System.Numerics;

namespace Pulp.Engine;

// Copies of templates: built as one build each, pooled templates handing out parked copies.
public sealed partial class World
{
    /// <summary>
    /// Builds a copy of the template at a position and rotation, optionally under a parent.
    /// A pooled template hands out a parked copy when it has one.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBuild();
        try
        {
            var obj = BuildCopy(template);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>Builds a copy where the recipe puts it.</summary>
    public SceneObject Instantiate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBuild();
        try
        {
            return BuildCopy(template);
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>
    /// Builds copies of a pooled template until <paramref name="count"/> wait in the pool, so the
    /// first ones handed out in play cost no allocation. They wake only when handed out.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Pooled)
        {
            throw new ArgumentException($"Template '{template.Name}' is not pooled.", nameof(template));
        }

        if (!ReuseCopies)
        {
            return;
        }

        Lifecycle.BeginBuild();
        try
        {
            // Always fresh copies: taking a parked one here would only park it again, and the pool would not grow.
            var first = Pool.ParkedCountOf(template);
            for (var i = first; i < count; i++)
            {
                var copy = template.Build(this);
                Pool.Adopt(template, copy);
                if (i == 0)
                {
                    CodeWarmup.Prepare(typeof(CopyPool));
                    CodeWarmup.Prepare(typeof(PooledCopy));
                    PrepareComponentCode(copy);
                    RenderScene.Of(this).Prepare(copy);
                }

                Lifecycle.DestroyNow(copy);
            }
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>Copies waiting in the pool of a pooled template.</summary>
    public int PooledCount(Template template) => Pool.ParkedCountOf(template);

    /// <summary>
    /// Compiles, on a worker, the methods of every behaviour type in the world once a scene is
    /// built: the blade's first touch, the boundary's first fruit and the first achievement
    /// otherwise each waited for the JIT in the frame they happened.
    /// </summary>
    internal void PrepareSceneCode()
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            PrepareComponentCode(_roots[i]);
        }
    }

    /// <summary>
    /// Hands every renderer of a scene just built to the renderer's preparation, the inactive ones
    /// too: a miss's cross or a panel's piece first shown minutes in would otherwise pay its first
    /// draw in that frame. The next frame is drawn under the cover that the load happens behind.
    /// </summary>
    internal void PrepareSceneLooks()
    {
        var scene = RenderScene.Of(this);
        if (!scene.PreparesLooks)
        {
            return;
        }

        for (var i = 0; i < _roots.Count; i++)
        {
            scene.Prepare(_roots[i]);
        }
    }

    private static void PrepareComponentCode(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
            {
                BehaviourTypes.PrepareCode(b);
            }
        }

        foreach (var child in obj.Transform.ChildList)
        {
            PrepareComponentCode(child.SceneObject);
        }
    }

    private SceneObject BuildCopy(Template template)
    {
        if (!template.Pooled || !ReuseCopies)
        {
            FrameWork.Count(FrameWorkKind.CopiesBuilt);
            return template.Build(this);
        }

        var reused = Pool.Take(template);
        if (reused is not null)
        {
            return reused;
        }

        FrameWork.Count(FrameWorkKind.CopiesBuilt);
        var obj = template.Build(this);
        Pool.Adopt(template, obj);
        return obj;
    }

    /// <summary>Runs a block of object creation as one build: callbacks wait until it ends.</summary>
    public void Build(Action<World> build)
    {
        Lifecycle.BeginBuild();
        try
        {
            build(this);
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }
}
