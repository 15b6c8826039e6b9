/*
 * Forwarded touches are tested against the shape, and the one last found on it is kept in Touch,
 * which IsActive turns into the answer. The callbacks update it, so between them the answer stays
 * as it was.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>Whether a forwarded finger is on a touch shape (or, with <see cref="TrueWhenOver"/> off, whether none is).</summary>
public class SF_TouchForwarder_OverTouchShape : StateFlag, ITouchForwarderController
{
    public bool TrueWhenOver = true;
    [Serialized] TouchShape? m_TouchShape;

    TouchForwarderController? m_Controller;
    bool m_ShapeSearched, m_ControllerSearched;

    public TouchShape? TouchShape { get => Lookup.InParents(this, ref m_TouchShape, ref m_ShapeSearched); set => m_TouchShape = value; }
    public Touch? Touch { get; private set; }

    /// <summary>
    /// With TrueWhenOver off and no finger kept, false == false holds.
    /// </summary>
    public override bool IsActive => (Touch != null) == TrueWhenOver;

    public bool IsOverShape(Touch touch)
    {
        var shape = TouchShape;
        if (shape == null) return false;
        var controller = Lookup.InParents(this, ref m_Controller, ref m_ControllerSearched);
        // The main camera serves when there is no controller or it has no camera.
        var camera = controller?.Camera ?? Camera.Main;
        if (camera == null) return false;
        var p = touch.Position;
        var point = CameraUtils.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f), shape.Transform, camera);
        return shape.PositionOverShape(point);
    }

    public void OnTouchBegan(Touch touch)
    {
        if (IsOverShape(touch)) Touch = touch;
    }

    public void OnTouchMoved(Touch touch)
    {
        // A finger on the shape replaces the one kept; one off it clears only itself, so a second
        // finger moving elsewhere does not end the first one's hold.
        if (IsOverShape(touch)) Touch = touch;
        else if (ReferenceEquals(Touch, touch)) Touch = null;
    }

    public void OnTouchEnded(Touch touch)
    {
        if (ReferenceEquals(Touch, touch)) Touch = null;
    }

    public void OnTouchCancelled(Touch touch)
    {
        if (ReferenceEquals(Touch, touch)) Touch = null;
    }
}
