using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// What the fader's cover shows while it hides a scene change: the chosen background, cropped to
/// the window's shape, and the name of the scene on the way, so a cut never reads as a black screen.
/// Follows the cover's alpha, so it comes and goes with the cover on both of the fader's paths.
/// </summary>
public sealed class FaderCaption : Behaviour
{
    public RawImage? cover;
    public Text? title;
    public Graphic? shade;

    /// <summary>The cover's alpha below which the name is not shown.</summary>
    public const float NameFrom = 0.6f;

    /// <summary>The name the cover shows now ("" for none).</summary>
    public string Title => title?.Value ?? string.Empty;

    /// <summary>Puts the chosen background and the name of the scene with this build index on the cover.</summary>
    public void Prepare(int buildIndex)
    {
        if (cover is not null)
        {
            cover.Texture = DojoBackdrop.Of(World).Material.MainTexture ?? cover.Texture;
            Crop();
        }

        if (title is not null)
        {
            // In the player's language: the names are the tables' English words.
            var name = SceneTitles.Of(buildIndex);
            LocalizedText.Clear(title);
            title.Value = name;
            UiKit.Localize(title, name);

            title.Color = SceneTitles.ColorOf(buildIndex);
        }

        Follow();
    }

    protected override void Update() => Follow();

    /// <summary>The caption takes the cover's alpha: called when the fader cuts, and each frame for its cross-fade.</summary>
    public void Follow()
    {
        // The name is gone before the cover turns see-through, so it never reads over the scene's own texts.
        var shown = cover is null ? 0f : Math.Clamp((cover.DrawColor.A - NameFrom) / (1f - NameFrom), 0f, 1f);
        if (title is not null)
        {
            title.RenderAlpha = shown;
        }

        if (shade is not null)
        {
            shade.RenderAlpha = shown;
        }
    }

    /// <summary>The middle of the picture at the window's shape, as the stage's backdrop shows it.</summary>
    private void Crop()
    {
        var screen = Screen.Of(World);
        var texture = cover!.Texture;
        if (texture is null || screen.Height <= 0)
        {
            return;
        }

        var windowAspect = screen.Width / (float)screen.Height;
        var pictureAspect = texture.Width / (float)texture.Height;
        var w = Math.Min(1f, windowAspect / pictureAspect);
        var h = Math.Min(1f, pictureAspect / windowAspect);
        cover.UvRect = new Rect((1f - w) / 2f, (1f - h) / 2f, w, h);
    }
}

/// <summary>The names the fader's cover gives the scenes: the menu's mode labels and the main menu.</summary>
internal static class SceneTitles
{
    /// <summary>The same words as the panel's button.</summary>
    public const string MainMenu = "MAIN MENU";

    public static string Of(int buildIndex)
    {
        foreach (var choice in MainMenuBuilder.Choices)
        {
            if (choice.SceneIndex == buildIndex)
            {
                return choice.Label;
            }
        }

        return buildIndex == ScreenFaderSingleton.MainMenuIndex ? MainMenu : string.Empty;
    }

    public static Color ColorOf(int buildIndex)
    {
        foreach (var choice in MainMenuBuilder.Choices)
        {
            if (choice.SceneIndex == buildIndex)
            {
                return choice.Color;
            }
        }

        return MenuLook.TitleColor;
    }
}
