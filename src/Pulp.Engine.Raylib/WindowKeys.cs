using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>The keys the window keeps for itself: F11 or Alt+Enter for fullscreen. Escape is left to the game.</summary>
internal static class WindowKeys
{
    /// <summary>Whether the frame just run asked for fullscreen (or for leaving it).</summary>
    public static bool FullscreenAsked(InputState keys) =>
        // Alt let go in the same frame as Enter went down still counts: a quick chord often lands so.
        keys.GetKeyDown(Key.F11)
        || (keys.GetKeyDown(Key.Enter) && (AltDown(keys, Key.LeftAlt) || AltDown(keys, Key.RightAlt)));

    public static void ToggleFullscreen()
    {
        // Borderless keeps the desktop's mode: no display mode switch, quick to leave again.
        RL.ToggleBorderlessWindowed();
    }

    private static bool AltDown(InputState keys, Key alt) => keys.GetKey(alt) || keys.GetKeyUp(alt);
}
