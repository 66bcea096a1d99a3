/*
 * Switches off the texts in all three arrays, then turns one array back on by the game
 * controller's mode, which is read only when the method runs, so a later mode change needs another
 * call.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Of the three sets of score texts in a game scene, draws only the current mode's.</summary>
public sealed class ShowCutFruitUI : Behaviour
{
    public Text[] arcadeModeCutFruitText = [];
    public Text[] classicModeCutFruitText = [];
    public Text[] relaxModeCutFruitText = [];

    public void DeactivateAllAndSelectCutTextPerMode()
    {
        // All go off first, so a second call after Classic has become Arcade leaves no Classic
        // text drawn.
        SetAll(arcadeModeCutFruitText, false);
        SetAll(classicModeCutFruitText, false);
        SetAll(relaxModeCutFruitText, false);
        switch (GameController.Of(World)?.gameModes)
        {
            case GameModes.Classic:
                SetAll(classicModeCutFruitText, true);
                break;
            case GameModes.Arcade:
                SetAll(arcadeModeCutFruitText, true);
                break;
            case GameModes.Relax:
                SetAll(relaxModeCutFruitText, true);
                break;
            // Without a controller the switched value is null and lands here, leaving all three
            // sets off.
            default:
                break;
        }
    }

    protected override void Start() => DeactivateAllAndSelectCutTextPerMode();

    private static void SetAll(Text[] texts, bool on)
    {
        foreach (var text in texts)
        {
            text.Enabled = on;
        }
    }
}
