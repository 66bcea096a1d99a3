/*
 * Holds the style sheet as a constant string, which PageEndpoints serves at /site.css and
 * Html.Start links from each page. Its class names (num, name, empty, seed, home) are the ones
 * written in the page markup, so rename them in both places.
 */
namespace Pulp.Server.Web;

/// <summary>The pages' one style sheet: the game's warm wood and juice colours, readable on a phone.</summary>
public static class SiteCss
{
    /// <summary>
    /// Sections sit in a wrapping flex row with a 300px basis, so they stack in one column on a
    /// narrow screen. The h1 is a sibling of the sections inside main, and its full-width basis
    /// keeps it on a row of its own.
    /// </summary>
    public const string Text = """
        :root { --wood: #3b2416; --plank: #5a3a24; --juice: #f7b733; --leaf: #7bc043; --ink: #fdf3e3; }
        * { box-sizing: border-box; }
        body { margin: 0; background: var(--wood); color: var(--ink); font: 16px/1.4 system-ui, sans-serif; }
        header { padding: 12px 20px; background: #2a180e; border-bottom: 3px solid var(--juice); }
        header .home { color: var(--juice); font-weight: 800; font-size: 28px; letter-spacing: 3px; text-decoration: none; }
        header span { color: #d8c3a5; margin-left: 8px; }
        main { display: flex; flex-wrap: wrap; gap: 20px; padding: 20px; }
        section { background: var(--plank); border-radius: 10px; padding: 12px 16px; min-width: 280px; flex: 1 1 300px; }
        h1, h2 { margin: 4px 0 10px; color: var(--juice); }
        h1 { flex-basis: 100%; overflow-wrap: anywhere; }
        table { width: 100%; border-collapse: collapse; }
        th, td { text-align: left; padding: 4px 6px; border-bottom: 1px solid #6e4a30; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        td.name { overflow-wrap: anywhere; }
        a { color: var(--leaf); }
        p.empty { color: #d8c3a5; font-style: italic; }
        .seed { color: #d8c3a5; font-size: 14px; }
        """;
}
