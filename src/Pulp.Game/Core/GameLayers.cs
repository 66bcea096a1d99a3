namespace Pulp.Game;

/// <summary>Object layers of the game scenes.</summary>
public static class GameLayers
{
    /// <summary>Fruit, bombs and bananas: what the blade's ray cast looks for.</summary>
    public const int Sliceable = 8;
}
