using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>The window's clipboard through Raylib; only while the window is open, on the main thread.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RL.SetClipboardText(text);
    }

    public string? GetText() => RL.GetClipboardText_();
}
