namespace Pulp.Engine;

/// <summary>Why a house ad did not load.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size; <see cref="SmartBanner"/> spans the screen's width at a height the network picks.</summary>
public enum AdSize
{
    SmartBanner,
}
