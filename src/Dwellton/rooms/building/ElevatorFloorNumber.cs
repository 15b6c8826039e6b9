/*
 * Loads the number clips one at a time at start into a list in NumberVO's order, and sets
 * DoneLoading last, so that PlayFloorNumberVO stays silent until the whole list can be indexed by
 * floor.
 */
using System.Collections;
using Engine;
using WendleAudio;
using WendleLocalization;

namespace Dwellton;

/// <summary>The car's voice: speaks the number of the floor nearest the car, once all its clips have loaded.</summary>
public class ElevatorFloorNumber : Behaviour
{
    Elevator? m_Elevator;
    public LocalizedAudioClipReference[]? NumberVO;
    Transform? m_Transform;
    List<AudioClip?>? m_AudioVOs;

    public bool DoneLoading { get; private set; }

    public Transform CachedTransform => m_Transform ??= Transform;

    public List<AudioClip?> AudioVOs => m_AudioVOs ??= new();

    Elevator? Elevator => m_Elevator.Exists() ? m_Elevator : m_Elevator = GetComponentInParent<Elevator>(true);

    protected override IEnumerator? OnStartRoutine() => LoadVoices();

    IEnumerator LoadVoices()
    {
        if (NumberVO != null)
            foreach (var reference in NumberVO)
            {
                // A missing reference still takes a slot, so the clips after it keep the index of
                // their floor.
                if (reference == null) { AudioVOs.Add(null); continue; }
                var request = reference.LoadAsync();
                while (!request.isDone) yield return null;
                AudioVOs.Add(request.asset);
            }
        DoneLoading = true;
    }

    public void PlayFloorNumberVO()
    {
        if (!DoneLoading || Elevator is not { } elevator) return;
        // Floor 0 has no clip: AtFloor 1 plays entry 0, while AtFloor 0 gives -1 and returns
        // silently.
        int index = elevator.AtFloor - 1;
        if (index < 0 || index >= AudioVOs.Count) return;
        AudioManager.Instance?.Play(AudioVOs[index]);
    }
}
