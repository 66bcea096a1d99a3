namespace Pulp.Engine;

/// <summary>The system clipboard. The window host registers the real one; without one, <see cref="Clipboard.Of"/> gives a recording stand-in.</summary>
public interface IClipboard
{
    /// <summary>Puts text on the clipboard; called on the main thread.</summary>
    void SetText(string text);

    /// <summary>The text on the clipboard, or null when it holds none; called on the main thread.</summary>
    string? GetText();
}

/// <summary>A clipboard that only remembers what it was given: headless runs and tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    public IReadOnlyList<string> Texts => _texts;

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _texts.Add(text);
    }

    public string? GetText() => _texts.Count > 0 ? _texts[^1] : null;
}

public static class Clipboard
{
    /// <summary>The run's clipboard: the registered one, else a recording stand-in kept for the world.</summary>
    public static IClipboard Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<IClipboard>() ?? world.Services.GetOrAdd(0, static _ => new RecordingClipboard());
    }
}
