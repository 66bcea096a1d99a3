using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>Hands the game a recorded frame's input through the normal input path, in the view's pixels.</summary>
internal sealed class ReplayInput : IInputSource
{
    public ReplayFrame Frame { get; set; }

    /// <summary>The window's view when it keeps its own size: the pointer is put on it by its share of the view.</summary>
    public Screen? View { get; set; }

    public void Poll(InputSnapshot snapshot)
    {
        var f = Frame;
        snapshot.MousePosition = View is { } view
            ? PointerGrid.ToPixels(f.X, f.Y, view.Width, view.Height)
            : PointerGrid.ToPixels(f.X, f.Y, f.Width, f.Height);
        snapshot.MouseButtons = f.HeldButtons;
        snapshot.MouseClicks = f.ClickedButtons;
        snapshot.HeldKeys = f.Keys;
    }
}
