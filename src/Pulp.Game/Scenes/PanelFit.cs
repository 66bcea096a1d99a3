using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Fits the settings panel to what it shows. Its rows stack from the top, so a pause, which has no
/// round results, closes up under its title instead of keeping their empty band; a finished round
/// has no RESUME, so the other two big buttons move together to the middle. The panel then takes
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
    public float width;

    public void Fit(bool roundOver)
    {
        resume?.SceneObject.SetActive(!roundOver);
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

        var first = roundOver ? -ButtonSpacing / 2f : -ButtonSpacing;
        if (resume is not null && !roundOver)
        {
            resume.AnchoredPosition = new Vector2(first, 0f);
            first += ButtonSpacing;
        }

        restart?.AnchoredPosition = new Vector2(first, 0f);
        mainMenu?.AnchoredPosition = new Vector2(first + ButtonSpacing, 0f);
    }
}
