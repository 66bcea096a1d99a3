using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Sits on the fader's cover image: keeps the cover's canvas alive across scene loads and registers
/// the one cover the fader uses. A second cover removes itself.
/// </summary>
public sealed class FaderReferenceSetup : Behaviour
{
    public RawImage? faderRawImage;
    public SceneObject? parentCanvas;

    /// <summary>The world's registered cover, or none.</summary>
    public static FaderReferenceSetup? Of(World world) => WorldSlot<FaderReferenceSetup>.Of(world);

    /// <summary>Whether any cover of the world has been destroyed (the spelling is the scenes' vocabulary).</summary>
    public static bool applicationIsQuiting(World world) => world.Services.Get<Quitting>() is not null;

    protected override void Awake()
    {
        parentCanvas = Transform.Root.SceneObject;
        World.DontDestroyOnLoad(parentCanvas);
        var ourFaderReference = Of(World);
        if (ourFaderReference is null || ourFaderReference.IsDestroyed)
        {
            WorldSlot<FaderReferenceSetup>.Claim(this);
        }
        else if (ourFaderReference != this)
        {
            Destroy(SceneObject);
        }

        faderRawImage = GetComponent<RawImage>();
    }

    protected override void OnDestroy() => World.Services.GetOrAdd(0, static _ => new Quitting());

    private sealed class Quitting;
}
