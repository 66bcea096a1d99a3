namespace Pulp.Engine;

/// <summary>
/// The window's size, where the program may change it: the window backend registers one; headless
/// there is none. Used to give a replay the shape of the window it was recorded in.
/// </summary>
public interface IWindowShaper
{
    /// <summary>The largest client area the window may take, in the pixels <see cref="Screen"/> counts.</summary>
    (int Width, int Height) Largest { get; }

    /// <summary>
    /// Asks for a client area of this many pixels; false when the window cannot change now
    /// (fullscreen, maximised). The new size shows in <see cref="Screen"/> once the system applied it.
    /// </summary>
    bool TryResize(int width, int height);
}
