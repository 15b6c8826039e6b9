using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A loose piece: thrown out of the box, dragged about, and snapped into a place on its board.</summary>
public class PuzzlePiece : Behaviour
{
    [Serialized] MeshAnimationSource? m_MeshAnimationSource;
    Mover? m_Mover;
    Layer? m_Layer;
    SA_ThrowToPosition? m_Throw;

    public Puzzle? Puzzle { get; private set; }
    public Collider2D? Collider { get; private set; }
    public bool IsAttached { get; set; }
    public bool IsWheel { get; set; }

    public MeshAnimationSource? MeshAnimationSource { get => m_MeshAnimationSource; set => m_MeshAnimationSource = value; }
    public MeshAnimation? MeshAnimation => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource.Animation : null;
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();
    public SA_ThrowToPosition? ThrowToPosition => m_Throw.Exists() ? m_Throw : m_Throw = GetComponentInChildren<SA_ThrowToPosition>(includeInactive: true);

    /// <summary>Takes its place's picture and shape, and the point on the floor its own machine throws it to.</summary>
    public void Initialize(Puzzle puzzle, MeshAnimation? meshAnimation, Collider2D? collider, Vector3 throwToPosition)
    {
        if (collider.Exists())
        {
            var t = collider.Transform;
            t.SetParent(Transform, false);
            t.LocalPosition = Vector3.Zero;
            SetLayerRecursively(collider.SceneObject, SceneObject.Layer);
        }
        Collider = collider;
        Puzzle = puzzle;
        if (m_MeshAnimationSource.Exists()) m_MeshAnimationSource.Animation = meshAnimation;
        if (ThrowToPosition is { } thrower) thrower.Position = throwToPosition;
    }

    /// <summary>Tries to snap into the board; a piece already in place stays where it is and reports success.</summary>
    public bool Attach()
    {
        // Without this a second read would snap it again into another free place of the same picture.
        if (IsAttached) return true;
        if (!Puzzle.Exists()) return false;
        bool attached = Puzzle.AttachPuzzlePiece(this);
        if (!attached) return false;
        if (GetComponent<Collision2DController>() is { } router) Destroy(router);
        if (IsWheel)
        {
            var wheel = SceneObject.AddComponent<PuzzleWheel>();
            wheel.Asset = m_MeshAnimationSource.Exists() ? m_MeshAnimationSource.Transform : Transform;
        }
        return true;
    }

    static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).SceneObject, layer);
    }
}
