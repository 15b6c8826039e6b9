namespace Engine;

/// <summary>How a canvas scaler chooses the scale factor of its canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor: canvas units are that many screen pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas is laid out at a reference resolution and scaled to the screen.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>Canvas units keep a physical size: the screen's dpi over a reference dpi.</summary>
    ConstantPhysicalSize = 2,
}
