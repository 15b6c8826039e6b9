/*
 * Launches pooled particles, as a burst at start, at a steady rate from the Spawn coroutine, or on
 * demand through EmitParticles. The pool is built on first use from the particle controllers found
 * below this object, and each launch takes the next slot. EmitParticles picks the spawn point and
 * velocity, then hands both to the particle's own Emit, which restarts it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Utils;

/// <summary>
/// Sprays particles from a fixed pool, round-robin, from random spawn points. Without templates, spawn points or
/// pool it emits nothing and says so once, instead of failing on every emission.
/// </summary>
public class ParticleEmitterController : Behaviour
{
    public int PoolAmount = 33;
    public Transform[]? SpawnPositions;
    public int EmitOnStartAmount;
    public bool Emit;
    public float EmitRate;
    public Vector3 SpawnVelocity_Min;
    public Vector3 SpawnVelocity_Max;
    public bool UseRadialForce;
    public Transform? RadialForceCenter;

    List<ParticleController>? m_Templates;
    RandomArrayIndex? m_TemplateIndex;
    RandomArrayIndex? m_RandomSpawnPositionArrayIndex;
    List<ParticleController>? m_Particles;
    int m_CurrentIndex;
    bool m_Warned;

    public int CurrentIndex
    {
        get => m_CurrentIndex;
        // Wraps to slot 0 past the end: with 33 particles, slot 32 is followed by 0, even if that
        // particle is still in flight.
        set => m_CurrentIndex = value >= Particles.Count ? 0 : value;
    }

    public List<ParticleController> Particles
    {
        get
        {
            if (m_Particles != null) return m_Particles;
            m_Particles = new List<ParticleController>();
            // Templates are collected before any copy is parented here, so the search does not
            // pick up the copies as templates.
            m_Templates ??= new List<ParticleController>(GetComponentsInChildren<ParticleController>(true));
            // The empty list is already stored, so later reads return it without searching again.
            if (m_Templates.Count == 0 || PoolAmount < 1) return m_Particles;
            m_TemplateIndex ??= new RandomArrayIndex(m_Templates.Count);
            for (int i = 0; i < PoolAmount; i++)
            {
                var template = m_Templates[m_TemplateIndex.Advance];
                var copy = EngineObject.Instantiate(template.SceneObject);
                // Copies stay switched off until Emit activates them.
                copy.SetActive(false);
                copy.Transform.SetParent(Transform, true);
                m_Particles.Add(copy.GetComponent<ParticleController>()!);
            }
            return m_Particles;
        }
    }

    protected override IEnumerator? OnStartRoutine()
    {
        EmitParticles(EmitOnStartAmount);
        return Spawn();
    }

    IEnumerator Spawn()
    {
        while (true)
        {
            if (Emit && EmitRate > 0f)
            {
                // A rate of 4 waits 0.25 s per particle. The rate is read anew before each wait,
                // so a change applies from the next one.
                yield return Wait.Seconds(1f / EmitRate);
                EmitParticles(1);
            }
            else yield return null;
        }
    }

    public void EmitParticles(int amount)
    {
        if (amount <= 0) return;
        var pool = Particles;
        if (pool.Count == 0 || SpawnPositions == null || SpawnPositions.Length == 0)
        {
            if (!m_Warned) Log.Warning("[ParticleEmitterController] Nothing to emit: it needs particle templates below it, spawn positions and a pool.", this);
            m_Warned = true;
            return;
        }
        m_RandomSpawnPositionArrayIndex ??= new RandomArrayIndex(SpawnPositions.Length);
        for (int n = 0; n < amount; n++)
        {
            var particle = pool[m_CurrentIndex];
            var spawn = SpawnPositions[m_RandomSpawnPositionArrayIndex.Advance];
            // A destroyed or unset spawn point falls back to the emitter's own position.
            var position = spawn.Exists() ? spawn.Position : Transform.Position;
            // One random factor serves all three axes, so the velocity lies on the line between
            // the two limits.
            var v = Vector3.Lerp(SpawnVelocity_Min, SpawnVelocity_Max, RandomSource.Range(0f, 1f));
            if (UseRadialForce && RadialForceCenter.Exists())
            {
                var d = position - RadialForceCenter.Position;
                // Only the speed of v is kept: (3, 4, 0) with d pointing straight up becomes (0,
                // 5, 0). A spawn exactly on the centre has no direction and gets zero velocity, as
                // normalizing a zero vector would give NaN.
                v = d.LengthSquared() > 0f ? Vector3.Normalize(d) * v.Length() : Vector3.Zero;
            }
            if (particle.Exists()) particle.Emit(position, v);
            CurrentIndex = m_CurrentIndex + 1;
        }
    }
}
