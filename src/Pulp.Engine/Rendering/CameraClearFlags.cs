namespace Pulp.Engine;

/// <summary>What a camera clears in its part of the screen before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (the background colour) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what the cameras before it drew.</summary>
    Depth,

    Nothing,
}
