namespace Pulp.Engine;

/// <summary>An opener that only remembers what it was asked to open, for tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string link) => _opened.Add(link);
}
