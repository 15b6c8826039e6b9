using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleTouch;

namespace Dwellton;

/// <summary>One floor of the building: where the car stops, its room, its name call, its window and its doorway area.</summary>
public class Floor : Behaviour
{
    public const float SwitchOffDelay = 0.5f;

    [Serialized] SceneReference m_GameScene;
    public AudioSetElementCollection? Audio_CharacterName;

    FloorAnimation? m_FloorAnimation;
    TouchArea? m_TouchArea;
    Transform? m_Transform;
    Elevator? m_Elevator;

    // The switch-off watch is counted in the late pass rather than a routine started at every arrival.
    bool m_Watching;
    bool m_WatchTiming;
    int m_WatchFrame;
    double m_WatchDeadline;

    public SceneReference GameScene { get => m_GameScene; set => m_GameScene = value; }

    public Transform CachedTransform => m_Transform ??= Transform;

    public FloorAnimation? FloorAnimation => m_FloorAnimation.Exists() ? m_FloorAnimation : m_FloorAnimation = GetComponentInChildren<FloorAnimation>(true);

    public TouchArea? TouchArea => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponent<TouchArea>();

    public Elevator? Elevator => m_Elevator.Exists() ? m_Elevator : m_Elevator = EngineObject.FindFirst<Elevator>();

    protected override void OnCreate()
    {
        if (FloorAnimation is { } window) window.SceneObject.SetActive(false);
    }

    protected override void OnStart() => BeginWatch();

    public void ActivateFloor()
    {
        if (TouchArea is { } area) area.Enabled = true;
        var window = FloorAnimation;
        if (window == null || window.SceneObject.ActiveSelf) return;
        window.EnableFloorAnimation();
        BeginWatch();
    }

    public void DeactivateFloor()
    {
        if (TouchArea is { } area) area.Enabled = false;
    }

    public void PlayCharacterNameAudio()
    {
        if (!Audio_CharacterName.Exists()) return;
        Audio_CharacterName.SceneObject.SetActive(true);
        Audio_CharacterName.Play();
    }

    // The window goes off SwitchOffDelay after the car has left this floor; a watch is looked at from the next frame on.
    void BeginWatch()
    {
        m_Watching = true;
        m_WatchTiming = false;
        m_WatchFrame = Clock.FrameCount;
        Watch();
    }

    void Watch()
    {
        if (!m_WatchTiming)
        {
            if (Elevator is { } elevator && elevator.GetFloorIndex(this) == elevator.AtFloor) return;
            m_WatchTiming = true;
            m_WatchDeadline = Clock.TimeAsDouble + SwitchOffDelay;
            return;
        }
        if (Clock.TimeAsDouble < m_WatchDeadline) return;
        m_Watching = false;
        if (FloorAnimation is { } window) window.DisableFloorAnimation();
    }

    protected override void OnLateUpdate()
    {
        if (!m_Watching || Clock.FrameCount <= m_WatchFrame) return;
        m_WatchFrame = Clock.FrameCount;
        Watch();
    }

    protected override void OnDisable() => m_Watching = false;
}
