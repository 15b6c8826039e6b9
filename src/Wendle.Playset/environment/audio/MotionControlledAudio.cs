/*
 * Each update adds the body's speed to the rotatable's, and Mix turns the sum into a target volume
 * and pitch that the player eases toward. The AudioPlayer getter starts the loop on demand, keeps
 * its starting volume as the base that Mix scales, and mutes it so that it swells from silence. A
 * subclass may replace OnUpdate and feed Mix its own position and speed.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Core;

namespace WendlePlayset.Audio;

/// <summary>A looping sound whose volume and pitch follow how fast a body moves.</summary>
public class MotionControlledAudio : Behaviour
{
    [Serialized] protected SceneObject? m_Audio;
    [Serialized] Moveable? m_Moveable;
    [Serialized] protected Rotatable? m_Rotatable;
    [Serialized] protected float m_MinSpeed;
    [Serialized] protected float m_MaxSpeed = 1f;
    [Serialized] protected float m_MinVolume;
    [Serialized] protected float m_MaxVolume = 1f;
    /// <summary>
    /// Share of the remaining gap closed per update, not per second: at 0.3 a gap of 1 shrinks to
    /// 0.7, then to 0.49.
    /// </summary>
    [Serialized] protected float m_VolumeResponse = 0.3f;
    [Serialized] protected float m_VolumeFalloffDistance;
    [Serialized] protected Vector2 m_VolumeFalloffOrigin;
    [Serialized] protected float m_MinPitch = 1f;
    [Serialized] protected float m_MaxPitch = 1f;
    [Serialized] protected float m_PitchResponse = 0.3f;
    AudioPlayer? m_AudioPlayer;
    float m_BaseVolume;
    bool m_HadPlayer;

    public SceneObject? Audio
    {
        get => m_Audio;
        set => m_Audio = value;
    }

    public virtual Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public Rotatable? Rotatable
    {
        get => m_Rotatable;
        set => m_Rotatable = value;
    }

    public float BaseVolume => m_BaseVolume;

    /// <summary>The loop's player, started on first use.</summary>
    public AudioPlayer? AudioPlayer
    {
        get
        {
            // A destroyed player fails this test, so the next read starts the loop again.
            if (m_AudioPlayer.Exists()) return m_AudioPlayer;
            m_AudioPlayer = AudioUtil.PlayAudio(m_Audio);
            if (m_AudioPlayer == null)
            {
                if (m_HadPlayer) m_BaseVolume = 0f;
                return null;
            }
            m_HadPlayer = true;
            // Has to be read before the volume is set to 0 below, or Mix would scale everything by
            // zero.
            m_BaseVolume = m_AudioPlayer.Volume;
            m_AudioPlayer.Source.Loop = true;
            m_AudioPlayer.Volume = 0f;
            return m_AudioPlayer;
        }
    }

    public void Configure(Vector2 speed, Vector2 volume, float volumeResponse, Vector2 pitch, float pitchResponse,
        float falloffDistance = 0f, Vector2 falloffOrigin = default)
    {
        (m_MinSpeed, m_MaxSpeed) = (speed.X, speed.Y);
        (m_MinVolume, m_MaxVolume) = (volume.X, volume.Y);
        (m_MinPitch, m_MaxPitch) = (pitch.X, pitch.Y);
        m_VolumeResponse = volumeResponse;
        m_PitchResponse = pitchResponse;
        m_VolumeFalloffDistance = falloffDistance;
        m_VolumeFalloffOrigin = falloffOrigin;
    }

    protected override void OnUpdate()
    {
        var moveable = Moveable.Exists() ? Moveable : null;
        var rotatable = m_Rotatable.Exists() ? m_Rotatable : null;
        if (moveable == null && rotatable == null) return;
        var player = AudioPlayer;
        if (player == null) return;
        var position = moveable != null ? moveable.Position : rotatable!.Position;
        var speed = (moveable?.Velocity.Length() ?? 0f) + (rotatable?.LinearVelocity.Length() ?? 0f);
        Mix(player, position, speed);
    }

    protected void Mix(AudioPlayer player, Vector2 position, float speed)
    {
        // No loss within the falloff distance, then an inverse-square-like drop: with origin 0,
        // distance 5 and the body at x = 7, d is 2 and the volume is divided by 5.
        var d = MathF.Max(0f, MathF.Abs(position.X - m_VolumeFalloffOrigin.X) - m_VolumeFalloffDistance);
        // Equal speed limits would divide by zero, so they give t = 0, which means minimum volume
        // and minimum pitch.
        var t = m_MaxSpeed == m_MinSpeed ? 0f : EngineMath.Clamp01((speed - m_MinSpeed) / (m_MaxSpeed - m_MinSpeed));
        var targetVolume = m_BaseVolume * EngineMath.Lerp(m_MinVolume, m_MaxVolume, t) / (1f + d * d);
        player.Volume += m_VolumeResponse * (targetVolume - player.Volume);
        var source = player.Source;
        var targetPitch = EngineMath.Lerp(m_MinPitch, m_MaxPitch, t);
        source.Pitch += m_PitchResponse * (targetPitch - source.Pitch);
    }
}
