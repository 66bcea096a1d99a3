using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Fits the settings panel to what it shows. A pause has no round results, so the panel closes up
/// under its title instead of keeping their empty band; a finished round has no RESUME, so the
/// other two big buttons move together to the middle.
/// </summary>
public sealed class PanelFit : Behaviour
{
    /// <summary>Height of the results band left out while paused, in reference units.</summary>
    public const float ResultsBand = 160f;

    /// <summary>Distance between the centres of neighbouring big buttons.</summary>
    public const float ButtonSpacing = 350f;

    public RectTransform? panel;
    public Image? backdrop;
    public RectTransform? content;
    public RectTransform? title;
    public RectTransform? resume;
    public RectTransform? restart;
    public RectTransform? mainMenu;
    public Vector2 fullSize;
    public float titleY;
    public float buttonsY;

    public void Fit(bool roundOver)
    {
        var cut = roundOver ? 0f : ResultsBand;
        if (panel is not null)
        {
            panel.SizeDelta = new Vector2(fullSize.X, fullSize.Y - cut);
        }

        if (backdrop is not null && panel is not null)
        {
            backdrop.Sprite = UiKit.Rounded(panel.SizeDelta);
        }

        // The content keeps its own coordinates; lifting it by half the cut centres it in the shorter panel.
        if (content is not null)
        {
            content.AnchoredPosition = new Vector2(0f, cut / 2f);
        }

        if (title is not null)
        {
            title.AnchoredPosition = new Vector2(0f, titleY - cut);
        }

        resume?.SceneObject.SetActive(!roundOver);
        var first = roundOver ? -ButtonSpacing / 2f : -ButtonSpacing;
        if (resume is not null && !roundOver)
        {
            resume.AnchoredPosition = new Vector2(first, buttonsY);
            first += ButtonSpacing;
        }

        if (restart is not null)
        {
            restart.AnchoredPosition = new Vector2(first, buttonsY);
        }

        if (mainMenu is not null)
        {
            mainMenu.AnchoredPosition = new Vector2(first + ButtonSpacing, buttonsY);
        }
    }
}
