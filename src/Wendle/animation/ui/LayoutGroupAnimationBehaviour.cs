/*
 * Animates the spacing of a layout group in a repeating cycle. OnStart records the resting
 * spacing, OnUpdate keeps one Bounce routine going, and Bounce waits, moves the spacing and puts
 * it back.
 */
using System.Collections;
using Engine;

namespace WendleUI;

/// <summary>Makes a row or column bounce now and then: after a wait, its spacing follows a curve for a moment, then returns.</summary>
public class LayoutGroupAnimationBehaviour : Behaviour
{
    [Serialized] float m_TimeBeforeBounce = 6f;
    [Serialized] float m_BounceDuration = 1f;
    [Serialized] AnimationCurve? m_AnimationCurve;
    [Serialized] float m_BounceDistance = 10f;
    Routine? m_Bounce;
    HorizontalOrVerticalLayoutGroup? m_HorizontalOrVerticalLayoutGroup;

    public float TimeBeforeBounce
    {
        get => m_TimeBeforeBounce;
        set => m_TimeBeforeBounce = value;
    }

    public float BounceDuration
    {
        get => m_BounceDuration;
        set => m_BounceDuration = value;
    }

    public AnimationCurve? AnimationCurve
    {
        get => m_AnimationCurve;
        set => m_AnimationCurve = value;
    }

    public float BounceDistance
    {
        get => m_BounceDistance;
        set => m_BounceDistance = value;
    }

    /// <summary>The spacing found when it started; the bounce returns to it.</summary>
    public float StartingWidth { get; private set; }

    /// <summary>
    /// Keeps the found component and looks it up again once the kept one no longer exists.
    /// </summary>
    HorizontalOrVerticalLayoutGroup? Group
        => m_HorizontalOrVerticalLayoutGroup.Exists() ? m_HorizontalOrVerticalLayoutGroup : m_HorizontalOrVerticalLayoutGroup = GetComponent<HorizontalOrVerticalLayoutGroup>();

    protected override void OnStart() => StartingWidth = Group?.Spacing ?? 0f;

    protected override void OnUpdate()
    {
        // Bounce clears the field when it ends, so the next update begins a new wait.
        if (m_Bounce == null || m_Bounce.IsDone) m_Bounce = StartRoutine(Bounce());
    }

    protected override void OnDestroy()
    {
        if (m_Bounce != null) StopRoutine(m_Bounce);
        m_Bounce = null;
    }

    IEnumerator Bounce()
    {
        // The setting is read again each frame, so a change also affects a wait already running.
        for (float waited = 0f; waited < m_TimeBeforeBounce; waited += Clock.DeltaTime) yield return null;
        var group = Group;
        for (float t = 0f; t < m_BounceDuration; t += Clock.DeltaTime)
        {
            // With a resting spacing of 8, a distance of 10 and a curve value of 0.5, the spacing
            // is 13. Without a curve it stays at 8. A duration of 0 skips the loop, so the
            // division is not reached.
            if (group != null) group.Spacing = StartingWidth + (m_AnimationCurve?.Evaluate(t / m_BounceDuration) ?? 0f) * m_BounceDistance;
            yield return null;
        }
        // The loop ends before the curve is evaluated at 1, so the resting value is set
        // explicitly.
        if (group != null) group.Spacing = StartingWidth;
        m_Bounce = null;
    }
}
