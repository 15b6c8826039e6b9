using Engine;
using WendleUtils;

namespace WendlePlayset.Effects.Rain;

/// <summary>The drops not in use, kept out of sight under the pool's object; the first one is the template.</summary>
public class RaindropPool : AbstractComponentPool<Raindrop>
{
    bool m_Hidden;

    protected override void OnUpdate()
    {
        if (m_Hidden) return;
        m_Hidden = true;
        SceneObject.SetActive(false);
    }
}
