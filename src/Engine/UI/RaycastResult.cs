using System.Numerics;

namespace Engine;

/// <summary>One graphic under a pointer; the event system sorts hits front to back.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Graphic? Graphic;
    public GraphicRaycaster? Raycaster;
    /// <summary>Distance from the event camera along its ray (0 for overlay canvases).</summary>
    public float Distance;
    /// <summary>The graphic's place in its canvas's drawing order; higher is in front.</summary>
    public int Depth;
    public int SortingOrder;
    /// <summary>Position of the hit canvas batch in drawing order; higher is in front.</summary>
    internal int BatchRank;
    internal bool Overlay;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => SceneObject.Exists();

    public void Clear() => this = default;
}
