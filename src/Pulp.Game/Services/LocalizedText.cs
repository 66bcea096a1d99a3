using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Keeps a text in the run's language: its key's text (with up to two numbers put in), set again
/// whenever the language changes and whenever the text shows after a change it missed.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private GameTexts? _texts;
    private Text? _text;
    private string _key = string.Empty;
    private int _arguments;
    private long _first;
    private long _second;
    private int _appliedVersion = -1;
    private bool _registered;

    public string Key => _key;

    /// <summary>The text's behaviour, added now if it has none: a text first given a key in play then adds nothing.</summary>
    public static LocalizedText For(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
    }

    /// <summary>Gives the text this key (and numbers), adding the behaviour the first time.</summary>
    public static LocalizedText Set(Text text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        var localized = For(text);
        localized.Show(key, 0, 0, 0);
        return localized;
    }

    public static LocalizedText Set(Text text, string key, long value)
    {
        ArgumentNullException.ThrowIfNull(text);
        var localized = For(text);
        localized.Show(key, 1, value, 0);
        return localized;
    }

    public static LocalizedText Set(Text text, string key, long first, long second)
    {
        ArgumentNullException.ThrowIfNull(text);
        var localized = For(text);
        localized.Show(key, 2, first, second);
        return localized;
    }

    /// <summary>Empties the text; it no longer follows a key.</summary>
    public static void Clear(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.GetComponent<LocalizedText>() is { } localized)
        {
            localized._key = string.Empty;
        }

        text.Value = string.Empty;
    }

    protected override void Awake() => Bind();

    protected override void OnEnable()
    {
        if (_texts is not null && _appliedVersion != _texts.Version)
        {
            Apply();
        }
    }

    protected override void OnDestroy()
    {
        _texts?.Remove(this);
        _registered = false;
    }

    /// <summary>Writes the key's text in the language in use.</summary>
    public void Apply()
    {
        Bind();
        if (_texts is null || _text is null || _key.Length == 0 || IsDestroyed)
        {
            return;
        }

        _appliedVersion = _texts.Version;
        _text.Value = _arguments switch
        {
            0 => _texts[_key],
            1 => _texts.Format(_key, _first),
            _ => _texts.Format(_key, _first, _second),
        };
    }

    // A component added to an inactive object wakes later; its first key is set before that.
    private void Bind()
    {
        if (!_registered && !IsDestroyed)
        {
            _registered = true;
            _texts = GameTexts.Of(World);
            _texts.Add(this);
            _text = GetComponent<Text>();
        }
    }

    private void Show(string key, int arguments, long first, long second)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (key == _key && arguments == _arguments && first == _first && second == _second && _texts is not null && _appliedVersion == _texts.Version)
        {
            return;
        }

        _key = key;
        _arguments = arguments;
        _first = first;
        _second = second;
        Apply();
    }
}
