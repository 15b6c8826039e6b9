using System.Collections;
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

    public SceneReference GameScene { get => m_GameScene; set => m_GameScene = value; }

    public Transform CachedTransform => m_Transform ??= Transform;

    public FloorAnimation? FloorAnimation => m_FloorAnimation.Exists() ? m_FloorAnimation : m_FloorAnimation = GetComponentInChildren<FloorAnimation>(true);

    public TouchArea? TouchArea => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponent<TouchArea>();

    public Elevator? Elevator => m_Elevator.Exists() ? m_Elevator : m_Elevator = EngineObject.FindFirst<Elevator>();

    protected override void OnCreate()
    {
        if (FloorAnimation is { } window) window.SceneObject.SetActive(false);
    }

    protected override void OnStart() => StartRoutine(SwitchOffWatcher());

    public void ActivateFloor()
    {
        if (TouchArea is { } area) area.Enabled = true;
        var window = FloorAnimation;
        if (window == null || window.SceneObject.ActiveSelf) return;
        window.EnableFloorAnimation();
        StopAllRoutines();
        StartRoutine(SwitchOffWatcher());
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

    IEnumerator SwitchOffWatcher()
    {
        while (Elevator is { } elevator && elevator.GetFloorIndex(this) == elevator.AtFloor) yield return null;
        yield return Wait.Seconds(SwitchOffDelay);
        if (FloorAnimation is { } window) window.DisableFloorAnimation();
    }
}
