using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Sits on the fader's cover image: keeps the cover's canvas alive across scene loads and registers
/// the one cover the fader uses. A second cover removes itself.
/// </summary>
public sealed class FaderReferenceSetup : Behaviour
{
    public static FaderReferenceSetup? ourFaderReference;

    // The spelling is the field's name in the scenes' vocabulary.
    public static bool applicationIsQuiting;

    public RawImage? faderRawImage;
    public SceneObject? parentCanvas;

    protected override void Awake()
    {
        parentCanvas = Transform.Root.SceneObject;
        World.DontDestroyOnLoad(parentCanvas);
        if (ourFaderReference is null || ourFaderReference.IsDestroyed)
        {
            ourFaderReference = this;
        }
        else if (ourFaderReference != this)
        {
            Destroy(SceneObject);
        }

        faderRawImage = GetComponent<RawImage>();
    }

    protected override void OnDestroy() => applicationIsQuiting = true;
}
