using System.Numerics;
using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet;

/// <summary>Records where a body part sits relative to the character root when it starts.</summary>
public class PuppetControlInitialPosition : Behaviour, IPuppetControl
{
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_PuppetControlKey = "";
    PuppetMaster? m_Puppet;
    bool m_Recorded;
    Vector2 m_InitialOffset;

    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_PuppetControlKey);

    public string PuppetControlKeyName { get => m_PuppetControlKey; set => m_PuppetControlKey = value ?? ""; }

    public PuppetMaster? Puppet => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);

    /// <summary>The offset from the root; a master that starts first asks before this control started, so it is recorded then.</summary>
    public Vector2 InitialOffset
    {
        get { if (!m_Recorded) Record(); return m_InitialOffset; }
        set { m_InitialOffset = value; m_Recorded = true; }
    }

    public Vector2 CurrentBasePosition
    {
        get
        {
            var master = Puppet;
            var offset = new Vector3(InitialOffset, 0f);
            var p = master != null ? master.Transform.TransformPoint(offset) : offset;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnStart()
    {
        if (!m_Recorded) Record();
    }

    void Record()
    {
        var master = Puppet;
        var p = Transform.Position;
        if (master != null) p = master.Transform.InverseTransformPoint(p);
        m_InitialOffset = new Vector2(p.X, p.Y);
        m_Recorded = true;
    }
}
