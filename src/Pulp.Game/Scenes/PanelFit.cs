using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Fits the settings panel to what it shows. Its rows stack from the top, so a pause, which has no
/// round results, closes up under its title instead of keeping their empty band; a finished round
/// has SAVE REPLAY where RESUME was (none after a demo round, which leaves no replay, so the
/// other two big buttons move together to the middle). The panel then takes
/// the rows' height, and its <see cref="ScaleToFit"/> keeps it inside the window.
/// </summary>
public sealed class PanelFit : Behaviour
{
    /// <summary>Distance between the centres of neighbouring big buttons.</summary>
    public const float ButtonSpacing = 350f;

    public RectTransform? panel;
    public Image? backdrop;
    public RowStack? rows;
    public RectTransform? resume;
    public RectTransform? restart;
    public RectTransform? mainMenu;
    public RectTransform? saveReplay;
    public float width;

    public void Fit(bool roundOver)
    {
        resume?.SceneObject.SetActive(!roundOver);
        var save = roundOver && !AttractMode.DemoIsOn(World) ? saveReplay : null;
        saveReplay?.SceneObject.SetActive(save is not null);
        var height = rows?.Layout() ?? 0f;
        if (panel is not null)
        {
            panel.SizeDelta = new Vector2(width, height);
            panel.GetComponent<ScaleToFit>()?.Fit();
        }

        if (backdrop is not null && panel is not null)
        {
            backdrop.Sprite = UiKit.Rounded(panel.SizeDelta);
        }

        var lead = roundOver ? save : resume;
        var first = lead is null ? -ButtonSpacing / 2f : -ButtonSpacing;
        if (lead is not null)
        {
            lead.AnchoredPosition = new Vector2(first, 0f);
            first += ButtonSpacing;
        }

        restart?.AnchoredPosition = new Vector2(first, 0f);
        mainMenu?.AnchoredPosition = new Vector2(first + ButtonSpacing, 0f);
    }
}
