using System.Numerics;
using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton.Content.Rooms.Music;

/// <summary>The crab's claws: a wave message (its holder's beat or tap) snaps both up, and they ease back down.</summary>
public class CrabClaws : Behaviour, IRigBehaviourMessageReceiver
{
    [Serialized] Transform? m_LeftClaw;
    [Serialized] Transform? m_RightClaw;
    [Serialized] float m_RestAngle = 35f;
    [Serialized] float m_SnapAngle = -25f;
    float m_Raise;

    public Transform? LeftClaw { get => m_LeftClaw; set => m_LeftClaw = value; }
    public Transform? RightClaw { get => m_RightClaw; set => m_RightClaw = value; }

    /// <summary>How far up the claws are, 1 right after a snap.</summary>
    public float Raise => m_Raise;

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        if (message is TriggerWaveReactionMessage) m_Raise = 1f;
    }

    protected override void OnStart() => Pose();

    protected override void OnUpdate()
    {
        if (m_Raise <= 0f) return;
        m_Raise = Math.Max(0f, m_Raise - Clock.DeltaTime * 2.5f);
        Pose();
    }

    // Drooped out to the sides at rest, straight up at a snap; up fast, easing back down.
    void Pose()
    {
        float up = MathF.Sin(m_Raise * MathF.PI * 0.5f);
        float angle = (m_RestAngle + (m_SnapAngle - m_RestAngle) * up) * MathF.PI / 180f;
        if (m_LeftClaw.Exists()) m_LeftClaw.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (m_RightClaw.Exists()) m_RightClaw.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
    }
}
