using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The settings panel's SERVER row: the address in use under its caption (or an invitation to set
/// one, or why the last one typed was refused), and whether it is switched on. A click opens the
/// address card, where the address is typed and the server switched off and on.
/// </summary>
public sealed class ServerSwitch : Behaviour
{
    public Slider? slider;
    public Text? note;

    private ServerAddressCard? _card;
    private int _shownClosings = -1;

    /// <summary>Opens the address card.</summary>
    public void Edit() => _card?.Open();

    /// <summary>Turns sending and the server's boards off and on, as the card's TURN OFF and TURN ON do.</summary>
    public void Toggle()
    {
        ServerSetup.Toggle(World);
        Show();
    }

    protected override void Start()
    {
        _card = ServerAddressCard.Of(World);
        Show();
    }

    protected override void Update()
    {
        // The card closed since the row last looked: a new address, a switch, or a refusal to show.
        if (_card is { } card && card.Closings != _shownClosings)
        {
            Show();
        }
    }

    private void Show()
    {
        var card = _card;
        _shownClosings = card?.Closings ?? 0;
        slider?.SetValueWithoutNotify(ServerSetup.IsOn(World) ? 1f : 0f);
        if (note is null)
        {
            return;
        }

        note.SceneObject.SetActive(true);
        if (card?.Refused is not null)
        {
            LocalizedText.Set(note, TextKeys.ServerRefused);
        }
        else if (ServerSocialService.Of(World) is { } service)
        {
            LocalizedText.Clear(note);
            note.Value = service.DisplayAddress;
        }
        else
        {
            LocalizedText.Set(note, TextKeys.ServerNotSet);
        }
    }
}
