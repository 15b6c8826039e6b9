/*
 * Runs one fire as a damped spring on the X and Y scale of its own transform, with Ignited kept as
 * a separate flag. The owner calls UpdateFire once per step, which moves Scale toward RestingScale
 * and then steps the flames. IgniteFire, ExtinguishFire and OnCollision change RestingScale and
 * clear Velocity, and later steps play out the growing or shrinking. Particles, sounds, loop
 * volume and the push on the target happen at the moment of the change.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Audio;
using WendlePlayset.Core;

namespace WendlePlayset.Effects.Fire;

/// <summary>
/// A whole fire: it lights and goes out, springs its size toward a resting size, plays its particles and sounds,
/// pushes a body when it catches, and steps its flames. Its owner steps it and decides when it lights.
/// </summary>
public class Fire : Behaviour
{
    [Serialized] bool m_StartEnabled;
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    [Serialized] public float ForceScalar;
    [Serialized] Behaviour? m_Target;
    [Serialized] ParticleSystem? m_IgniteParticles;
    [Serialized] ParticleSystem? m_SteamParticles;
    [Serialized] ParticleSystem[] m_ExtinguishedParticles = Array.Empty<ParticleSystem>();
    [Serialized] SceneObject? m_IgniteAudio;
    [Serialized] SceneObject? m_ExtinguishAudio;
    [Serialized] MusicOnEnable? m_LoopAudio;
    [Serialized] float m_MaxLoopVolume = 1f;
    [Serialized] float m_AudioRolloffDistance = 5f;
    [Serialized] Vector2 m_AudioRolloffOrigin;
    [Serialized] FireFlameDriver[]? m_Flames;
    [Serialized] float m_RestingScale = 1f;
    public bool Ignited;
    public float Velocity;
    Moveable? m_Moveable;
    bool m_WarnedTarget;

    public bool StartEnabled { get => m_StartEnabled; set => m_StartEnabled = value; }
    public float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }
    public float Damping { get => m_Damping; set => m_Damping = value; }
    public ParticleSystem? IgniteParticles { get => m_IgniteParticles; set => m_IgniteParticles = value; }
    public ParticleSystem? SteamParticles { get => m_SteamParticles; set => m_SteamParticles = value; }
    public ParticleSystem[] ExtinguishedParticles { get => m_ExtinguishedParticles; set => m_ExtinguishedParticles = value; }
    public SceneObject? IgniteAudio { get => m_IgniteAudio; set => m_IgniteAudio = value; }
    public SceneObject? ExtinguishAudio { get => m_ExtinguishAudio; set => m_ExtinguishAudio = value; }
    public MusicOnEnable? LoopAudio { get => m_LoopAudio; set => m_LoopAudio = value; }
    public float MaxLoopVolume { get => m_MaxLoopVolume; set => m_MaxLoopVolume = value; }
    public float AudioRolloffDistance { get => m_AudioRolloffDistance; set => m_AudioRolloffDistance = value; }
    public Vector2 AudioRolloffOrigin { get => m_AudioRolloffOrigin; set => m_AudioRolloffOrigin = value; }

    public float RestingScale
    {
        get => m_RestingScale;
        // Clamped to 0..1, so full size is the largest size to settle at. Scale itself has no
        // upper limit and may swing past 1 on the way.
        set => m_RestingScale = EngineMath.Clamp01(value);
    }

    public float Scale
    {
        get => Transform.LocalScale.X;
        set
        {
            // The spring can overshoot below 0 when the fire goes out, and a negative scale would
            // mirror the flames. Only the size is floored here; Velocity keeps its value.
            var s = MathF.Max(0f, value);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>
    /// Looked up on first use and then kept, so a flame added later is not stepped. Destroyed
    /// flames stay in the array, which is why the loops test each entry.
    /// </summary>
    public FireFlameDriver[] Flames => m_Flames ??= GetComponentsInChildren<FireFlameDriver>();

    public Moveable? FireMoveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public IForceable? Target => m_Target.Exists() ? m_Target as IForceable : null;

    /// <summary>The component pushed on ignition, as content sets it; only one that takes forces gets the push.</summary>
    public Behaviour? TargetComponent
    {
        get => m_Target;
        set => m_Target = value;
    }

    public void SetScale(float scale)
    {
        Scale = scale;
        Velocity = 0f;
    }

    protected override void OnEnable()
    {
        Ignited = false;
        RestingScale = m_StartEnabled ? 1f : 0f;
        // Not a no-op: the setter copies X to Y, floors both at 0 and sets Z to 1. The authored
        // size is kept, so a fire enabled at 0.2 grows from there to 1.
        Scale = Scale;
        Velocity = 0f;
        SetLoopVolume(m_StartEnabled ? m_MaxLoopVolume : 0f);
        Ignited = m_StartEnabled;
    }

    public void UpdateFire()
    {
        UpdateScale();
        UpdateFlames();
    }

    /// <summary>
    /// Velocity is scale per step, with no frame time in it, so the speed of the spring follows the
    /// owner's step rate. With stiffness 0.1, damping 0.2, resting scale 1 and a start at 0, the
    /// first step gives velocity 0.1 and scale 0.1, the second 0.17 and 0.27.
    /// </summary>
    void UpdateScale()
    {
        Velocity = Velocity * (1f - m_Damping) + m_Stiffness * (m_RestingScale - Scale);
        Scale += Velocity;
    }

    void UpdateFlames()
    {
        foreach (var flame in Flames)
            if (flame.Exists()) flame.UpdateFlame();
    }

    /// <summary>
    /// Does not test Ignited, so a call on a burning fire replays the particles, sound and push,
    /// and brings back the full resting size after water has lowered it.
    /// </summary>
    public void IgniteFire()
    {
        foreach (var flame in Flames)
        {
            var arm = flame.Exists() ? flame.Rotatable : null;
            // Stops any swing left from before, so the flames do not light with old motion.
            if (arm != null) arm.AngularVelocity = 0f;
        }
        RestingScale = 1f;
        Scale = Scale;
        Velocity = 0f;
        ApplyImpulseToTarget(new Vector2(0f, 1f));
        if (m_IgniteParticles.Exists()) m_IgniteParticles!.Play();
        PlayAudio(m_IgniteAudio);
        SetLoopVolume(m_MaxLoopVolume);
        Ignited = true;
    }

    public void ExtinguishFire()
    {
        // Keeps a second call from replaying the particles and the sound.
        if (!Ignited) return;
        RestingScale = 0f;
        Scale = Scale;
        Velocity = 0f;
        foreach (var system in m_ExtinguishedParticles)
            if (system.Exists()) system.Play();
        PlayAudio(m_ExtinguishAudio);
        SetLoopVolume(0f);
        Ignited = false;
    }

    /// <summary>Water makes the fire smaller but never puts it out.</summary>
    public void OnCollision(float value)
    {
        // Lowers the size the fire settles at, not its present size: a hit of 0.3 on a fire
        // resting at 1 lets it spring down to 0.7. Hits add up, and Ignited stays true even at 0,
        // so ExtinguishFire still works afterwards.
        RestingScale = Math.Clamp(m_RestingScale - value, 0f, 1f);
        Velocity = 0f;
    }

    public void PlaySteamParticles(Vector2 position)
    {
        if (!m_SteamParticles.Exists()) return;
        var t = m_SteamParticles!.Transform;
        // Moves the steam in X and Y only, so it keeps its depth.
        t.Position = new Vector3(position, t.Position.Z);
        m_SteamParticles.Play();
        if (m_IgniteParticles.Exists()) m_IgniteParticles!.Play();
    }

    public void ApplyImpulseToTarget(Vector2 direction)
    {
        var target = Target;
        if (target == null)
        {
            // An unset target is a valid setup and stays silent. The warning comes once per fire,
            // not at each ignition.
            if (m_Target != null && !m_WarnedTarget)
            {
                Log.Warning($"[{nameof(Fire)}] the target takes no force and gets no push", this);
                m_WarnedTarget = true;
            }
            return;
        }
        target.ApplyForce(direction * ForceScalar);
    }

    public AudioPlayer? PlayAudio(SceneObject? audio)
    {
        if (audio == null) return null;
        var player = AudioUtil.PlayAudio(audio);
        if (player == null) return null;
        var x = FireMoveable?.Position.X ?? Transform.Position.X;
        // Only the X distance counts. With origin 0 and rolloff distance 5, a fire at x = 4 has no
        // excess and plays at full source volume; at x = 7 the excess is 2 and the volume drops to
        // 1 / (1 + 4), a fifth.
        var excess = MathF.Max(0f, MathF.Abs(x - m_AudioRolloffOrigin.X) - m_AudioRolloffDistance);
        player.Volume = SourceVolume.Of(player) / (1f + excess * excess);
        return player;
    }

    public void SetLoopVolume(float volume)
    {
        if (m_LoopAudio.Exists()) m_LoopAudio!.Volume = volume;
    }
}
