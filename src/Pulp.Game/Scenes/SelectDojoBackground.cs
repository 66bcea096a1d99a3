using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Steps the background through its list with wrap-around. The texture goes on the shared
/// material, so every scene shows the choice; the index is kept in the store.
/// </summary>
public sealed class SelectDojoBackground : Behaviour
{
    public static SelectDojoBackground? instance;

    public Texture2D[] bgToUse = [];
    public MeshRenderer? mRenderer;
    public Material? thisMaterial;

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

    protected override void Start()
    {
        mRenderer = GetComponent<MeshRenderer>();
        thisMaterial = mRenderer?.SharedMaterial;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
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
