namespace Engine;

/// <summary>What a camera clears in its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the viewport with the background colour (and clear depth).</summary>
    SolidColor,

    /// <summary>Keep the colour drawn so far (cameras of lower depth show through); clear depth only.</summary>
    DepthOnly,

    /// <summary>Clear nothing.</summary>
    Nothing,
}
