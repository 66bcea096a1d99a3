/*
 * Holds the game's achievement records and the thresholds two of them are named for, and finds a
 * record by its identifier with a linear scan over one shared array.
 */
namespace Pulp.Game;

/// <summary>One achievement the game posts: its identifier with the social service and what the toast says.</summary>
public sealed record Achievement(string Id, string Title, string Description);

/// <summary>The game's achievements.</summary>
public static class Achievements
{
    /// <summary>
    /// HundredFruit's description spells this number out as text, so the two have to change
    /// together.
    /// </summary>
    public const int FruitInOneRound = 100;
    public const int CleanClassicPoints = 50;

    public static readonly Achievement FirstCombo = new("pulp.achievement.first_combo", "FIRST COMBO", "Three fruit or more in one swipe");
    public static readonly Achievement HundredFruit = new("pulp.achievement.hundred_fruit", "FRUIT STORM", "100 fruit cut in one round");
    public static readonly Achievement CleanClassic = new("pulp.achievement.clean_classic", "STEADY HAND", "50 points in Classic without a miss");
    public static readonly Achievement FrenzyCombo = new("pulp.achievement.frenzy_combo", "FRENZY FEAST", "A combo during a frenzy");

    /// <summary>
    /// Static initialisers run in textual order, so this array must stay below the four records or
    /// it would capture nulls.
    /// </summary>
    public static readonly Achievement[] All = [FirstCombo, HundredFruit, CleanClassic, FrenzyCombo];

    /// <summary>
    /// The match is exact and case-sensitive; an unknown identifier gives null.
    /// </summary>
    public static Achievement? Find(string id)
    {
        foreach (var a in All)
        {
            if (a.Id == id)
            {
                return a;
            }
        }

        return null;
    }
}
