namespace Engine;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over every camera, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>On a plane in front of its camera, filling that camera's view; drawn in that camera's list.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle placed in the scene like any object; drawn by every camera that sees its layer.</summary>
    WorldSpace = 2,
}
