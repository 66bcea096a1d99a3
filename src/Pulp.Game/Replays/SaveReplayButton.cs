using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>The end panel's SAVE REPLAY: saves the round that just ended for the player to keep or share.</summary>
internal static class SaveReplayButton
{
    public static SceneObject AddTo(Transform row, Vector2 size, AudioSource clicks)
    {
        var world = row.SceneObject.World;
        var button = UiKit.Button(row, "SaveReplayButton", UiKit.Centre, Vector2.Zero, size, "SAVE REPLAY", MenuLook.ButtonColor, 46f);
        PauseMenuBuilder.Clicked(button, clicks, () => ReplayShelf.Of(world).SaveLastRound());
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }
}
