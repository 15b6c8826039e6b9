using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Parallax;

namespace WendlePlayset.Panning;

/// <summary>
/// Keeps loose items inside the pannable range as seen at their own parallax depth, bouncing them off its ends.
/// </summary>
public class Confiner : Behaviour
{
    [Serialized] PanBounds? m_Bounds;
    [Serialized] Camera? m_Camera;
    [Serialized] ParallaxProjector? m_Projector;
    [Serialized] float m_BoundaryInset;
    [Serialized] Vector2 m_ScreenExtents;

    public PanBounds? Bounds
    {
        get => m_Bounds;
        set => m_Bounds = value;
    }

    public Camera? Camera
    {
        get
        {
            if (!m_Camera.Exists()) m_Camera = Camera.Main;
            return m_Camera;
        }
        set => m_Camera = value;
    }

    public ParallaxProjector? Projector
    {
        get => m_Projector;
        set => m_Projector = value;
    }

    public float BoundaryInset
    {
        get => m_BoundaryInset;
        set => m_BoundaryInset = value;
    }

    /// <summary>Half the camera's view in scene units, measured once and kept while non-zero.</summary>
    public Vector2 ScreenExtents
    {
        get
        {
            if (m_ScreenExtents == Vector2.Zero)
            {
                var camera = Camera;
                if (camera != null)
                {
                    var hi = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
                    var lo = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
                    m_ScreenExtents = new Vector2(hi.X - lo.X, hi.Y - lo.Y) * 0.5f;
                }
            }
            return m_ScreenExtents;
        }
    }

    /// <summary>The scene x of the left and right limits for an item at this parallax depth.</summary>
    public Vector2 CalculateBoundary(float parallaxDepth)
    {
        var projector = m_Projector;
        var view = projector.Exists() ? projector!.ParallaxPosition : Vector2.Zero;
        var leftReach = m_Bounds.Exists() ? m_Bounds!.LeftReach : 0f;
        var rightReach = m_Bounds.Exists() ? m_Bounds!.RightReach : 0f;
        var leftVector = new Vector2(MathF.Min(leftReach - view.X, 0f), 0f);
        var rightVector = new Vector2(MathF.Max(rightReach - view.X, 0f), 0f);
        var left = projector.Exists() ? projector!.ProjectVector(leftVector, parallaxDepth).X : leftVector.X;
        var right = projector.Exists() ? projector!.ProjectVector(rightVector, parallaxDepth).X : rightVector.X;
        var inner = ScreenExtents.X - m_BoundaryInset;
        return new Vector2(left - inner, right + inner);
    }

    /// <summary>Stops an item's next step at the boundary, sending it back with the given share of its speed.</summary>
    public void ApplyConfiner(IMoveable? item, Vector2 boundary, float bounciness)
    {
        var body = MoveableUtil.GetMoveable(item);
        if (body == null) return;
        var position = body.Position;
        var velocity = body.Velocity;
        var next = position.X + velocity.X;
        var x = position.X;
        var vx = velocity.X;
        if (next < boundary.X)
        {
            x = boundary.X;
            if (vx < 0f) vx = -vx * bounciness;
        }
        else if (next > boundary.Y)
        {
            x = boundary.Y;
            if (vx > 0f) vx = -vx * bounciness;
        }
        body.Position = new Vector2(x, position.Y);
        body.Velocity = new Vector2(vx, velocity.Y);
    }
}
