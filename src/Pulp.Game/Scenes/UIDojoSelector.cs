using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The background arrows' targets: forward to the scene's selector, except in the start scene.</summary>
public sealed class UIDojoSelector : Behaviour
{
    public void RunChangeNext()
    {
        if (World.Scenes.ActiveIndex != ScreenFaderSingleton.StartSceneIndex && SelectDojoBackground.Of(World) is { IsDestroyed: false } selector)
        {
            selector.ChangeDojoBGNext();
        }
    }

    public void RunChangePrevious()
    {
        if (World.Scenes.ActiveIndex != ScreenFaderSingleton.StartSceneIndex && SelectDojoBackground.Of(World) is { IsDestroyed: false } selector)
        {
            selector.ChangeDojoBGPrevious();
        }
    }
}
