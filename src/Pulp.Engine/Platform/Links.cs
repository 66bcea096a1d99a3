namespace Pulp.Engine;

/// <summary>
/// Opening web links from the game: only absolute https links without spaces or control
/// characters pass, and they go to the run's <see cref="ILinkOpener"/>. A run without one
/// (tests, headless) logs what it would have opened and reports it in <see cref="LinkFailures"/>.
/// </summary>
public static class Links
{
    /// <summary>True for an absolute https link with a host and nothing an opener could misread.</summary>
    public static bool IsSafe(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > 2000)
        {
            return false;
        }

        foreach (var c in link)
        {
            if (c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        return Uri.TryCreate(link, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0;
    }

    /// <summary>Opens the link if it is safe; returns whether it was handed on.</summary>
    public static bool Open(World world, string link)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!IsSafe(link))
        {
            world.Log.Warning($"Not opening '{link}': only https links from the game's configuration are opened.");
            return false;
        }

        var opener = world.Services.Get<ILinkOpener>();
        if (opener is null)
        {
            world.Log.Info($"No link opener in this run; would open {link}");
            LinkFailures.Of(world).Report(link);
            return false;
        }

        opener.Open(link);
        return true;
    }
}
