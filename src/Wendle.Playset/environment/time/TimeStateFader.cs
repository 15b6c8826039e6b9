using System.Collections;
using Engine;

namespace WendlePlayset.Time;

/// <summary>
/// Fades a shared material in for one time of day and out for the other; everything drawn with it fades together.
/// The material may outlive the scene, so its authored colour comes back when the fader goes.
/// </summary>
public class TimeStateFader : TimeStateListener
{
    [Serialized] public TimeState OpaqueTime = TimeState.Night;
    [Serialized] public MeshRenderer? Renderer;
    [Serialized] public float Response;
    [Serialized] public float Damping;
    public TimeState TimeState;
    Material? m_Authored;
    Engine.Color m_AuthoredColor;

    protected override void OnCreate()
    {
        base.OnCreate();
        var material = Renderer.Exists() ? Renderer!.SharedMaterial : null;
        if (material == null) return;
        m_Authored = material;
        m_AuthoredColor = material.Color;
    }

    protected override void OnDestroy()
    {
        if (m_Authored.Exists()) m_Authored!.Color = m_AuthoredColor;
    }

    protected override bool Record(TimeState timeState)
    {
        if (timeState == TimeState) return false;
        TimeState = timeState;
        return true;
    }

    protected override IEnumerator Fade()
    {
        var material = Renderer.Exists() ? Renderer!.SharedMaterial : null;
        if (material == null) yield break;
        var color = material.Color;
        var alpha = color.A;
        var v = 0f;
        var first = true;
        while (true)
        {
            var target = TimeState == OpaqueTime ? 1f : 0f;
            var delta = target - alpha;
            if (!first && (MathF.Abs(delta) <= 1e-4f || MathF.Abs(v) <= 1e-4f))
            {
                var now = material.Color;
                material.Color = new Engine.Color(now.R, now.G, now.B, target);
                yield break;
            }
            first = false;
            v += delta * Response;
            alpha += v;
            v *= Damping;
            material.Color = new Engine.Color(color.R, color.G, color.B, alpha);
            yield return null;
        }
    }
}
