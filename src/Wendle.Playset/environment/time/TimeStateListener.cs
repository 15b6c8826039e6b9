using System.Collections;
using Engine;

namespace WendlePlayset.Time;

/// <summary>
/// The one-shot fade every time listener shares: a change records the new goal and starts the fade only while the
/// listener is armed; a running fade reads the recorded goal on each step and re-arms when it ends.
/// </summary>
public abstract class TimeStateListener : Behaviour, ITimeStateListener
{
    public Action? OnTimeChanged;
    Action? m_Fade;
    bool m_Running;

    public bool IsArmed => m_Fade != null && OnTimeChanged != null && OnTimeChanged.GetInvocationList().Contains(m_Fade);

    protected override void OnCreate()
    {
        m_Fade = StartFade;
        OnTimeChanged += m_Fade;
    }

    protected override void OnEnable()
    {
        // A fade cut short by a switch-off would leave the listener unarmed for good.
        if (!m_Running && m_Fade != null)
        {
            OnTimeChanged -= m_Fade;
            OnTimeChanged += m_Fade;
        }
        TimeStateManager.Instance?.Add(this);
    }

    protected override void OnDisable()
    {
        m_Running = false;
        TimeStateManager.Instance?.Remove(this);
    }

    public void TimeStateChanged(TimeState timeState)
    {
        if (Record(timeState)) OnTimeChanged?.Invoke();
    }

    /// <summary>Notes what the new state asks for; false when the listener ignores the change.</summary>
    protected abstract bool Record(TimeState timeState);

    protected abstract IEnumerator Fade();

    void StartFade()
    {
        OnTimeChanged -= m_Fade;
        m_Running = true;
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        var fade = Fade();
        while (m_Running && fade.MoveNext()) yield return fade.Current;
        if (!m_Running) yield break;
        m_Running = false;
        OnTimeChanged += m_Fade;
    }
}
