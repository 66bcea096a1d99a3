using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A view of the world from the object's transform, looking along its forward (+z) axis.
/// Screen points are pixels from the bottom-left corner; viewport points are 0..1; the depth
/// of a point is its distance from the camera along the forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private Screen? _screen;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the screen this camera draws to, in viewport units.</summary>
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    public Screen Screen => _screen ??= Screen.Of(World);

    public float PixelWidth => Rect.Width * Screen.Width;

    public float PixelHeight => Rect.Height * Screen.Height;

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float Aspect
    {
        get
        {
            var h = PixelHeight;
            return h > 0f ? PixelWidth / h : 1f;
        }
    }

    /// <summary>The enabled, active camera tagged "MainCamera" (the earliest created), or null.</summary>
    public static Camera? Main(World world)
    {
        var list = Registry.Of(world).Cameras;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].CompareTag(MainCameraTag))
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Every enabled, active camera in drawing order (depth, then creation order).</summary>
    public static void GetAll(World world, List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = Registry.Of(world).Cameras;
        var start = results.Count;
        for (var i = 0; i < list.Count; i++)
        {
            // Insertion by depth keeps equal depths in creation order, without a comparer allocation.
            var cam = list[i];
            var j = results.Count;
            results.Add(cam);
            while (j > start && results[j - 1].Depth > cam.Depth)
            {
                results[j] = results[j - 1];
                j--;
            }

            results[j] = cam;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (depth).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(camToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        GetHalfExtents(local.Z, out var hw, out var hh);
        var vx = hw > 0f ? (local.X / (2f * hw)) + 0.5f : 0.5f;
        var vy = hh > 0f ? (local.Y / (2f * hh)) + 0.5f : 0.5f;
        return new Vector3(vx, vy, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        GetHalfExtents(viewport.Z, out var hw, out var hh);
        var local = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The world point under screen pixel (x, y) at depth z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = Rect;
        var w = PixelWidth;
        var h = PixelHeight;
        var vx = w > 0f ? (screen.X - (r.X * Screen.Width)) / w : 0f;
        var vy = h > 0f ? (screen.Y - (r.Y * Screen.Height)) / h : 0f;
        return new Vector3(vx, vy, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = Rect;
        return new Vector3((r.X * Screen.Width) + (viewport.X * PixelWidth), (r.Y * Screen.Height) + (viewport.Y * PixelHeight), viewport.Z);
    }

    /// <summary>A ray from the near plane through the viewport point, pointing away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }

        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    protected internal override void OnEnable() => Registry.Of(World).Add(this);

    protected internal override void OnDisable() => Registry.Of(World).Remove(this);

    private void GetHalfExtents(float depth, out float halfWidth, out float halfHeight)
    {
        if (Orthographic)
        {
            halfHeight = OrthographicSize;
        }
        else
        {
            halfHeight = depth * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        }

        halfWidth = halfHeight * Aspect;
    }

    /// <summary>The enabled cameras of one world, in creation order.</summary>
    private sealed class Registry
    {
        public List<Camera> Cameras { get; } = [];

        public static Registry Of(World world)
        {
            var r = world.Services.Get<Registry>();
            if (r is null)
            {
                r = new Registry();
                world.Services.Set(r);
            }

            return r;
        }

        public void Add(Camera camera) => SerialOrder.Insert(Cameras, 0, camera);

        public void Remove(Camera camera) => Cameras.Remove(camera);
    }
}
