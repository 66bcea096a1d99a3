using System.Text;
using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game;

/// <summary>
/// The leaderboard server's address, typed or pasted: opened from the settings panel's SERVER row.
/// While it is up the keyboard is its own (nothing under it sees a key); Enter or SAVE keeps the
/// address and starts sending to it, Escape or CANCEL leaves things as they were, TURN OFF and
/// TURN ON switch a server that is set. Every way out closes the card, valid address or not, so a
/// recorded round, whose typed letters are not kept, opens and closes it on the same frames when
/// it is watched again; an address refused is shown on the row and offered again next time.
/// </summary>
public sealed class ServerAddressCard : Behaviour
{
    public const int MaxLength = 200;

    public SceneObject? root;
    public Text? field;
    public Text? status;
    public Button? save;
    public Button? turn;
    public Button? cancel;
    public FocusScope? scope;

    private readonly StringBuilder _typed = new(MaxLength);
    private long _openedAt = -1;
    private bool _releaseNextFrame;
    private bool _shownValid = true;

    public bool IsOpen => root is { ActiveSelf: true };

    /// <summary>What is in the field now.</summary>
    public string Typed => _typed.ToString();

    /// <summary>The last address refused, offered again when the card next opens; null once one is kept.</summary>
    public string? Refused { get; private set; }

    /// <summary>Counts the card's closings, so the settings row knows when to show the outcome.</summary>
    public int Closings { get; private set; }

    public static ServerAddressCard? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<ServerAddressCard>();
    }

    public void Open()
    {
        if (IsOpen || root is null)
        {
            return;
        }

        _typed.Clear();
        _typed.Append(Refused ?? ServerSocialService.Of(World)?.DisplayAddress ?? string.Empty);
        root.SetActive(true);
        _openedAt = Time.FrameCount;
        _releaseNextFrame = false;
        World.Input.CaptureKeyboard(this);
        ShowTyped();
        ShowTurn();
        if (save is not null)
        {
            FocusNavigator.Of(World)?.Focus(save);
        }
    }

    public void Save()
    {
        if (!IsOpen)
        {
            return;
        }

        var text = _typed.ToString();
        if (ServerAddress.TryParse(text, out var address, out var refusal))
        {
            Refused = null;
            if (!ReplayViewer.ReplayIsOn(World))
            {
                ServerSetup.Use(World, address);
            }
        }
        else
        {
            Refused = text;
            World.Log.Info($"The leaderboard server address was not kept. {refusal}");
        }

        Close();
    }

    /// <summary>TURN OFF or TURN ON: the server set stays, sending stops or starts again.</summary>
    public void Turn()
    {
        if (!IsOpen)
        {
            return;
        }

        if (!ReplayViewer.ReplayIsOn(World))
        {
            ServerSetup.Toggle(World);
        }

        Close();
    }

    public void Cancel() => Close();

    protected override void Awake()
    {
        ServerAddressLayout.Build(this);
        save!.OnClick.AddListener(Save);
        turn!.OnClick.AddListener(Turn);
        cancel!.OnClick.AddListener(Cancel);
        scope!.onBack = Cancel;
        root!.SetActive(false);

        // A card left up by a scene change would hold the keyboard on a screen without the panel.
        World.Scenes.Loaded += CloseOnLoad;
    }

    protected override void OnDestroy()
    {
        World.Scenes.Loaded -= CloseOnLoad;
        World.Input.ReleaseKeyboard(this);
    }

    protected override void Update()
    {
        var input = World.Input;

        // The key that closed the card (Enter, Escape) is not also read by what lies under it.
        if (_releaseNextFrame)
        {
            _releaseNextFrame = false;
            input.ReleaseKeyboard(this);
        }

        // The key that opened it (Enter on the row) is not also the one that closes it.
        if (!IsOpen || Time.FrameCount == _openedAt)
        {
            return;
        }

        var changed = Take(input.TypedText);
        if (input.GetKeyFor(this, Key.LeftControl) || input.GetKeyFor(this, Key.RightControl))
        {
            if (input.GetKeyDownFor(this, Key.V) && Clipboard.Of(World).GetText() is { } pasted)
            {
                changed |= Take(pasted);
            }
        }

        if (changed)
        {
            ShowTyped();
        }

        if (input.GetKeyDownFor(this, Key.Enter))
        {
            Save();
        }
        else if (input.GetKeyDownFor(this, Key.Escape))
        {
            Cancel();
        }
    }

    private bool Take(ReadOnlySpan<char> text)
    {
        var taken = false;
        foreach (var c in text)
        {
            if (c == '\b' && _typed.Length > 0)
            {
                _typed.Length--;
                taken = true;
            }
            else if (!char.IsControl(c) && _typed.Length < MaxLength)
            {
                _typed.Append(c);
                taken = true;
            }
        }

        return taken;
    }

    private void ShowTyped()
    {
        // Written only when a key changed it; the bar stands for the caret.
        var typed = _typed.ToString();
        field!.Value = typed + "|";
        var valid = typed.Length == 0 || ServerAddress.TryParse(typed, out _, out _);
        if (valid != _shownValid)
        {
            _shownValid = valid;
            LocalizedText.Set(status!, valid ? ServerAddressLayout.HintKey : TextKeys.ServerRefused);
            status!.Color = valid ? ServerAddressLayout.HintColor : ServerAddressLayout.RefusedColor;
        }
    }

    private void ShowTurn()
    {
        var service = ServerSocialService.Of(World);
        turn!.SceneObject.SetActive(service is not null);
        if (service is not null && turn.GetComponentInChildren<Text>() is { } label)
        {
            LocalizedText.Set(label, ServerSetup.IsOn(World) ? TextKeys.TurnOff : TextKeys.TurnOn);
        }

        ServerAddressLayout.PlaceButtons(this, service is not null);
    }

    private void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        root!.SetActive(false);
        _releaseNextFrame = true;
        Closings++;
    }

    private void CloseOnLoad(SceneDefinition scene)
    {
        Close();
        _releaseNextFrame = false;
        World.Input.ReleaseKeyboard(this);
    }
}
