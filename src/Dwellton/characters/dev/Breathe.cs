using System.Numerics;
using Engine;
using Dwellton.Puppet;

namespace Dwellton.PuppetTest;

/// <summary>Lets a rig breathe before any behaviour exists: a steady sine push on the torso stretch and both arms.</summary>
public class Breathe : Behaviour
{
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] float m_Amp = 0.003f;
    [Serialized] float m_Freq = 0.4f;
    // The parts breathed on are found by key through the nudger; these references only name them in the editor.
    [Serialized] Component? m_ArmLeft;
    [Serialized] Component? m_ArmRight;
    [Serialized] Component? m_Torso;

    public PuppetMaster? Puppet { get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true); set => m_Puppet = value; }
    public float Amp { get => m_Amp; set => m_Amp = Math.Clamp(value, 0f, 0.01f); }
    public float Freq { get => m_Freq; set => m_Freq = Math.Clamp(value, 0f, 2f); }
    public Component? ArmLeft { get => m_ArmLeft; set => m_ArmLeft = value; }
    public Component? ArmRight { get => m_ArmRight; set => m_ArmRight = value; }
    public Component? Torso { get => m_Torso; set => m_Torso = value; }

    public Vector2 CalculateForce(float now) => new Vector2(0f, 1f) * (m_Amp * MathF.Sin(now * 2f * MathF.PI * m_Freq));

    protected override void OnUpdate()
    {
        var nudger = Puppet?.Nudger;
        if (nudger == null) return;
        var force = CalculateForce(Clock.Time);
        nudger.ApplyNudge<TorsoStretch>(force);
        nudger.ApplyNudge<ArmLeft>(force);
        nudger.ApplyNudge<ArmRight>(force);
    }
}
