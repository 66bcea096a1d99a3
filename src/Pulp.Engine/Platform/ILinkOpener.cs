namespace Pulp.Engine;

/// <summary>
/// Hands a checked https link to whatever shows web pages on this machine. Call
/// <see cref="Links.Open"/> rather than an opener directly: it checks the link first.
/// </summary>
public interface ILinkOpener
{
    /// <summary>Opens a link that <see cref="Links.IsSafe"/> accepted; never blocks the frame.</summary>
    void Open(string link);
}
