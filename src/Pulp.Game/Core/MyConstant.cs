using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The store links and the language key. The links are the game's configuration: change them here only.</summary>
public sealed class MyConstant : Component
{
    public const string linkRate = "https://store.pulpgame.app/apps/pulp/rate";
    public const string linkMoreGame = "https://store.pulpgame.app/developers/pulp-studio";
    public const string linkShareApp = "https://store.pulpgame.app/apps/pulp";
    public const string Key_Language = "Key_Language";

    /// <summary>The store's page of an app is this followed by the app's identifier.</summary>
    public const string linkStoreAppPrefix = "https://store.pulpgame.app/apps/";
}
