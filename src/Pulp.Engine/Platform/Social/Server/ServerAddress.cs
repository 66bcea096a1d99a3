using System.Diagnostics.CodeAnalysis;
using System.Net;

namespace Pulp.Engine;

/// <summary>
/// Checks a leaderboard server's address: https with a host, or plain http only to this computer
/// (localhost or a loopback address), since a token sent in the clear over a network is as good
/// as published. No user info, query or fragment; the path, if any, is the API's base.
/// </summary>
public static class ServerAddress
{
    /// <summary>Parses <paramref name="text"/>; on refusal <paramref name="refusal"/> is one line saying why.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address, out string refusal)
    {
        address = null;
        refusal = string.Empty;
        var given = text?.Trim() ?? string.Empty;
        if (!Uri.TryCreate(given, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            refusal = $"The server address must be a web address such as https://pulp.example.org, not '{Shown(given)}'.";
            return false;
        }

        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            // What was typed may hold a password: only the host goes back.
            refusal = $"The server address must not carry a user name, a query or a fragment (server {uri.Host}).";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            refusal = $"The server address must use https; plain http is only for this computer (localhost, 127.0.0.1, [::1]), not '{uri.Host}'.";
            return false;
        }

        // A base path always ends with a slash, so relative API paths go below it.
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        address = new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
        return true;
    }

    /// <summary>The address as it is shown to the player: scheme, host and port, no trailing slash.</summary>
    public static string Display(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var text = address.GetLeftPart(UriPartial.Path);
        return text.EndsWith('/') ? text[..^1] : text;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    // Only a short, printable part of what was typed goes back into the message.
    private static string Shown(string text)
    {
        var shown = text.Length > 80 ? text[..80] + "…" : text;
        foreach (var c in shown)
        {
            if (char.IsControl(c))
            {
                return "(unprintable)";
            }
        }

        return shown;
    }
}
