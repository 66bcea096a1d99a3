using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The background every scene stands in front of. All scenes share one material per run, so the
/// background chosen in the main menu shows everywhere; at start-up it shows the stored choice.
/// </summary>
public sealed class DojoBackdrop
{
    private DojoBackdrop(Material material) => Material = material;

    public Material Material { get; }

    public static DojoBackdrop Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var backdrop = world.Services.Get<DojoBackdrop>();
        if (backdrop is null)
        {
            backdrop = new DojoBackdrop(new Material(Shader.Unlit) { Name = "Dojo", Color = Color.White, MainTexture = BackgroundArt.Of(0) });
            world.Services.Set(backdrop);
        }

        return backdrop;
    }

    /// <summary>
    /// Applies the stored background. A stored index outside today's list (the list changed, or the
    /// value was damaged) wraps into it, and the wrapped index is stored, so the next step starts
    /// from a valid background.
    /// </summary>
    public static void ApplyStored(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var count = BackgroundArt.Count;
        var state = GameVariables.Of(world);
        var stored = state.dojoBGNum;
        var index = ((stored % count) + count) % count;
        if (index != stored)
        {
            state.dojoBGNum = index;
            world.Store.SetInt(Tags.BackgroundKey, index);
        }

        Of(world).Material.MainTexture = BackgroundArt.Of(index);
        BackgroundArt.PaintAhead(world);
    }

    /// <summary>The background quad of a scene, tagged for the background selector.</summary>
    public static SceneObject Build(World world)
    {
        var obj = world.CreateObject("Background");
        obj.Tag = Tags.DojoChnager;
        obj.Transform.Position = new Vector3(0f, 0f, StageTuning.BackgroundDepth);

        // Wide enough for a 21:9 window at the camera's size.
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Quad(240f, 104f);
        renderer.SharedMaterial = Of(world).Material;
        renderer.Backdrop = true;
        obj.AddComponent<BackdropFit>();
        return obj;
    }
}
