using Engine;

namespace Dwellton.Utils;

/// <summary>Marks the scene's game camera; other components find it with a scene-wide search.</summary>
public class GameCamera : Behaviour
{
    Camera? m_Camera;

    public Camera? Camera => m_Camera.Exists() ? m_Camera : m_Camera = GetComponent<Camera>();

    protected override void OnStart() => Application.TargetFrameRate = 60;

    /// <summary>The first game camera in the loaded scenes, or none.</summary>
    public static GameCamera? Find() => EngineObject.FindFirst<GameCamera>();
}
