/*
 * Runs a countdown for one station and drives its display, sounds and sliding board from it.
 * IncrementRepCount is the main path: it lowers RepCount, whose setter updates the display and
 * tells listeners, then plays the sound for the new count and shows the board. At zero it plays
 * the burst and the final sound, sends the character a wave message and hides the board. The next
 * call refills the count.
 */
using System.Collections;
using System.Globalization;
using Dwellton.Depth;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;

namespace Dwellton.Exercise;

/// <summary>
/// A station's board: counts repetitions down from the maximum, shows the count, slides in while a series runs
/// and celebrates the last repetition with a burst, a fanfare and a wave from the station's character.
/// </summary>
public class ExerciseRepCounter : Behaviour, IRepCounter
{
    public enum ShowState { Hidden = 0, Showing = 1 }

    public const string AudioMax = "IncrementMax";

    // Sound names by count, made once so counting allocates nothing.
    static readonly string[] s_ValueNames = Names("Value ({0})");
    static readonly string[] s_VoiceNames = Names("Voice ({0})");

    [Serialized] NumberMeshDisplay? m_Display;
    [Serialized] int m_MaxReps = 10;
    [Serialized] SceneObject? m_MaxRepParticleBurstPrefab;
    [Serialized] Transform? m_BurstPosition;
    [Serialized] AudioSet? m_Audio;
    [Serialized] TouchAreaObserver? m_TouchAreaObserver;
    [Serialized] Transform? m_ShowingPosition;
    [Serialized] Transform? m_HidingPosition;
    [Serialized] Mover? m_ShowHideMover;
    [Serialized] SafeAreaAdjuster? m_SafeAreaAdjuster;

    int m_RepCount;
    ShowState m_CurrentShowState = ShowState.Hidden;
    Layer? m_BurstParentLayer;
    TouchAreaObserver.Delegate? m_OnTouchDown;

    public event Action<IRepCounter, int, int>? OnRepCountChanged;

    public NumberMeshDisplay? Display { get => m_Display; set => m_Display = value; }
    /// <summary>
    /// The limit of 10 matches the sound names prepared for counts 0 to 10. A change takes effect
    /// at the next refill and leaves the running count alone.
    /// </summary>
    public int MaxReps { get => m_MaxReps; set => m_MaxReps = Math.Clamp(value, 1, 10); }
    public SceneObject? MaxRepParticleBurstPrefab { get => m_MaxRepParticleBurstPrefab; set => m_MaxRepParticleBurstPrefab = value; }
    public Transform? BurstPosition { get => m_BurstPosition; set => m_BurstPosition = value; }
    public AudioSet? Audio { get => m_Audio; set => m_Audio = value; }
    public TouchAreaObserver? TouchAreaObserver { get => m_TouchAreaObserver; set => m_TouchAreaObserver = value; }
    public Transform? ShowingPosition { get => m_ShowingPosition; set => m_ShowingPosition = value; }
    public Transform? HidingPosition { get => m_HidingPosition; set => m_HidingPosition = value; }
    public Mover? ShowHideMover { get => m_ShowHideMover; set => m_ShowHideMover = value; }
    public SafeAreaAdjuster? SafeAreaAdjuster { get => m_SafeAreaAdjuster; set => m_SafeAreaAdjuster = value; }
    public ShowState CurrentShowState => m_CurrentShowState;
    public ParticleSystem? BurstParticleSystem { get; private set; }

    public int MaxRepCount => m_MaxReps;

    public int RepCount
    {
        get => m_RepCount;
        set
        {
            // Setting the same value raises no event, so listeners hear only real changes, with
            // the old count first and the new one second.
            if (value == m_RepCount) return;
            int old = m_RepCount;
            m_RepCount = value;
            if (m_Display.Exists()) m_Display.Number = value;
            OnRepCountChanged?.Invoke(this, old, value);
        }
    }

    public void IncrementRepCount()
    {
        // A call at zero opens a new series and is not itself counted down. With a maximum of 10,
        // ten calls lead from 10 to 0 and the eleventh brings back 10.
        if (RepCount < 1)
        {
            RepCount = m_MaxReps;
            Show();
            return;
        }
        RepCount--;
        if (RepCount == 0)
        {
            PlayBurst();
            Play(AudioMax);
            SendCompleteMessageToPuppet();
            Hide();
        }
        else
        {
            Play(ValueName(RepCount));
            Show();
        }
    }

    public void ResetRepCount()
    {
        RepCount = m_MaxReps;
        Show();
    }

    public void Show()
    {
        if (!m_ShowHideMover.Exists()) return;
        // The safe-area check runs only when the state changes, while the mover's target is set on
        // each call, so repeated calls during a series cost little.
        if (m_CurrentShowState != ShowState.Showing)
        {
            m_CurrentShowState = ShowState.Showing;
            if (m_SafeAreaAdjuster.Exists()) m_SafeAreaAdjuster.CheckObjects();
        }
        m_ShowHideMover.GoToTarget = m_ShowingPosition;
    }

    public void Hide()
    {
        if (!m_ShowHideMover.Exists()) return;
        if (m_CurrentShowState != ShowState.Hidden)
        {
            m_CurrentShowState = ShowState.Hidden;
            if (m_SafeAreaAdjuster.Exists()) m_SafeAreaAdjuster.ResetAdjustments();
        }
        m_ShowHideMover.GoToTarget = m_HidingPosition;
    }

    public void SendCompleteMessageToPuppet() => StartRoutine(CompleteRoutine());

    IEnumerator CompleteRoutine()
    {
        // Waits for the end of the frame, so the character is looked up and told after the frame's
        // other updates.
        yield return Wait.EndOfFrame;
        var puppet = GetComponentInChildren<PuppetMaster>();
        if (puppet != null) RigBehaviourMessage.Dispatch(puppet, new TriggerWaveReactionMessage(null));
    }

    void PlayBurst()
    {
        if (!m_MaxRepParticleBurstPrefab.Exists()) return;
        // The burst is made on first use and replayed afterwards, staying where the marker was at
        // that time.
        if (BurstParticleSystem == null)
        {
            var marker = m_BurstPosition.Exists() ? m_BurstPosition : Transform;
            var burst = Instantiate(m_MaxRepParticleBurstPrefab);
            burst.Transform.Position = marker.Position;
            var markerLayer = marker.GetComponent<Layer>();
            var burstLayer = burst.GetComponent<Layer>();
            if (markerLayer != null && burstLayer != null)
            {
                m_BurstParentLayer ??= markerLayer.Parent;
                // One place after the marker among the same parent's layers, so the burst takes
                // its depth from the marker.
                if (m_BurstParentLayer.Exists()) m_BurstParentLayer.Insert(m_BurstParentLayer.IndexOf(markerLayer) + 1, burstLayer);
            }
            BurstParticleSystem = burst.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        }
        if (BurstParticleSystem.Exists()) BurstParticleSystem.Play();
    }

    void Play(string name)
    {
        if (m_Audio.Exists()) m_Audio.Play(name);
    }

    /// <summary>
    /// Speaks the present count without changing it.
    /// </summary>
    void OnTouchDown(TouchArea area, Touch touch) => Play(VoiceName(RepCount));

    protected override void OnEnable()
    {
        RepCount = m_MaxReps;
        // Showing first puts the state at Showing, so that Hide sees a change and resets the
        // safe-area adjustments. From the initial Hidden state, Hide alone would skip that.
        Show();
        Hide();
        if (!m_TouchAreaObserver.Exists()) return;
        m_OnTouchDown ??= OnTouchDown;
        m_TouchAreaObserver.TouchDownDelegate -= m_OnTouchDown;
        m_TouchAreaObserver.TouchDownDelegate += m_OnTouchDown;
    }

    protected override void OnDisable()
    {
        if (m_TouchAreaObserver.Exists() && m_OnTouchDown != null) m_TouchAreaObserver.TouchDownDelegate -= m_OnTouchDown;
    }

    static string[] Names(string format)
    {
        var names = new string[11];
        for (int i = 0; i < names.Length; i++) names[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return names;
    }

    /// <summary>
    /// The cast turns a negative count into a very large one, so a single comparison rejects both
    /// ends. Counts outside 0 to 10 get a newly formatted name.
    /// </summary>
    static string ValueName(int count) => (uint)count < s_ValueNames.Length ? s_ValueNames[count] : string.Format(CultureInfo.InvariantCulture, "Value ({0})", count);

    static string VoiceName(int count) => (uint)count < s_VoiceNames.Length ? s_VoiceNames[count] : string.Format(CultureInfo.InvariantCulture, "Voice ({0})", count);
}
