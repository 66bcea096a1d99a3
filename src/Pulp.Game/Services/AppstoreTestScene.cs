/*
 * Turns a button's name into a call on the world's AppstoreHandler, which builds the store link
 * and opens it.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The store view's test control: its "ViewApp" button shows this game's store page.</summary>
public sealed class AppstoreTestScene : Behaviour
{
    public const string ViewAppButton = "ViewApp";
    public const string EditorMessage = "AppstoreTestScene:: Cannot view app in Editor.";

    public string m_appID_IOS;
    public string m_appID_Android;

    public AppstoreTestScene()
    {
        m_appID_IOS = "pulp-ios";
        m_appID_Android = "app.pulpgame.pulp";
    }

    public void OnButtonClick(string buttonName)
    {
        // The match is case-sensitive, so "viewapp" or null does nothing.
        if (buttonName != ViewAppButton)
        {
            return;
        }

        if (AppstoreHandler.IsEditor)
        {
            World.Log.Info(EditorMessage);
            return;
        }

        // Without a handler the click is silently dropped; with one, a null identifier throws.
        AppstoreHandler.Of(World)?.openAppInStore(m_appID_Android);
    }
}
