namespace Pulp.Game;

/// <summary>The mode a game scene is built for; its value is stored and compared as an integer.</summary>
public enum GameModes
{
    Classic = 0,
    Arcade = 1,
    Relax = 2,
}
