using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Toolkit;

/// <summary>Run every frame: shows its target for one period, hides it for the next, counted from when its state began.</summary>
public class SA_Blink : StateAction
{
    [Serialized] SceneObject? m_Target;
    [Serialized] float m_Period = 0.15f;
    float m_Since;

    public SceneObject? Target { get => m_Target; set => m_Target = value; }

    public float Period { get => m_Period; set => m_Period = value; }

    protected override void OnEnable() => m_Since = Clock.Time;

    public override void Run()
    {
        if (!m_Target.Exists() || m_Period <= 0f) return;
        bool shown = ((int)((Clock.Time - m_Since) / m_Period) & 1) == 0;
        if (m_Target.ActiveSelf != shown) m_Target.SetActive(shown);
    }
}
