using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The popup manager. Only the rate popup's entry exists so far.</summary>
public sealed class PopupManager : Behaviour
{
    public static PopupManager? instance;

    protected override void Awake() => instance ??= this;

    public void OpenRatePopup()
    {
    }
}
