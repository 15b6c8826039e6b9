/*
 * Steps a floor window's mesh animation and its sound through a small state machine.
 * EnableFloorAnimation shows the animator, starts an opening combo and enters Opening; from there
 * OnUpdate calls StepWindow, which goes to Idle, then Ending, then Timeout, and back to Idle.
 * Combos are drawn through one index bag per array, and PlayAnimation hands each to the mesh and
 * audio animators. DisableFloorAnimation, or the component being disabled, sets Off, which ends
 * the stepping until the next EnableFloorAnimation.
 */
using Dwellton.Utils;
using Clock = Engine.Clock;
using Engine;
using WendleAudio;
using WendleMesh;
using WendleUtils;

namespace Dwellton;

/// <summary>A floor's window: an Enter (or, back from the room, Exit) combo, then idle loops broken by timeout combos.</summary>
public class FloorAnimation : Behaviour
{
    public MeshAnimator? MeshAnimator;
    MeshAnimationSource? m_MeshAnimationSource;
    MeshAudioAnimator? m_MeshAudioAnimator;
    public MeshAnimationAndAudioCombo[]? AnimationCombo_Enter;
    public MeshAnimationAndAudioCombo[]? AnimationCombo_Exit;
    public MeshAnimationAndAudioCombo[]? AnimationCombo_Idle;
    public MeshAnimationAndAudioCombo[]? AnimationCombo_Timeout;
    RandomArrayIndex? m_RAI_Animation_Enter, m_RAI_Animation_Idle, m_RAI_Animation_Timeout, m_RAI_Animation_Exit;
    public float TimeoutDelayMin = 5f;
    public float TimeoutDelayMax = 7f;
    Transform? m_Transform;
    readonly List<AudioAnimation?> m_AudioList = new();

    // The window's loop, stepped in the update rather than by a routine started at every arrival.
    enum Phase { Off, Opening, Idle, Ending, Timeout }
    Phase m_Phase;
    float m_TimeoutAt;

    public Transform CachedTransform => m_Transform ??= Transform;

    MeshAnimationSource? Source => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource
        : m_MeshAnimationSource = MeshAnimator.Exists() ? MeshAnimator.GetComponent<MeshAnimationSource>() : null;

    MeshAudioAnimator? AudioAnimator => m_MeshAudioAnimator.Exists() ? m_MeshAudioAnimator : m_MeshAudioAnimator = GetComponentInChildren<MeshAudioAnimator>(true);

    public void EnableFloorAnimation()
    {
        if (!MeshAnimator.Exists()) return;
        MeshAnimator.SceneObject.SetActive(true);
        // A null or empty array draws null; nothing new is started then, and Opening only waits
        // for whatever the animator is still playing.
        var combo = Elevator.ExitedDwellton ? Draw(AnimationCombo_Exit, ref m_RAI_Animation_Exit) : Draw(AnimationCombo_Enter, ref m_RAI_Animation_Enter);
        if (combo != null) PlayAnimation(combo, false);
        m_Phase = Phase.Opening;
        StepWindow();
    }

    public void DisableFloorAnimation()
    {
        if (MeshAnimator.Exists()) MeshAnimator.SceneObject.SetActive(false);
        m_Phase = Phase.Off;
    }

    public void PlayAnimation(MeshAnimationAndAudioCombo combo, bool loop)
    {
        if (!MeshAnimator.Exists()) return;
        if (Source is { } source) source.Animation = combo.MeshAnimation;
        MeshAnimator.IsLoop = loop;
        var audio = AudioAnimator;
        if (audio != null)
        {
            // One kept list, refilled per combo, so a looping window allocates nothing.
            m_AudioList.Clear();
            // A combo without sound leaves the list empty, so the last combo's sound is not kept
            // for this one.
            if (combo.AudioAnimation != null) m_AudioList.Add(combo.AudioAnimation);
            audio.AudioAnimations = m_AudioList;
        }
        MeshAnimator.Play(0);
        audio?.OnMeshAnimatorPlay(MeshAnimator);
    }

    static MeshAnimationAndAudioCombo? Draw(MeshAnimationAndAudioCombo[]? combos, ref RandomArrayIndex? bag)
    {
        if (combos == null || combos.Length == 0) return null;
        // The bag keeps the length of its first draw, so the array must not shrink afterwards.
        bag ??= new RandomArrayIndex(combos.Length);
        return combos[bag.Next];
    }

    protected override void OnUpdate()
    {
        if (m_Phase != Phase.Off) StepWindow();
    }

    protected override void OnDisable() => m_Phase = Phase.Off;

    // Goes on through every step whose wait is already over, as a routine would within one frame, but round the
    // loop at most once, so combos that all end at once cannot hold the frame.
    void StepWindow()
    {
        var animator = MeshAnimator;
        if (!animator.Exists())
        {
            m_Phase = Phase.Off;
            return;
        }
        // Starting in Opening, the most one call can do is Opening to Idle, Idle to Ending, Ending
        // to Timeout and Timeout to Idle; the rest waits for the next update.
        for (int steps = 0; steps < 4; steps++)
        {
            switch (m_Phase)
            {
                case Phase.Opening:
                case Phase.Timeout:
                    if (animator.IsPlaying) return;
                    if (Draw(AnimationCombo_Idle, ref m_RAI_Animation_Idle) is { } idle) PlayAnimation(idle, true);
                    // Counted from the start of the idle: at Clock.Time 10 with a draw of 6, the
                    // idle loops until 16.
                    m_TimeoutAt = Clock.Time + RandomSource.Range(TimeoutDelayMin, TimeoutDelayMax);
                    m_Phase = Phase.Idle;
                    break;
                case Phase.Idle:
                    if (Clock.Time < m_TimeoutAt) return;
                    // Only the loop flag is cleared, and Ending waits for IsPlaying to drop, so
                    // the timeout combo does not cut the idle short.
                    animator.IsLoop = false;
                    m_Phase = Phase.Ending;
                    break;
                case Phase.Ending:
                    if (animator.IsPlaying) return;
                    // With no timeout combos nothing is played, and the Timeout phase passes
                    // straight to a new idle, as the animator has already stopped.
                    if (Draw(AnimationCombo_Timeout, ref m_RAI_Animation_Timeout) is { } timeout) PlayAnimation(timeout, false);
                    m_Phase = Phase.Timeout;
                    break;
                default:
                    return;
            }
        }
    }
}
