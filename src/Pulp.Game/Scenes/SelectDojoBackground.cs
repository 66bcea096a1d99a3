using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Steps the background through its list with wrap-around. The texture goes on the shared
/// material, so every scene shows the choice; the index is kept in the store.
/// </summary>
public sealed class SelectDojoBackground : Behaviour
{
    public Texture2D[] bgToUse = [];
    public MeshRenderer? mRenderer;
    public Material? thisMaterial;

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    public void ChangeDojoBGNext()
    {
        var store = World.Store;
        GameVariables.dojoBGNum += 1;
        store.SetInt(Tags.BackgroundKey, GameVariables.dojoBGNum);
        if (GameVariables.dojoBGNum > bgToUse.Length - 1)
        {
            GameVariables.dojoBGNum = 0;
            store.SetInt(Tags.BackgroundKey, 0);
        }

        Apply();
    }

    public void ChangeDojoBGPrevious()
    {
        var store = World.Store;
        GameVariables.dojoBGNum -= 1;
        store.SetInt(Tags.BackgroundKey, GameVariables.dojoBGNum);
        if (GameVariables.dojoBGNum < 0)
        {
            GameVariables.dojoBGNum = bgToUse.Length - 1;
            store.SetInt(Tags.BackgroundKey, GameVariables.dojoBGNum);
        }

        Apply();
    }

    /// <summary>The world's background selector: the latest main menu's.</summary>
    public static SelectDojoBackground? Of(World world) => WorldSlot<SelectDojoBackground>.Of(world);

    protected override void Start()
    {
        mRenderer = GetComponent<MeshRenderer>();
        thisMaterial = mRenderer?.SharedMaterial;
        WorldSlot<SelectDojoBackground>.Claim(this);
    }

    protected override void OnDestroy()
    {
        WorldSlot<SelectDojoBackground>.Release(this);
    }

    private void Apply()
    {
        // A stale index beyond a shorter list (a backward step from past the end) keeps the picture as it is.
        var i = GameVariables.dojoBGNum;
        if (thisMaterial is not null && i >= 0 && i < bgToUse.Length)
        {
            thisMaterial.MainTexture = bgToUse[i];
        }
    }
}
