/*
 * Projects the target's position into the game camera's viewport and compares it with the 0 to 1
 * range, widened by the tolerance, on the axes the direction selects. IsActive works this out at
 * each read; only the camera lookup is kept between reads.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Whether an object's position (the point, not its extent) has left the game camera's view.</summary>
public class SF_OutOfView : StateFlag
{
    [Serialized] Transform? m_Target;
    [Serialized] OutOfViewDirection m_OutOfViewDirection;
    [Serialized] float m_Tolerance;

    GameCamera? m_GameCamera;
    bool m_CameraSearched;

    public Transform? Target { get => Lookup.Alive(m_Target); set => m_Target = value; }
    public float Tolerance { get => m_Tolerance; set => m_Tolerance = value; }
    public OutOfViewDirection OutOfViewDiretion { get => m_OutOfViewDirection; set => m_OutOfViewDirection = value; }

    public Camera? Camera
    {
        get
        {
            // The search is marked as done before its result is known, so a camera that was not
            // found, or is destroyed later, is not searched for again.
            if (!m_CameraSearched) { m_CameraSearched = true; m_GameCamera = GameCamera.Find(); }
            return m_GameCamera.Exists() ? m_GameCamera.Camera : null;
        }
    }

    public override bool IsActive
    {
        get
        {
            var camera = Camera;
            // No camera or no target reads as still in view.
            if (camera == null || Target is not { } target) return false;
            var v = camera.WorldToViewportPoint(target.Position);
            // The tolerance is a share of the view: at 0.1, x counts as out below -0.1 or above
            // 1.1.
            float tol = m_Tolerance;
            bool horizontal = v.X < -tol || v.X > 1f + tol;
            bool vertical = v.Y < -tol || v.Y > 1f + tol;
            return m_OutOfViewDirection switch
            {
                OutOfViewDirection.Horizontal => horizontal,
                OutOfViewDirection.Vertical => vertical,
                OutOfViewDirection.Any => horizontal || vertical,
                OutOfViewDirection.Down => v.Y < -tol,
                _ => false,
            };
        }
    }
}
