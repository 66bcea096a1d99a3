using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The settings panel's SERVER row: the address set with --server under its caption, and a switch
/// that turns sending and the server's boards on and off. With no server set it says how to set one.
/// </summary>
public sealed class ServerSwitch : Behaviour
{
    public Slider? slider;
    public Text? note;

    public void Toggle()
    {
        if (ServerSocialService.Of(World) is null)
        {
            return;
        }

        World.Store.SetInt(ServerSetup.OffKey, ServerSetup.IsOn(World) ? 1 : 0);
        ServerSetup.Apply(World);
        Show();
    }

    protected override void Start()
    {
        // Nothing to switch without a server: the row only says how to set one, and the keyboard passes it by.
        if (GetComponent<Button>() is { } row)
        {
            row.Interactable = ServerSocialService.Of(World) is not null;
        }

        Show();
    }

    private void Show()
    {
        slider?.SetValueWithoutNotify(ServerSetup.IsOn(World) ? 1f : 0f);
        if (note is null)
        {
            return;
        }

        note.SceneObject.SetActive(true);
        if (ServerSocialService.Of(World) is { } service)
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
