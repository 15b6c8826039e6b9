using Engine;
using WendleTouch;

namespace Dwellton.Utils;

/// <summary>Gives the touch area on its object a camera when it has none: the one set here, else the game camera of its tree.</summary>
public class TouchAreaCameraFinder : Behaviour
{
    [Serialized] Camera? m_Camera;

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }

    protected override void OnEnable() => SetTouchAreaCamera();

    protected override void OnStart() => SetTouchAreaCamera();

    public void SetTouchAreaCamera()
    {
        var area = GetComponent<TouchArea>();
        if (area == null || area.Camera.Exists()) return;
        FindCamera();
        area.Camera = m_Camera;
    }

    public void FindCamera()
    {
        if (m_Camera.Exists()) return;
        var game = Transform.Root.SceneObject.GetComponentInChildren<GameCamera>();
        if (game != null) m_Camera = game.Camera;
    }
}
