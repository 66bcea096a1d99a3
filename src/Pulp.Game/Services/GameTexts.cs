using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Every text the game shows, in the run's language: one table per language of the popup's list
/// (embedded, "key TAB text"), the language from --language, else the player's choice, else the
/// system's. A text a language lacks shows in English and is counted. One per world.
/// </summary>
public sealed class GameTexts
{
    /// <summary>The player's choice: the language index plus one, 0 (never written) for the system's.</summary>
    public const string ChosenLanguageKey = "chosenLanguage";

    private const string ResourcePrefix = "Pulp.Game.Texts.";

    private readonly Dictionary<string, string>[] _tables = new Dictionary<string, string>[PopupLanguages.Codes.Count];
    private readonly Dictionary<string, string> _keyOfEnglish = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<LocalizedText> _shown = [];
    private readonly Dictionary<(string Key, long First, long Second), string> _prepared = [];
    private int _preparedVersion;
    private readonly World _world;
    private int _pruneAt = 64;

    private GameTexts(World world)
    {
        _world = world;
        for (var i = 0; i < _tables.Length; i++)
        {
            _tables[i] = Load(PopupLanguages.Codes[i]);
        }

        foreach (var (key, text) in English)
        {
            _keyOfEnglish.TryAdd(text, key);
        }

        LanguageIndex = StartLanguage(world);
    }

    /// <summary>Index of the language in use in the popup's list.</summary>
    public int LanguageIndex { get; private set; }

    /// <summary>Code of the language in use ("de", "th-TH").</summary>
    public string Language => PopupLanguages.Codes[LanguageIndex];

    /// <summary>Bumps whenever the language changes, so a text knows it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Texts shown this run without a translation in the language they were shown in.</summary>
    public int MissingTexts => _missing.Count;

    public IReadOnlyDictionary<string, string> English => _tables[PopupLanguages.English];

    /// <summary>Raised after the language changed and every localised text took its new value.</summary>
    public event Action<GameTexts>? Changed;

    /// <summary>The key's text in the language in use; English (counted as missing) when it has none.</summary>
    public string this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_tables[LanguageIndex].TryGetValue(key, out var text))
            {
                return text;
            }

            _missing.Add(Language + "/" + key);
            return English.TryGetValue(key, out var english) ? english : key;
        }
    }

    public static GameTexts Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new GameTexts(w));
    }

    /// <summary>One language's whole table, by its index in the popup's list.</summary>
    public IReadOnlyDictionary<string, string> Table(int languageIndex) => _tables[languageIndex];

    /// <summary>The key's text in a language of the list, or null when that table lacks it.</summary>
    public string? In(int languageIndex, string key) =>
        languageIndex >= 0 && languageIndex < _tables.Length && _tables[languageIndex].TryGetValue(key, out var text) ? text : null;

    /// <summary>The key whose English text this is, or null.</summary>
    public string? KeyOf(string english) => _keyOfEnglish.GetValueOrDefault(english);

    /// <summary>The key's text with its numbers put in, for texts such as "RANK #{0}".</summary>
    public string Format(string key, long value) => string.Format(CultureInfo.InvariantCulture, this[key], value);

    public string Format(string key, long first, long second) =>
        _preparedVersion == Version && _prepared.TryGetValue((key, first, second), out var ready)
            ? ready
            : string.Format(CultureInfo.InvariantCulture, this[key], first, second);

    /// <summary>
    /// Formats the text ahead, so showing it later (at a round's end) builds no string in play.
    /// Forgotten when the language changes.
    /// </summary>
    public void Prepare(string key, long first, long second)
    {
        if (_preparedVersion != Version)
        {
            _prepared.Clear();
            _preparedVersion = Version;
        }

        _prepared.TryAdd((key, first, second), string.Format(CultureInfo.InvariantCulture, this[key], first, second));
    }

    /// <summary>A text with letters that the tables do not know, shown as it is: counted as untranslated.</summary>
    public void NoteUntranslated(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (NeedsTranslation(text))
        {
            _missing.Add(Language + "/\"" + text + "\"");
        }
    }

    /// <summary>Whether a text is words rather than numbers, signs or a single letter.</summary>
    public static bool NeedsTranslation(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var letters = 0;
        foreach (var c in text)
        {
            if (char.IsLetter(c) && ++letters > 1)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player picks a language: kept for later runs, and every text changes at once.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= _tables.Length)
        {
            return;
        }

        _world.Store.SetInt(ChosenLanguageKey, index + 1);
        _world.Store.SetInt(MyConstant.Key_Language, index);
        Use(index);
        LocalizationManager.Of(_world).ChangeLanguage(Language);
    }

    /// <summary>Switches the run's language (not stored) and updates every localised text.</summary>
    public void Use(int index)
    {
        if (index < 0 || index >= _tables.Length || index == LanguageIndex)
        {
            return;
        }

        LanguageIndex = index;
        Version++;
        _shown.RemoveAll(static t => t.IsDestroyed);
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            _shown[i].Apply();
        }

        Changed?.Invoke(this);
    }

    /// <summary>Localised texts the service keeps up to date (destroyed ones may linger until the next prune).</summary>
    internal int Following => _shown.Count;

    internal void Add(LocalizedText text)
    {
        // A text destroyed before it ever woke is never told; such ones are dropped as the list grows.
        if (_shown.Count >= _pruneAt)
        {
            _shown.RemoveAll(static t => t.IsDestroyed);
            _pruneAt = (_shown.Count * 2) + 64;
        }

        _shown.Add(text);
    }

    // By reference, from the end: no comparer to make at the first text destroyed in play (a banner's).
    internal void Remove(LocalizedText text)
    {
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_shown[i], text))
            {
                _shown.RemoveAt(i);
                return;
            }
        }
    }

    private int StartLanguage(World world)
    {
        var asked = world.Services.Get<RunControl>()?.Language;
        if (asked is not null)
        {
            return PopupLanguages.IndexForCode(asked) ?? PopupLanguages.English;
        }

        return Chosen(world.Store) ?? PopupLanguages.IndexFor(DeviceLanguage.Of(world));
    }

    /// <summary>The language the player picked on the settings panel, or null when they never did.</summary>
    public static int? Chosen(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var chosen = store.GetInt(ChosenLanguageKey) - 1;
        return chosen >= 0 && chosen < PopupLanguages.Codes.Count ? chosen : null;
    }

    private static Dictionary<string, string> Load(string code)
    {
        var name = ResourcePrefix + code + ".tsv";
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The text table {name} is missing from the game.");
        using var reader = new StreamReader(stream);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab <= 0 || tab == line.Length - 1 || line.IndexOf('\t', tab + 1) >= 0)
            {
                throw new FormatException($"Line {number} of {name} is not 'key<TAB>text'.");
            }

            table[line[..tab]] = line[(tab + 1)..].Replace("\\n", "\n", StringComparison.Ordinal);
        }

        return table;
    }
}
