using System.Collections;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleNavigation;

namespace Dwellton;

/// <summary>
/// The building's car: it serves lit floor buttons in its direction of travel, opens its door at each, lets the
/// riders wave, and, once the player has pressed a button this visit, enters the room of an upper floor it rests
/// at. The floor it entered survives the scene, so the rebuilt building puts the car back there.
/// </summary>
public partial class Elevator : Behaviour
{
    public const float PauseSeconds = 1.43f;
    public const float AutoEnterSeconds = 1.43f;
    public const float ForceOpenSeconds = 2f;
    public const float EnterFadeSeconds = 1.3f;

    [Serialized] List<Floor>? m_Floors;
    [Serialized] List<ElevatorFloorButton>? m_FloorButtons;
    public float WaitBetweenFloorsTime = 1f;
    public AudioSetElementCollection? Audio_ArrivedAtFloor;

    ElevatorDoor? m_Door;
    Mover? m_Mover;
    Transform? m_Transform;

    /// <summary>The floor the car is placed at when the building is built.</summary>
    public static int EnterFloorIndex;

    /// <summary>Set when a room is entered; cleared when the car's door has closed after the return.</summary>
    public static bool ExitedDwellton;

    [RunOnLoad(LoadTime.BeforeFirstScene)]
    static void ResetOnLoad()
    {
        EnterFloorIndex = 0;
        ExitedDwellton = false;
    }

    public List<Floor> Floors { get => m_Floors ??= new(); set => m_Floors = value; }
    public List<ElevatorFloorButton> FloorButtons { get => m_FloorButtons ??= new(); set => m_FloorButtons = value; }
    public ElevatorDoor? Door => m_Door.Exists() ? m_Door : m_Door = GetComponentInChildren<ElevatorDoor>(true);
    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponent<Mover>();
    public Transform CachedTransform => m_Transform ??= Transform;

    public int PreviousFloorIndex { get; internal set; }
    public Floor? ToFloor { get; internal set; }
    public Floor? CurrentFloor => ToFloor;
    public bool EnteringDwellton { get; private set; }
    public float WaitTimer { get; private set; }
    public ElevatorState State { get; set; } = ElevatorState.Idle;
    public float AutoEnterFloorTimer { get; private set; }
    public bool AutoEnterFloorActive { get; internal set; }
    public bool IsInitialized { get; private set; }

    public int CurrentFloorIndex => ToFloor == null ? -1 : Floors.IndexOf(ToFloor);

    /// <summary>The floor nearest the car in y; the lower one wins a tie.</summary>
    public int AtFloor
    {
        get
        {
            var floors = Floors;
            if (floors.Count == 0) return 0;
            float y = CachedTransform.Position.Y;
            int best = 0;
            float bestGap = float.MaxValue;
            for (int i = 0; i < floors.Count; i++)
            {
                if (!floors[i].Exists()) continue;
                float gap = MathF.Abs(floors[i].CachedTransform.Position.Y - y);
                if (gap < bestGap) { bestGap = gap; best = i; }
            }
            return best;
        }
    }

    public int GetFloorIndex(Floor? floor) => floor == null ? -1 : Floors.IndexOf(floor);

    public int GetFloorIndexByButton(ElevatorFloorButton? button) => button == null ? -1 : FloorButtons.IndexOf(button);

    protected override void OnStart() => Init();

    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var floors = Floors;
        if (floors.Count == 0) return;
        ToFloor = floors[Math.Clamp(EnterFloorIndex, 0, floors.Count - 1)];
        PreviousFloorIndex = CurrentFloorIndex;
        Mover?.ForcePosition(ToFloor.CachedTransform.Position);
        // What follows the car (the building's camera above all) starts where the car does, so a return to an
        // upper floor opens on the car there instead of panning up to it from the ground.
        foreach (var follower in FindAll<Mover>())
            if (follower.GoToTarget is { } target && target.IsChildOf(CachedTransform)) follower.SnapToGoal();
        AutoEnterFloorTimer = 0f;
        if (State is not (ElevatorState.Moving or ElevatorState.EnterFloor)) State = ElevatorState.ForceOpenDoor;
        Door?.ForceOpen();
    }

    /// <summary>Starts the operating routine; one that is running already is stopped first, so a resume never runs two.</summary>
    public void StartOperating()
    {
        Init();
        StopAllRoutines();
        StartRoutine(Operate());
    }

    public void GoToFloor(ElevatorFloorButton button)
    {
        AutoEnterFloorActive = true;
        if (EnteringDwellton) return;
        int index = GetFloorIndexByButton(button);
        if (index < 0) return;
        switch (State)
        {
            case ElevatorState.Moving:
                float gap = CachedTransform.Position.Y - Floors[index].CachedTransform.Position.Y;
                bool ahead = (PreviousFloorIndex < index && index < CurrentFloorIndex && gap < 0f)
                    || (CurrentFloorIndex < index && index < PreviousFloorIndex && gap > 0f);
                if (ahead) GoToFloor(index);
                break;
            case ElevatorState.Idle or ElevatorState.OpenDoor or ElevatorState.CloseDoor:
                if (index != CurrentFloorIndex) break;
                button.On = false;
                State = ElevatorState.OpenDoor;
                break;
        }
    }

    public void GoToFloor(int floorIndex)
    {
        ToFloor = Floors[floorIndex];
        if (Mover is { } mover) mover.GoToPosition = ToFloor.CachedTransform.Position;
    }

    public void Door_Open(bool force)
    {
        if (State is ElevatorState.Moving or ElevatorState.EnterFloor) return;
        State = force ? ElevatorState.ForceOpenDoor : ElevatorState.OpenDoor;
    }

    public void Door_Close()
    {
        if (State is ElevatorState.Moving or ElevatorState.EnterFloor) return;
        State = ElevatorState.CloseDoor;
        StopAllRoutines();
        StartRoutine(Operate());
    }

    /// <summary>Leaves the building for the room behind the floor the car stands at; repeats and other floors are ignored.</summary>
    public void EnterFloor(Floor? floor)
    {
        if (EnteringDwellton || floor == null || floor != ToFloor || string.IsNullOrEmpty(floor.GameScene.Guid)) return;
        // Only an accepted navigation marks the car as entering: a refused one must not lock the building.
        var navigator = SceneNavigator.Instance;
        if (navigator == null || !navigator.CanNavigateToScene(floor.GameScene)) return;
        EnteringDwellton = true;
        EnterFloorIndex = CurrentFloorIndex;

        var transitionIn = FadeTransition.Create();
        Material? black = null;
        if (transitionIn != null)
        {
            transitionIn.Duration = EnterFadeSeconds;
            if (transitionIn.Material != null) black = new Material(transitionIn.Material) { Color = Color.Black };
            transitionIn.Material = black;
        }
        var transitionOut = FadeTransition.Create();
        if (transitionOut != null && black != null) transitionOut.Material = new Material(black);

        ExitedDwellton = true;
        floor.PlayCharacterNameAudio();
        navigator.NavigateToScene(floor.GameScene, transitionOut, transitionIn, null, true, true);
    }

    /// <summary>The floor to serve next: the current one when lit, else ahead in the last direction, else the other way; −1 for none.</summary>
    public int GetNextFloor()
    {
        var buttons = FloorButtons;
        int current = CurrentFloorIndex;
        if (current >= 0 && current < buttons.Count && IsLit(current)) return current;
        if (current >= PreviousFloorIndex)
            for (int i = Math.Max(current, 0); i < buttons.Count; i++) if (IsLit(i)) return i;
        // Down to 1, not 0: from above, the ground floor is never served.
        for (int i = Math.Min(current, buttons.Count - 1); i >= 1; i--) if (IsLit(i)) return i;
        for (int i = Math.Max(current, 0); i < buttons.Count; i++) if (IsLit(i)) return i;
        return -1;
    }

    bool IsLit(int index) => FloorButtons[index].Exists() && FloorButtons[index].On;

    void ClearButton(int index)
    {
        if (index >= 0 && index < FloorButtons.Count && FloorButtons[index].Exists()) FloorButtons[index].On = false;
    }

    public void PuppetWave()
    {
        var puppets = PuppetRegistry.Instance?.ActivePuppets;
        if (puppets == null) return;
        for (int i = 0; i < puppets.Count; i++)
        {
            if (!puppets[i].Exists()) continue;
            RigBehaviourMessage.Dispatch(puppets[i], new TriggerWaveReactionMessage(null));
        }
    }
}
