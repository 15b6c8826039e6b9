using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Audio;

/// <summary>A looping sound whose volume and pitch follow how fast an arm turns.</summary>
public class RotationControlledAudio : MotionControlledAudio
{
    public override Moveable? Moveable
    {
        get => null;
        set { }
    }

    protected override void OnUpdate()
    {
        var rotatable = m_Rotatable.Exists() ? m_Rotatable : null;
        if (rotatable == null) return;
        var player = AudioPlayer;
        if (player == null) return;
        Mix(player, rotatable.Position, rotatable.LinearVelocity.Length());
    }
}
