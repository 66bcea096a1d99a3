namespace Pulp.Game;

/// <summary>What a cut is worth on top of its own point, by its place in the combo window.</summary>
public static class ComboRules
{
    public const int FirstComboCut = 3;
    public const int LastComboCut = 9;

    public static bool IsCombo(int cutsInWindow) => cutsInWindow is >= FirstComboCut and <= LastComboCut;

    /// <summary>The bonus the latest cut adds: its count from the third to the ninth cut, else nothing.</summary>
    public static int BonusFor(int cutsInWindow) => IsCombo(cutsInWindow) ? cutsInWindow : 0;
}
