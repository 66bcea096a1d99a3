namespace Pulp.Engine;

/// <summary>
/// Texts by key in several languages, from a table the game embeds; one manager a run
/// (<see cref="Of"/>). Changing the language raises <see cref="OnChangeLanguage"/> with the manager,
/// also when the language stays the same, so a newly shown text can fill itself in.
/// </summary>
public sealed class LocalizationManager
{
    private readonly Dictionary<string, Dictionary<string, string>> _texts = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Code of the current language; the fallback until a language is chosen.</summary>
    public string CurrentLanguage { get; private set; } = FallbackLanguage;

    /// <summary>Language whose text stands in for a key another language lacks.</summary>
    public const string FallbackLanguage = "en";

    public event Action<LocalizationManager>? OnChangeLanguage;

    public static LocalizationManager Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static _ => new LocalizationManager());
    }

    /// <summary>Adds or replaces one text.</summary>
    public void Add(string language, string key, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(text);
        if (!_texts.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _texts[language] = table;
        }

        table[key] = text;
    }

    /// <summary>
    /// Reads a table of lines "key TAB language TAB text" (blank lines and lines starting with
    /// '#' are skipped; "\n" in a text is a line break).
    /// </summary>
    public void Load(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0)
            {
                throw new FormatException($"Line {number} of the text table is not 'key<TAB>language<TAB>text'.");
            }

            Add(parts[1], parts[0], parts[2].Replace("\\n", "\n", StringComparison.Ordinal));
        }
    }

    /// <summary>Switches to a language of the table and tells the listeners; an unknown code changes nothing.</summary>
    public bool ChangeLanguage(string code)
    {
        if (string.IsNullOrEmpty(code) || !_texts.ContainsKey(code))
        {
            return false;
        }

        CurrentLanguage = code;
        OnChangeLanguage?.Invoke(this);
        return true;
    }

    /// <summary>The key's text in the current language, else in the fallback language, else the key itself.</summary>
    public string GetTextValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_texts.TryGetValue(CurrentLanguage, out var table) && table.TryGetValue(key, out var text))
        {
            return text;
        }

        return _texts.TryGetValue(FallbackLanguage, out var fallback) && fallback.TryGetValue(key, out var english) ? english : key;
    }
}
