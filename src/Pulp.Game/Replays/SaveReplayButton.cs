using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// The end panel's SAVE REPLAY: saves the round that just ended for the player to keep or share.
/// Once the file is written it reads REPLAY SAVED, so the save shows where it was pressed even
/// where the window leaves the card no room beside the panel.
/// </summary>
internal sealed class SaveReplayButton : Behaviour
{
    private Text? _label;
    private int _savedBefore;
    private bool _pressed;

    public static SceneObject AddTo(Transform row, Vector2 size, AudioSource clicks)
    {
        var world = row.SceneObject.World;
        var button = UiKit.Button(row, "SaveReplayButton", UiKit.Centre, Vector2.Zero, size, "SAVE REPLAY", MenuLook.ButtonColor, 46f);
        var feedback = button.SceneObject.AddComponent<SaveReplayButton>();
        feedback._label = button.SceneObject.GetComponentInChildren<Text>();
        PauseMenuBuilder.Clicked(button, clicks, () =>
        {
            feedback._savedBefore = ReplaySaves.Of(world).Saved;
            feedback._pressed = ReplayShelf.Of(world).SaveLastRound();
        });
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    protected override void Update()
    {
        if (_pressed && ReplaySaves.Of(World).Saved > _savedBefore && _label is not null)
        {
            _pressed = false;
            LocalizedText.Set(_label, ReplayTextKeys.ReplaySaved);
        }
    }
}
