using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Opens an app's page in the store. On the desktop the store view is a stand-in that opens
/// the page in the browser; the game runs in no editor, so the editor messages never show here.
/// </summary>
public sealed class AppstoreHandler : Singleton<AppstoreHandler>
{
    public const string EditorMessage = "AppstoreHandler:: Cannot open Appstore in Editor.";
    public const string ClosedMessage = "AppstoreHandler:: Appstore closed.";

    /// <summary>The store view, made when the handler is created.</summary>
    public StoreView? jo;

    /// <summary>Whether the game runs inside an editor; never, on the desktop.</summary>
    public static bool IsEditor => false;

    protected override void Awake()
    {
        if (IsEditor)
        {
            World.Log.Info(EditorMessage);
            return;
        }

        jo = new StoreView(World);
        jo.Closed += appstoreClosed;
    }

    protected override void OnDestroy()
    {
        if (jo is not null)
        {
            jo.Closed -= appstoreClosed;
        }

        base.OnDestroy();
    }

    public void openAppInStore(string appID)
    {
        ArgumentNullException.ThrowIfNull(appID);
        if (IsEditor || jo is null)
        {
            World.Log.Info(EditorMessage);
            return;
        }

        // The identifier is one path segment of the link, whatever it holds.
        jo.OpenInAppStore(MyConstant.linkStoreAppPrefix + Uri.EscapeDataString(appID));
    }

    public void appstoreClosed() => World.Log.Info(ClosedMessage);
}
