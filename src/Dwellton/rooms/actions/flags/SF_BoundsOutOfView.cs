/*
 * Projects each renderer's bounds into the game camera's viewport, where the visible area runs
 * from 0 to 1 on both axes, and tests whether the box lies wholly beyond an edge. IsActive asks
 * Evaluate, which combines the answers of IsOutOfView by the All or Any mode, and then applies the
 * invert switch. The camera is searched for once, on first need, and both properties and tests
 * share that result.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Whether all (or any) of some renderers have wholly left the game camera's view in a direction.</summary>
public class SF_BoundsOutOfView : StateFlag
{
    public enum MultipleModes { All = 0, Any = 1 }

    public enum DirectionMode { Horizontal = 0, Vertical = 1, Any = 2, Down = 3, HorizontalOrDown = 4 }

    [Serialized] bool m_Invert;
    [Serialized] MultipleModes m_MultipleMode = MultipleModes.All;
    [Serialized] DirectionMode m_OutOfViewDirectionMode = DirectionMode.Horizontal;
    [Serialized] float m_Tolerance;
    [Serialized] MeshRenderer[]? m_Targets;

    GameCamera? m_GameCamera;
    bool m_CameraSearched;

    public bool Invert { get => m_Invert; set => m_Invert = value; }
    public float Tolerance { get => m_Tolerance; set => m_Tolerance = value; }
    public MeshRenderer[]? Targets { get => m_Targets; set => m_Targets = value; }
    public MultipleModes MultipleMode { get => m_MultipleMode; set => m_MultipleMode = value; }
    public DirectionMode OutOfViewDirection { get => m_OutOfViewDirectionMode; set => m_OutOfViewDirectionMode = value; }

    public Camera? Camera
    {
        get
        {
            if (!m_CameraSearched) { m_CameraSearched = true; m_GameCamera = GameCamera.Find(); }
            return m_GameCamera.Exists() ? m_GameCamera.Camera : null;
        }
    }

    public bool IsOutOfView(MeshRenderer renderer)
    {
        var camera = Camera;
        if (camera == null) return true;
        var b = renderer.Bounds;
        // The tolerance is in world units here; a positive one grows the box, so a renderer must
        // travel that much further before it counts as out.
        var widen = new Vector3(m_Tolerance, m_Tolerance, 0f);
        var min = camera.WorldToViewportPoint(b.Min - widen);
        var max = camera.WorldToViewportPoint(b.Max + widen);
        // The near side must pass the edge: a box from 1.1 to 1.4 in x is out, one from 0.9 to 1.2
        // still shows.
        bool horizontal = min.X > 1f || max.X < 0f;
        bool vertical = min.Y > 1f || max.Y < 0f;
        bool down = max.Y < 0f;
        return m_OutOfViewDirectionMode switch
        {
            DirectionMode.Horizontal => horizontal,
            DirectionMode.Vertical => vertical,
            DirectionMode.Any => horizontal || vertical,
            DirectionMode.Down => down,
            DirectionMode.HorizontalOrDown => horizontal || down,
            _ => false,
        };
    }

    public override bool IsActive => Evaluate() != m_Invert;

    bool Evaluate()
    {
        var targets = m_Targets;
        // With no camera or no list the result is true before inversion, so an inverted flag reads
        // false.
        if (Camera == null || targets == null) return true;
        bool any = m_MultipleMode == MultipleModes.Any;
        // The first renderer in view settles All as false, and the first one out settles Any as
        // true.
        for (int i = 0; i < targets.Length; i++)
        {
            var r = targets[i];
            if (!r.Exists()) continue;
            bool outOfView = IsOutOfView(r);
            if (any && outOfView) return true;
            if (!any && !outOfView) return false;
        }
        // Reached when nothing settled the answer; an empty list, or one with only destroyed
        // renderers, gives true for All and false for Any.
        return !any;
    }
}
