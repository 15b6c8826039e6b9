/*
 * Creates sweat drops from sprays and runs them until they are too small to see.
 * SweatSplatObserver receives each spray and asks SweatSplatDriver for one drop per step of
 * Density. CreateSplat takes a drop from the pool, launches it and files it under its layer;
 * OnUpdate then steps and shrinks the filed drops and hands them back to the pool. The per-layer
 * sets also let a depth change move the drops of that layer, so a layer's subscription lasts as
 * long as its set.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet.Food;
using Engine;
using WendleUtils;

namespace Dwellton.Puppet;

/// <summary>Hands each spray to the splat driver below it, one drop per step of its density.</summary>
public class SweatSplatObserver : Behaviour, ISweatSplatObserver
{
    [Serialized] SweatSplatDriver? m_SplatLayer;

    public SweatSplatDriver? SplatLayer
    {
        // The search result is cached; while nothing is found, each read searches again.
        get => m_SplatLayer.Exists() ? m_SplatLayer : m_SplatLayer = GetComponentInChildren<SweatSplatDriver>();
        set => m_SplatLayer = value;
    }

    public void OnDidSweat(Vector2 pos, Vector2 dir, Vector2 baseVelocity, Layer layer)
    {
        var driver = SplatLayer;
        if (driver == null) return;
        // The index i gives each drop its own place on the circle, so it must run over the same
        // Density that CreateSplat divides by.
        for (int i = 0; i < driver.Density; i++) driver.CreateSplat(pos, dir, baseVelocity, i, layer);
    }
}

/// <summary>Sweat drops: sent round a circle from each marker, falling, holding their size a while, then shrinking away.</summary>
public class SweatSplatDriver : Behaviour
{
    [Serialized] int m_Density = 1;
    [Serialized] float m_Impact;
    [Serialized] float m_ImpactDeviation;
    [Serialized] float m_AngleDeviation;
    [Serialized] float m_Gravity;
    [Serialized] int m_Hold;
    [Serialized] float m_Decay;
    [Serialized] SplatdropPool? m_Pool;

    Dictionary<Layer, HashSet<Splatdrop>>? m_SplatsByLayer;
    // Kept lists for the walks, so removing drops while stepping allocates nothing.
    readonly List<Layer> m_LayerWalk = new();
    readonly List<Splatdrop> m_DropWalk = new();
    // A layer's set goes when its last drop does and is back with the next spray: emptied sets are kept.
    readonly Stack<HashSet<Splatdrop>> m_SpareSets = new();
    Action<Layer>? m_OnDepthChange;

    public int Density { get => m_Density; set => m_Density = Math.Clamp(value, 1, 10); }
    public float Impact { get => m_Impact; set => m_Impact = Math.Clamp(value, 0f, 1f); }
    public float ImpactDeviation { get => m_ImpactDeviation; set => m_ImpactDeviation = Math.Clamp(value, 0f, 1f); }
    public float AngleDeviation { get => m_AngleDeviation; set => m_AngleDeviation = Math.Clamp(value, 0f, 1f); }
    public float GravityAmount { get => m_Gravity; set => m_Gravity = Math.Clamp(value, 0f, 0.1f); }
    public int Hold { get => m_Hold; set => m_Hold = Math.Clamp(value, 0, 60); }
    public float Decay { get => m_Decay; set => m_Decay = Math.Clamp(value, 0f, 1f); }

    public SplatdropPool? Pool
    {
        get => m_Pool.Exists() ? m_Pool : m_Pool = GetComponentInChildren<SplatdropPool>(includeInactive: true);
        set => m_Pool = value;
    }

    /// <summary>
    /// Keys compare by reference, so the entry of a destroyed layer can still be found and emptied.
    /// </summary>
    public Dictionary<Layer, HashSet<Splatdrop>> SplatsByLayer => m_SplatsByLayer ??= new Dictionary<Layer, HashSet<Splatdrop>>(ReferenceEqualityComparer.Instance);

    public void CreateSplat(Vector2 pos, Vector2 dir, Vector2 baseVelocity, int index, Layer? layer)
    {
        if (layer == null) return;
        // Spreads the drops evenly, then shifts each by a random part of one step. Without
        // deviation, Density 4 gives 0, 90, 180 and 270 degrees; index 1 turns a direction of (1,
        // 0) to (0, 1).
        float degrees = (index + m_AngleDeviation * RandomSource.Value * MathUtil.RandomSign()) * 360f / m_Density;
        float r = degrees * MathF.PI / 180f;
        var turned = new Vector2(dir.X * MathF.Cos(r) - dir.Y * MathF.Sin(r), dir.X * MathF.Sin(r) + dir.Y * MathF.Cos(r));
        // The base velocity is added after the scaling, so a drop carries the body's full motion
        // whatever the impact.
        var velocity = turned * m_Impact * (1f + m_ImpactDeviation * RandomSource.Value * MathUtil.RandomSign()) + baseVelocity;
        var drop = Pool?.Depool();
        // Leaves before anything is filed, so a missing pool or drop creates no empty set and no
        // subscription.
        if (drop == null) return;
        if (drop.Moveable is { } body)
        {
            body.Transform.Position = new Vector3(pos, layer.Transform.Position.Z);
            body.Velocity = velocity;
        }
        if (!SplatsByLayer.TryGetValue(layer, out var drops))
        {
            SplatsByLayer[layer] = drops = m_SpareSets.Count > 0 ? m_SpareSets.Pop() : new HashSet<Splatdrop>(ReferenceEqualityComparer.Instance);
            m_OnDepthChange ??= OnLayerDepthChange;
            // Removing before adding keeps a single subscription per layer; a second one would run
            // the depth handler twice for each change.
            layer.OnDepthDidChange -= m_OnDepthChange;
            layer.OnDepthDidChange += m_OnDepthChange;
        }
        drops.Add(drop);
        // The first step happens here instead of waiting for the next OnUpdate.
        drop.UpdateSplatdrop(new Vector2(0f, -m_Gravity));
    }

    protected override void OnUpdate()
    {
        if (m_SplatsByLayer == null || m_SplatsByLayer.Count == 0) return;
        m_LayerWalk.Clear();
        // Layers and drops are walked through copies, because finished drops are removed from the
        // set, and emptied sets from the dictionary, during the walk.
        m_LayerWalk.AddRange(m_SplatsByLayer.Keys);
        var gravity = new Vector2(0f, -m_Gravity);
        foreach (var layer in m_LayerWalk)
        {
            if (!m_SplatsByLayer.TryGetValue(layer, out var drops)) continue;
            m_DropWalk.Clear();
            m_DropWalk.AddRange(drops);
            foreach (var drop in m_DropWalk)
            {
                drop.UpdateSplatdrop(gravity);
                // Shrinking is per update, not per second. With Decay 0.5, a drop of scale 1 falls
                // below 0.01 on the seventh shrink (about 0.0078); with Decay 0 the factor is 1
                // and the size holds.
                if (drop.FrameCount > m_Hold) drop.Scale *= 1f - m_Decay;
                if (drop.Scale >= 0.01f) continue;
                drops.Remove(drop);
                if (drops.Count == 0)
                {
                    m_SplatsByLayer.Remove(layer);
                    m_SpareSets.Push(drops);
                    // A layer may be destroyed while its drops are still falling; they run out as
                    // usual, and only the unsubscribing is skipped.
                    if (layer.Exists()) layer.OnDepthDidChange -= m_OnDepthChange;
                }
                // Handed back only after leaving the set, so a drop that is reused is not also
                // stepped under its former layer.
                drop.Repool();
            }
        }
        // Cleared so that the kept lists do not hold on to layers and drops between frames.
        m_LayerWalk.Clear();
        m_DropWalk.Clear();
    }

    void OnLayerDepthChange(Layer layer)
    {
        if (!SplatsByLayer.TryGetValue(layer, out var drops)) return;
        float z = layer.Transform.Position.Z;
        foreach (var drop in drops)
        {
            // Moves the same transform that CreateSplat placed, falling back to the drop's own
            // when it has no moveable. Only z changes, so the fall goes on undisturbed.
            var t = drop.Moveable?.Transform ?? drop.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y, z);
        }
    }
}
