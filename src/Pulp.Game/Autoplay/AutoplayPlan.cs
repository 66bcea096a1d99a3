using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// What the bot picks in the menus over a run: the mode of the game scene the run started in, if
/// it started in one, else Classic, Arcade and Relax in turn; at a round's end restart and main
/// menu in turn, restart first.
/// </summary>
public sealed class AutoplayPlan
{
    private static readonly GameModes[] Turns = [GameModes.Classic, GameModes.Arcade, GameModes.Relax];

    private readonly World world;
    private int nextMode;
    private int roundEnds;

    private AutoplayPlan(World world) => this.world = world;

    public static AutoplayPlan Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var plan = world.Services.Get<AutoplayPlan>();
        if (plan is null)
        {
            plan = new AutoplayPlan(world);
            world.Services.Set(plan);
        }

        return plan;
    }

    public GameModes NextMode()
    {
        if (StartedIn() is { } mode)
        {
            return mode;
        }

        var m = Turns[nextMode % Turns.Length];
        nextMode++;
        return m;
    }

    /// <summary>True for restart, false for the main menu.</summary>
    public bool RestartNext() => roundEnds++ % 2 == 0;

    private GameModes? StartedIn()
    {
        var scenes = MenuStats.Of(world).Scenes;
        if (scenes.Count == 0)
        {
            return null;
        }

        foreach (var choice in MainMenuBuilder.Choices)
        {
            if (world.Scenes.BuildList.Find(choice.SceneIndex)?.Name == scenes[0])
            {
                return choice.Mode;
            }
        }

        return null;
    }
}
