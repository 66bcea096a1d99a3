/*
 * Collects one HTML page in a string builder, with each method appending its piece and returning
 * the same object so calls chain. Start goes first, because it opens the head, body and main that
 * ToString closes; what callers append between them lands inside main. Raw copies markup
 * unencoded, so it suits only markup the program wrote itself.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Pulp.Server.Web;

/// <summary>Builds a page; every value from outside goes through <see cref="Text"/> or <see cref="Attr"/>, which encode it.</summary>
public sealed class Html
{
    private readonly StringBuilder _page = new();

    public Html Raw(string markup)
    {
        _page.Append(markup);
        return this;
    }

    public Html Text(string? text)
    {
        _page.Append(HtmlEncoder.Default.Encode(text ?? ""));
        return this;
    }

    /// <summary>
    /// Digits are grouped, so 1234567 shows as 1,234,567; a number that must stay ungrouped has to
    /// come in as a string.
    /// </summary>
    public Html Text(long number) => Raw(number.ToString("N0", CultureInfo.InvariantCulture));

    /// <summary>A quoted attribute value.</summary>
    public Html Attr(string value)
    {
        // The quotes are written here, so the markup before it ends at the equals sign, as in id=.
        _page.Append('"').Append(HtmlEncoder.Default.Encode(value)).Append('"');
        return this;
    }

    public Html Start(string title)
    {
        Raw("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Raw("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Raw("<link rel=\"stylesheet\" href=\"/site.css\"><title>").Text(title).Raw("</title></head><body>")
            .Raw("<header><a class=\"home\" href=\"/\">PULP</a> <span>leaderboards</span></header><main>");
        return this;
    }

    /// <summary>
    /// The closing tags join the returned string, not the builder, so a second call gives the same
    /// page.
    /// </summary>
    public override string ToString() => _page + "</main></body></html>\n";
}
