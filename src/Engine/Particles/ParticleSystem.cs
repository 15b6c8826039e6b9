using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and moves particles on the CPU, deterministically: every play draws its seed from the shared
/// <see cref="RandomSource"/> (or replays a fixed one). Simulated once per frame, at its start, with the
/// frame's scaled delta time. Play, stop, pause and clear reach child systems in the hierarchy unless
/// told otherwise.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISerializationHooks
{
    [Serialized] ParticleMainModule m_Main;
    [Serialized] ParticleEmissionModule m_Emission = new();
    [Serialized] ParticleShapeModule m_Shape = new();
    [Serialized] ParticleColorOverLifetimeModule m_ColorOverLifetime = new();
    [Serialized] ParticleSizeOverLifetimeModule m_SizeOverLifetime = new();
    [Serialized] ParticleRotationOverLifetimeModule m_RotationOverLifetime = new();

    Particle[] m_Particles = Array.Empty<Particle>();
    int m_Count;
    readonly RandomStream m_Random = new(0);
    ParticleWorld? m_World;

    float m_Time;        // seconds into the current cycle
    float m_DelayLeft;
    double m_RateCarry;
    float m_DistanceCarry;
    Vector3 m_LastScenePosition;
    bool m_Playing;      // from Play until stopped, or until a finished cycle's last particle died
    bool m_Emitting;     // from Play until Stop or the end of a non-looping cycle
    bool m_Paused;
    bool m_StopActionDue;
    bool m_AwakePending;

    public ParticleSystem()
    {
        m_Main = new ParticleMainModule(this);
    }

    public ParticleMainModule Main => m_Main;
    public ParticleEmissionModule Emission => m_Emission;
    public ParticleShapeModule Shape => m_Shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => m_ColorOverLifetime;
    public ParticleSizeOverLifetimeModule SizeOverLifetime => m_SizeOverLifetime;
    public ParticleRotationOverLifetimeModule RotationOverLifetime => m_RotationOverLifetime;

    ParticleWorld World => m_World ??= Engine.World.Current.System<ParticleWorld>();

    /// <summary>Acceleration that <see cref="ParticleMainModule.GravityModifier"/> scales, in scene space; per world.</summary>
    public static Vector3 Gravity
    {
        get => Engine.World.Current.System<ParticleWorld>().Gravity;
        set => Engine.World.Current.System<ParticleWorld>().Gravity = value;
    }

    /// <summary>Live particles now.</summary>
    public int ParticleCount => m_Count;

    /// <summary>The live particles, in simulation space, for drawing; valid until the system next changes.</summary>
    public ReadOnlySpan<Particle> LiveParticles => m_Particles.AsSpan(0, m_Count);

    /// <summary>Playing and not paused (a stopped system whose particles still fly is not playing).</summary>
    public bool IsPlaying => m_Playing && !m_Paused;

    /// <summary>Still in its emission time: played, and neither stopped nor past a non-looping cycle's end.</summary>
    public bool IsEmitting => m_Emitting && !m_Paused;

    public bool IsPaused => m_Paused;

    public bool IsStopped => !m_Playing && !m_Paused && m_Count == 0;

    /// <summary>Seconds into the current cycle; setting it skips or repeats bursts accordingly.</summary>
    public float Time
    {
        get => m_Time;
        set
        {
            m_Time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, Main.Duration);
            var bursts = Emission.Bursts;
            var fired = Emission.m_BurstsFired;
            for (int i = 0; i < bursts.Length; i++)
            {
                int n = 0;
                while (n < bursts[i].Cycles && bursts[i].Time + n * bursts[i].Interval < m_Time) n++;
                fired[i] = n;
            }
        }
    }

    /// <summary>Has live particles or will emit more; with children, any child system too.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (m_Emitting || m_Count > 0) return true;
        return withChildren && AnyChildAlive(SceneObject.Transform);
    }

    bool AnyChildAlive(Transform t)
    {
        if (t.m_Children is not { } children) return false;
        foreach (var child in children)
        {
            foreach (var c in child.m_Object.m_Components)
                if (c is ParticleSystem ps && !ps.m_IsDestroyed && (ps.m_Emitting || ps.m_Count > 0)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    /// <summary>Matrix from simulation space to scene space: identity in world space, the object's or the custom frame's otherwise.</summary>
    public Matrix4x4 SimulationToWorld => SimulationFrame()?.LocalToWorldMatrix ?? Matrix4x4.Identity;

    Transform? SimulationFrame() => Main.SimulationSpace switch
    {
        ParticleSimulationSpace.Local => Transform,
        ParticleSimulationSpace.Custom => Main.CustomSimulationSpace.Exists() ? Main.CustomSimulationSpace : null,
        _ => null,
    };

    // ---- control ----

    /// <summary>Starts emission (from the start of the cycle), or resumes a paused system. Does nothing on an inactive object.</summary>
    public void Play(bool withChildren = true) => ForTree(withChildren, static ps => ps.PlayOne());

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForTree(withChildren, static ps => ps.StopOne(true));
        else ForTree(withChildren, static ps => ps.StopOne(false));
    }

    /// <summary>Freezes emission and every particle until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => ForTree(withChildren, static ps => ps.PauseOne());

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true) => ForTree(withChildren, static ps => ps.m_Count = 0);

    /// <summary>Emits <paramref name="count"/> particles now with the current settings, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || m_IsDestroyed) return;
        var frame = SimulationFrame();
        var m = Transform.LocalToWorldMatrix;
        float normalizedTime = m_Time / Main.Duration;
        for (int i = 0; i < count && m_Count < Main.MaxParticles; i++) EmitOne(0f, normalizedTime, m, frame, Vector3.Zero);
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, m_Count);
        m_Particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/> (at most the maximum).</summary>
    public void SetParticles(ReadOnlySpan<Particle> buffer, int count)
    {
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, Main.MaxParticles));
        Reserve(count);
        buffer[..count].CopyTo(m_Particles);
        m_Count = count;
        for (int i = 0; i < m_Count; i++) UpdateLooks(ref m_Particles[i]);
    }

    public void SetParticles(Particle[] buffer, int count) => SetParticles(buffer.AsSpan(), count);

    public void SetParticles(Particle[] buffer) => SetParticles(buffer.AsSpan(), buffer.Length);

    void ForTree(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) ForChildren(SceneObject.Transform, action);
    }

    static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        // Index loops: an action may change the hierarchy (a stop action never runs inside one, though).
        for (int i = 0; i < (t.m_Children?.Count ?? 0); i++)
        {
            var child = t.m_Children![i];
            var comps = child.m_Object.m_Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ParticleSystem ps && !ps.m_IsDestroyed) action(ps);
            ForChildren(child, action);
        }
    }

    void PlayOne()
    {
        if (m_IsDestroyed || !IsActiveAndEnabled) return;
        m_AwakePending = false;
        if (m_Paused)
        {
            m_Paused = false;
            if (m_Playing) return;
        }
        if (m_Playing && m_Emitting) return;
        m_Playing = true;
        m_Emitting = true;
        m_StopActionDue = false;
        m_DelayLeft = Main.StartDelay;
        m_RateCarry = 0f;
        m_DistanceCarry = 0f;
        m_LastScenePosition = Transform.Position;
        Time = 0f;
        m_Random.Seed(Main.AutoRandomSeed ? RandomSource.NextSeed() : (int)Main.RandomSeed);
    }

    void StopOne(bool clear)
    {
        m_AwakePending = false;
        if (clear) m_Count = 0;
        bool wasRunning = m_Playing || m_Paused;
        m_Paused = false;
        m_Emitting = false;
        if (!m_Playing) return;
        m_Playing = false;
        if (wasRunning) m_StopActionDue = true;
    }

    void PauseOne()
    {
        if (m_Playing || m_Count > 0) m_Paused = true;
    }

    internal void LimitCount(int max)
    {
        if (m_Count > max) m_Count = max;
    }

    void Reserve(int count)
    {
        if (m_Particles.Length >= count) return;
        int size = Math.Max(count, Math.Max(16, m_Particles.Length * 2));
        Array.Resize(ref m_Particles, Math.Min(size, Math.Max(count, Main.MaxParticles)));
    }

    // ---- simulation ----

    /// <summary>One step; returns true when the stop action is due now.</summary>
    internal bool Simulate(float dt)
    {
        if (m_AwakePending)
        {
            m_AwakePending = false;
            if (Main.PlayOnAwake) PlayOne();
        }
        if (m_Paused || m_IsDestroyed) return false;
        dt *= Main.SimulationSpeed;
        if (dt <= 0f) return false;
        var frame = SimulationFrame();
        if (m_Count > 0) UpdateParticles(dt, frame);
        if (m_Emitting) RunEmission(dt, frame);
        if (!m_Emitting && m_Playing && m_Count == 0) m_Playing = false;
        if (m_StopActionDue && m_Count == 0 && !m_Emitting)
        {
            m_StopActionDue = false;
            return Main.StopAction != ParticleStopAction.None;
        }
        return false;
    }

    Vector3 GravityStep(float dt, Transform? frame, float normalizedTime)
    {
        var modifier = Main.GravityModifier;
        var g = World.Gravity * modifier.Evaluate(normalizedTime, modifier.IsRandom ? m_Random.Value : 1f);
        if (g == Vector3.Zero) return g;
        // Gravity pulls down the scene, whatever way the simulation frame is turned.
        if (frame != null) g = Vector3.Transform(g, Quaternion.Inverse(frame.Rotation));
        return g * dt;
    }

    void UpdateParticles(float dt, Transform? frame)
    {
        var dv = GravityStep(dt, frame, m_Time / Main.Duration);
        var particles = m_Particles;
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i--] = particles[--m_Count];
                continue;
            }
            Advance(ref p, dt, dv);
        }
    }

    void Advance(ref Particle p, float dt, Vector3 dv)
    {
        p.Velocity += dv;
        p.Position += p.Velocity * dt;
        float spin = p.AngularVelocity;
        if (RotationOverLifetime.Enabled) spin += RotationOverLifetime.AngularVelocity.Evaluate(p.NormalizedAge, Pick(p.RandomSeed, 0x68E31DA4u));
        p.Rotation += spin * dt;
        UpdateLooks(ref p);
    }

    void UpdateLooks(ref Particle p)
    {
        float age = p.NormalizedAge;
        p.Size = SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(age, Pick(p.RandomSeed, 0xB5297A4Du)) : p.StartSize;
        p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age, Pick(p.RandomSeed, 0x1B56C4E9u)) : p.StartColor;
    }

    /// <summary>A fixed 0..1 value per particle and setting, so random-between settings do not flicker.</summary>
    static float Pick(uint seed, uint salt)
    {
        uint h = (seed ^ salt) * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h >> 8) / 16777215f;
    }

    void RunEmission(float dt, Transform? frame)
    {
        if (m_DelayLeft > 0f)
        {
            float used = Math.Min(m_DelayLeft, dt);
            m_DelayLeft -= used;
            dt -= used;
            if (dt <= 0f) return;
        }
        var m = Transform.LocalToWorldMatrix;
        var gravityPerSecond = GravityStep(1f, frame, m_Time / Main.Duration);
        float remaining = dt;
        for (int guard = 0; remaining > 0f && m_Emitting && guard < 1000; guard++)
        {
            float duration = Main.Duration;
            float left = duration - m_Time;
            float seg = Math.Min(remaining, left);
            remaining -= seg;
            EmitSegment(m_Time, seg, remaining, m, frame, gravityPerSecond);
            m_Time = seg == left ? duration : m_Time + seg;
            if (m_Time < duration) continue;
            if (Main.Loop)
            {
                m_Time = 0f;
                Array.Clear(Emission.m_BurstsFired);
            }
            else
            {
                m_Emitting = false;
                m_StopActionDue = true;
            }
        }
        if (Emission.Enabled) EmitOverDistance(dt, m, frame, gravityPerSecond);
    }

    /// <summary>
    /// Emits what falls in [t0, t0 + length) of the cycle. A particle born at time te is aged by what is
    /// left of the step after it (t0 + length - te + <paramref name="after"/>), so emission is smooth at any frame rate.
    /// </summary>
    void EmitSegment(float t0, float length, float after, Matrix4x4 m, Transform? frame, Vector3 gravity)
    {
        if (!Emission.Enabled) return;
        float t1 = t0 + length;
        float normalizedTime = t0 / Main.Duration;
        float rate = Emission.RateOverTime.Evaluate(normalizedTime, Emission.RateOverTime.IsRandom ? m_Random.Value : 1f);
        if (rate > 0f)
        {
            // The carry is a double so a steady rate adds up to the exact count over many frames.
            double carry = m_RateCarry;
            double total = carry + (double)rate * length;
            int n = (int)total;
            for (int k = 0; k < n && m_Count < Main.MaxParticles; k++)
            {
                float bornAfter = (float)((k + 1 - carry) / rate); // seconds after t0
                EmitOne(Math.Max(0f, length - bornAfter) + after, normalizedTime, m, frame, gravity);
            }
            m_RateCarry = total - n;
        }

        var bursts = Emission.Bursts;
        var fired = Emission.m_BurstsFired;
        for (int i = 0; i < bursts.Length; i++)
        {
            ref readonly var b = ref bursts[i];
            while (fired[i] < b.Cycles)
            {
                float at = b.Time + fired[i] * b.Interval;
                if (at >= t1) break;
                fired[i]++;
                if (b.Probability < 1f && m_Random.Value >= b.Probability) continue;
                int count = (int)MathF.Round(b.Count.Evaluate(normalizedTime, b.Count.IsRandom ? m_Random.Value : 1f));
                float age = Math.Max(0f, t1 - at) + after;
                for (int k = 0; k < count && m_Count < Main.MaxParticles; k++) EmitOne(age, normalizedTime, m, frame, gravity);
            }
        }
    }

    void EmitOverDistance(float dt, Matrix4x4 m, Transform? frame, Vector3 gravity)
    {
        var pos = new Vector3(m.M41, m.M42, m.M43);
        float moved = Vector3.Distance(pos, m_LastScenePosition);
        m_LastScenePosition = pos;
        float rate = Emission.RateOverDistance.Evaluate(m_Time / Main.Duration, Emission.RateOverDistance.IsRandom ? m_Random.Value : 1f);
        if (rate <= 0f || moved <= 0f) return;
        float total = m_DistanceCarry + rate * moved;
        int n = (int)total;
        m_DistanceCarry = total - n;
        for (int k = 0; k < n && m_Count < Main.MaxParticles; k++)
            EmitOne(dt * (n - 1 - k) / n, m_Time / Main.Duration, m, frame, gravity);
    }

    void EmitOne(float age, float normalizedTime, Matrix4x4 emitter, Transform? frame, Vector3 gravityPerSecond)
    {
        var main = Main;
        var r = m_Random;
        Shape.Sample(r, out var pos, out var dir);
        float speed = main.StartSpeed.Evaluate(normalizedTime, r.Value);
        float lifetime = main.StartLifetime.Evaluate(normalizedTime, r.Value);
        float size = main.StartSize.Evaluate(normalizedTime, r.Value);
        float rotation = main.StartRotation.Evaluate(normalizedTime, r.Value);
        var color = main.StartColor.Evaluate(normalizedTime, r.Value);
        uint seed = r.NextUInt();
        if (!(lifetime > age)) return; // it would already be dead

        if (main.SimulationSpace != ParticleSimulationSpace.Local)
        {
            pos = Vector3.Transform(pos, emitter);
            dir = Vector3.TransformNormal(dir, emitter);
            dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            if (frame != null)
            {
                pos = Vector3.Transform(pos, frame.WorldToLocalMatrix);
                dir = Vector3.Transform(dir, Quaternion.Inverse(frame.Rotation));
            }
        }
        Reserve(m_Count + 1);
        ref var p = ref m_Particles[m_Count++];
        p = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Rotation = rotation,
            AngularVelocity = 0f,
            StartSize = size,
            StartColor = color,
            StartLifetime = lifetime,
            RemainingLifetime = lifetime - age,
            RandomSeed = seed,
        };
        if (age > 0f) Advance(ref p, age, gravityPerSecond * age);
        else UpdateLooks(ref p);
    }

    // ---- lifecycle ----

    void ISerializationHooks.OnBeforeSerialize() { }

    // Reading gives each module a fresh instance (a missing one starts at its defaults).
    void ISerializationHooks.OnAfterDeserialize()
    {
        m_Main ??= new ParticleMainModule();
        m_Main.Attach(this);
        m_Emission ??= new();
        m_Shape ??= new();
        m_ColorOverLifetime ??= new();
        m_SizeOverLifetime ??= new();
        m_RotationOverLifetime ??= new();
        LimitCount(m_Main.MaxParticles);
        Time = m_Time; // clamps to the duration and recounts the bursts already fired
    }

    internal override void EngineEnable()
    {
        World.Add(this);
        // Started by the first step rather than here, so settings made right after AddComponent count.
        m_AwakePending = true;
    }

    internal override void EngineDisable()
    {
        // Switched off: silently stopped and emptied; a play on awake starts afresh when it comes back.
        m_Count = 0;
        m_Playing = m_Emitting = m_Paused = m_StopActionDue = m_AwakePending = false;
        World.Remove(this);
    }

    internal void RunStopAction()
    {
        if (m_IsDestroyed || m_Object == null || m_Object.m_IsDestroyed) return;
        switch (Main.StopAction)
        {
            case ParticleStopAction.Disable:
                m_Object.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(m_Object);
                break;
            case ParticleStopAction.Callback:
                var comps = m_Object.m_Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not IParticleSystemStoppedHandler handler || comps[i].m_IsDestroyed) continue;
                    try { handler.OnParticleSystemStopped(); }
                    catch (Exception ex) { Log.Exception(ex, comps[i]); }
                }
                break;
        }
    }
}
