/*
 * Steps falling drops and splash drops, held in two sets, with one pass over each per UpdateLayer.
 * A drop enters through Add and falls until Impact sends it back to its pool and takes splash
 * drops from that same pool. StepSplash then shrinks those until they go back too; splashes are
 * not tested against the ground. Both passes share m_Pass, so an OnImpact handler must not call
 * UpdateLayer, which would change the buffer while it is being walked.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;

namespace WendlePlayset.Effects.Rain;

/// <summary>
/// Pulls its drops down under its own gravity; a drop crossing the local y = 0 ground bursts into splash drops
/// that fly apart and shrink back into the pool. Its owner steps it.
/// </summary>
public class RainLayer : Behaviour
{
    [Serialized] float m_Gravity;
    [Serialized] float m_SplashImpact;
    [Serialized] int m_SplashDensity;
    [Serialized] int m_SplashSpread;
    [Serialized] float m_SplashDeviation;
    [Serialized] float m_SplashDecay;
    [Serialized] SceneObject? m_SplashAudio;
    HashSet<Raindrop>? m_Drops;
    HashSet<Raindrop>? m_Splashes;
    // Each pass walks a kept buffer filled from its set, so drops can leave the set mid-pass without a new copy.
    readonly List<Raindrop> m_Pass = new();
    bool m_WarnedForeign;

    public event Action<Vector2>? OnImpact;

    /// <summary>
    /// The change in velocity per step; a positive m_Gravity pulls down.
    /// </summary>
    public Vector2 Gravity => new(0f, -m_Gravity);

    public IReadOnlyCollection<Raindrop> Drops => m_Drops ??= new HashSet<Raindrop>();
    public IReadOnlyCollection<Raindrop> Splashes => m_Splashes ??= new HashSet<Raindrop>();

    public SceneObject? SplashAudio { get => m_SplashAudio; set => m_SplashAudio = value; }

    public void Configure(float gravity, float splashImpact, int splashDensity, int splashSpread, float splashDeviation, float splashDecay)
    {
        m_Gravity = gravity;
        m_SplashImpact = splashImpact;
        m_SplashDensity = splashDensity;
        m_SplashSpread = splashSpread;
        m_SplashDeviation = splashDeviation;
        m_SplashDecay = splashDecay;
    }

    public void Add(Raindrop drop)
    {
        ParentRaindrop(drop);
        (m_Drops ??= new HashSet<Raindrop>()).Add(drop);
    }

    public void UpdateLayer()
    {
        if (m_Drops != null && m_Drops.Count > 0)
        {
            Fill(m_Drops);
            foreach (var drop in m_Pass)
            {
                if (!drop.Exists()) { m_Drops.Remove(drop); continue; }
                drop.UpdateRaindrop(Gravity);
                if (drop.Transform.LocalPosition.Y < 0f) Impact(drop);
            }
            m_Pass.Clear();
        }
        // Splashes born in the pass above are already in the set here, so they get a second step
        // in the same call.
        if (m_Splashes != null && m_Splashes.Count > 0)
        {
            Fill(m_Splashes);
            foreach (var splash in m_Pass)
            {
                if (!splash.Exists()) { m_Splashes.Remove(splash); continue; }
                StepSplash(splash);
            }
            m_Pass.Clear();
        }
    }

    void Fill(HashSet<Raindrop> set)
    {
        m_Pass.Clear();
        foreach (var d in set) m_Pass.Add(d);
    }

    void ParentRaindrop(Raindrop drop)
    {
        drop.Moveable?.SetParent(Transform);
        if (drop.Moveable == null) drop.Transform.SetParent(Transform);
        var p = drop.Transform.LocalPosition;
        // Puts the drop in the layer's own plane; X and Y stay as parenting left them.
        drop.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    void Impact(Raindrop drop)
    {
        // Colour, place, velocity and pool are read before Repool, because Raindrop.OnRepool
        // zeroes the velocity and the pool may hand this same drop out again as a splash.
        var colour = drop.Colorer?.Color ?? Engine.Color.White;
        var local = drop.Transform.LocalPosition;
        var point = new Vector2(local.X, 0f);
        var velocity = drop.Moveable?.LocalVelocity ?? Vector2.Zero;
        var pool = drop.Pool as RaindropPool;
        m_Drops!.Remove(drop);
        drop.Repool();
        if (pool == null)
        {
            // Without a rain pool there is nowhere to take splash drops from.
            if (!m_WarnedForeign) Log.Warning($"[{nameof(RainLayer)}] a drop from another kind of pool lands without splashes", this);
            m_WarnedForeign = true;
        }
        else
        {
            for (var i = 0; i < m_SplashDensity; i++)
            {
                var splash = pool.Depool();
                if (splash == null) continue;
                ParentRaindrop(splash);
                if (splash.Colorer != null) splash.Colorer.Color = colour;
                var s = RandomSource.Value < 0.5f ? -1f : 1f;
                var r1 = RandomSource.Value;
                var r2 = RandomSource.Value;
                var angle = s * m_SplashSpread * r1 * MathF.PI / 180f;
                // Turns the landing velocity around, scales it, swings it to one side and slows it
                // by a random share. With velocity (0, -2), impact 0.5, spread 60, s = -1 and r1 =
                // 0.5, (0, 1) turns by -30 degrees to (0.5, 0.87); deviation 0.2 with r2 = 0.5
                // then leaves 0.9 of it, (0.45, 0.78).
                var v = Rotate(velocity * -m_SplashImpact, angle) * (1f - m_SplashDeviation * r2);
                if (splash.Moveable != null) splash.Moveable.LocalVelocity = v;
                splash.Transform.LocalPosition = new Vector3(point, 0f);
                (m_Splashes ??= new HashSet<Raindrop>()).Add(splash);
                // Must come after the Add: with a strong decay this first step can already retire
                // the splash, and StepSplash removes it from m_Splashes.
                StepSplash(splash);
            }
        }
        AudioUtil.PlayAudio(m_SplashAudio);
        // Raised once per landed drop, with or without splashes, and after the drop has gone back
        // to its pool. The point is in world space.
        OnImpact?.Invoke(Flat(Transform.TransformPoint(new Vector3(point, 0f))));
    }

    void StepSplash(Raindrop splash)
    {
        splash.UpdateRaindrop(Gravity);
        // Shrinks by a fixed share, so the decay sets the lifetime: 0.1 takes a splash from 1 to
        // below 0.01 in 44 steps. The drop needs a ScaleTransform, since Scale reads 1 without
        // one.
        splash.Scale *= 1f - m_SplashDecay;
        if (!(splash.Scale < 0.01f)) return;
        m_Splashes!.Remove(splash);
        splash.Repool();
    }

    static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
