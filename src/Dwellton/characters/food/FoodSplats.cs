/*
 * Throws crumbs when a character has eaten. SplattingEatObserver hears the did-eat and asks
 * FoodSplatDriver for a burst; the driver takes drops from a SplatdropPool, gives each a place,
 * speed and colour, and files it under the layer it flies in. Each update moves and shrinks the
 * drops, and those that have become too small leave their set and return to the pool. The layer
 * sets are the driver's record of what is in flight, so drops should enter and leave through
 * AddSplat and RemoveSplat, which also keep the depth subscriptions in step.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Motion2D;
using WendleUtils;

namespace Dwellton.Puppet.Food;

/// <summary>A pooled crumb: flies on its body, points along its velocity, stretches with it and shrinks away.</summary>
public class Splatdrop : Behaviour, IComponentPoolElement, IMoveable, IStretchable
{
    [Serialized] Transform? m_ScaleTransform;
    [Serialized] float m_SizeDeviation;
    [Serialized] float m_StretchVelocity;
    [Serialized] MaterialColorer? m_Colorer;
    [Serialized] Moveable? m_Moveable;
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] StretchSpring? m_StretchSpring;

    public IComponentPool? Pool { get; set; }

    /// <summary>
    /// Counts this drop's own updates since it left the pool, including the one Launch makes; the
    /// driver compares it with its hold time.
    /// </summary>
    public int FrameCount { get; set; }

    public Transform ScaleTransform { get => m_ScaleTransform ?? Transform; set => m_ScaleTransform = value; }

    public float SizeDeviation { get => m_SizeDeviation; set => m_SizeDeviation = Math.Clamp(value, 0f, 1f); }

    public float StretchVelocity { get => m_StretchVelocity; set => m_StretchVelocity = Math.Clamp(value, -0.1f, 0.1f); }

    public MaterialColorer? Colorer { get => m_Colorer.Exists() ? m_Colorer : m_Colorer = GetComponent<MaterialColorer>(); set => m_Colorer = value; }

    public Moveable? Moveable { get => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>(); set => m_Moveable = value; }

    public Stretchable? Stretchable { get => m_Stretchable.Exists() ? m_Stretchable : m_Stretchable = GetComponent<Stretchable>(); set => m_Stretchable = value; }

    public StretchSpring? StretchSpring { get => m_StretchSpring.Exists() ? m_StretchSpring : m_StretchSpring = GetComponent<StretchSpring>(); set => m_StretchSpring = value; }

    /// <summary>The drop's size: its scale object's uniform scale.</summary>
    public float Scale
    {
        // One axis is enough to read, as the setter gives all three the same value.
        get => ScaleTransform.LocalScale.Z;
        set => ScaleTransform.LocalScale = new Vector3(value);
    }

    public Quaternion Rotation
    {
        get => (Moveable?.Transform ?? Transform).Rotation;
        set => (Moveable?.Transform ?? Transform).Rotation = value;
    }

    public void UpdateSplatdrop(Vector2 acceleration)
    {
        FrameCount++;
        var body = Moveable;
        if (body != null)
        {
            body.Accelerate(acceleration);
            body.ApplyVelocity();
            // The quarter turn added below lays the drop's local down axis along its flight:
            // falling straight down gives -90 + 90 = 0 degrees, flying right gives 90.
            var v = body.Velocity;
            // A turn about z from the velocity's angle: a 3D shortest arc would flip the drop when it flies straight up.
            // Without velocity there is no direction to point along: keep the last turn.
            if (v.LengthSquared() > 1e-12f)
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(v.Y, v.X) + MathF.PI / 2f);
        }
        StretchSpring?.ApplySpring();
    }

    public void Repool() => Pool?.Repool(this);

    public void OnDepool(IComponentPool pool)
    {
        Pool = pool;
        // A reused drop still carries its last flight's count and shrunken size, so both are set
        // anew; an old count would start the shrinking at once.
        FrameCount = 0;
        // With a deviation of 0.3 and a random value of 0.5, the size is 0.85.
        Scale = 1f - m_SizeDeviation * RandomSource.Value;
        if (Stretchable is { } s) s.ScaleVelocity = m_StretchVelocity;
    }

    public void OnRepool(IComponentPool pool)
    {
        // Stops the body and the stretch, so that no motion from this flight is carried into the
        // next.
        if (Moveable is { } body) body.Velocity = Vector2.Zero;
        if (Stretchable is { } s) s.DistanceVelocity = 0f;
    }

    // Destroyed while out: the pool may make another one.
    protected override void OnDestroy() => Pool?.Cleanup(this);
}

/// <summary>The pool of drops; its own object is switched off so that waiting drops stay hidden.</summary>
public class SplatdropPool : AbstractComponentPool<Splatdrop>
{
    protected override void OnStart() => SceneObject.SetActive(false);
}

/// <summary>Bursts of crumbs: drops spread round a circle, falling under a small gravity, grouped by the layer they fly in.</summary>
public class FoodSplatDriver : Behaviour
{
    [Serialized] int m_Density = 6;
    [Serialized] float m_Directionality = 0.1f;
    [Serialized] float m_Impact = 0.05f;
    [Serialized] float m_ImpactDeviation = 0.3f;
    [Serialized] float m_AngleDeviation = 0.3f;
    [Serialized] float m_Gravity = 0.004f;
    [Serialized] int m_Hold = 10;
    [Serialized] float m_Decay = 0.1f;
    [Serialized] SplatdropPool? m_Pool;
    /// <summary>
    /// A layer is a key only while it has drops in flight, and the driver listens to its depth for
    /// just that time.
    /// </summary>
    Dictionary<Layer, HashSet<Splatdrop>>? m_SplatsByLayer;
    // The walk goes over copies so that drops may leave while it runs; the copies are kept.
    readonly List<Layer> m_LayerWalk = new();
    readonly List<Splatdrop> m_DropWalk = new();
    // Emptied layer sets wait here for the next burst: a meal would otherwise make a new one every time.
    readonly Stack<HashSet<Splatdrop>> m_SpareSets = new();
    Action<Layer>? m_OnLayerDepthChange;

    /// <summary>
    /// The lower bound of 1 matters: BurstVelocity divides the circle by this number.
    /// </summary>
    public int Density { get => m_Density; set => m_Density = Math.Clamp(value, 1, 10); }
    public float Directionality { get => m_Directionality; set => m_Directionality = Math.Clamp(value, 0f, 1f); }
    public float Impact { get => m_Impact; set => m_Impact = Math.Clamp(value, 0f, 1f); }
    public float ImpactDeviation { get => m_ImpactDeviation; set => m_ImpactDeviation = Math.Clamp(value, 0f, 1f); }
    public float AngleDeviation { get => m_AngleDeviation; set => m_AngleDeviation = Math.Clamp(value, 0f, 1f); }
    public float GravityAmount { get => m_Gravity; set => m_Gravity = Math.Clamp(value, 0f, 0.1f); }
    public int Hold { get => m_Hold; set => m_Hold = Math.Clamp(value, 0, 60); }
    public float Decay { get => m_Decay; set => m_Decay = Math.Clamp(value, 0f, 1f); }

    public Vector2 Gravity => new(0f, -m_Gravity);

    public SplatdropPool? Pool
    {
        // Inactive objects must be included, because SplatdropPool switches its own object off
        // when it starts.
        get => m_Pool.Exists() ? m_Pool : m_Pool = GetComponentInChildren<SplatdropPool>(includeInactive: true);
        set => m_Pool = value;
    }

    /// <summary>
    /// Layers are told apart by reference, whatever equality they define themselves.
    /// </summary>
    public Dictionary<Layer, HashSet<Splatdrop>> SplatsByLayer => m_SplatsByLayer ??= new Dictionary<Layer, HashSet<Splatdrop>>(ReferenceEqualityComparer.Instance);

    public void CreateBurst(IEater eater, IEdible edible)
    {
        for (int i = 0; i < m_Density; i++) CreateSplat(eater, edible, i);
    }

    public void CreateBurst(IEdible edible, Layer layer)
    {
        for (int i = 0; i < m_Density; i++) CreateSplat(edible, i, layer);
    }

    public void CreateSplat(IEater eater, IEdible edible, int index)
    {
        // The did-eat can come after a delay, and by then the mouth or the food may be gone; in
        // that case no crumb is made.
        if (eater is not Component ec || !ec.Exists() || edible is not Component fc || !fc.Exists()) return;
        var layer = eater.SplatLayer;
        var body = edible.Moveable;
        if (layer == null || !body.Exists()) return;
        var start = new Vector3(eater.Position, layer.Transform.Position.Z);
        // Adds a push from the food's body towards the mouth that grows with their distance: 2
        // units apart at a directionality of 0.1 adds 0.2 to the speed in that direction.
        var velocity = BurstVelocity(index) + m_Directionality * (eater.Position - body.Position);
        Launch(layer, start, velocity, GetEdibleColor(edible, index));
    }

    public void CreateSplat(IEdible edible, int index, Layer layer)
    {
        if (edible is not Component fc || !fc.Exists() || layer == null) return;
        var body = edible.Moveable;
        if (!body.Exists()) return;
        var at = fc.Transform.Position;
        var start = new Vector3(at.X, at.Y, at.Z + layer.Transform.Position.Z);
        // Without a mouth, the push runs from the body to the food's own position, and is zero
        // when the two coincide.
        var velocity = BurstVelocity(index) + m_Directionality * (new Vector2(at.X, at.Y) - body.Position);
        Launch(layer, start, velocity, GetEdibleColor(edible, index));
    }

    Vector2 BurstVelocity(int index)
    {
        // Each index gets an equal slice of the circle, shifted by a random part of a slice. At
        // density 6 a slice is 60 degrees; index 2 with deviation 0.3, random value 0.5 and a
        // positive sign gives 2.15 * 60 = 129 degrees.
        float degrees = (index + m_AngleDeviation * RandomSource.Value * MathUtil.RandomSign()) * 360f / m_Density;
        // Varies round the impact: 0.05 with deviation 0.3, random value 0.5 and a positive sign
        // gives 0.0575.
        float speed = m_Impact * (1f + m_ImpactDeviation * RandomSource.Value * MathUtil.RandomSign());
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r)) * speed;
    }

    void Launch(Layer layer, Vector3 start, Vector2 velocity, Color color)
    {
        // Without a pool, or when it hands out nothing, this crumb is skipped and the rest of the
        // burst goes on.
        var drop = Pool?.Depool();
        if (drop == null) return;
        var body = drop.Moveable;
        if (body != null)
        {
            body.Transform.Position = start;
            body.Velocity = velocity;
        }
        AddSplat(layer, drop);
        ColorSplat(drop, color);
        // Position and velocity must be set by now, as this first step already moves the drop and
        // turns it along its flight.
        UpdateSplat(drop);
    }

    public Color GetEdibleColor(IEdible edible, int index)
    {
        var colors = edible.EdibleColors;
        // Drops take the colours in turn and start over: with two colours, index 3 gets the
        // second. Food without colours gives white crumbs.
        return colors == null || colors.Length == 0 ? Color.White : colors[index % colors.Length];
    }

    public void ColorSplat(Splatdrop drop, Color color)
    {
        if (drop.Colorer is { } colorer) colorer.Color = color;
    }

    public void AddSplat(Layer layer, Splatdrop drop)
    {
        if (!SplatsByLayer.TryGetValue(layer, out var drops))
        {
            // Sets reach the spare stack only after their last drop has left, so a popped one is
            // empty.
            SplatsByLayer[layer] = drops = m_SpareSets.Count > 0 ? m_SpareSets.Pop() : new HashSet<Splatdrop>(ReferenceEqualityComparer.Instance);
            SubscribeToLayer(layer);
        }
        drops.Add(drop);
    }

    public void RemoveSplat(Layer layer, Splatdrop drop)
    {
        if (!SplatsByLayer.TryGetValue(layer, out var drops)) return;
        drops.Remove(drop);
        if (drops.Count > 0) return;
        SplatsByLayer.Remove(layer);
        m_SpareSets.Push(drops);
        // Pairs with the subscription AddSplat makes for a layer's first drop; the next burst in
        // this layer subscribes again.
        UnsubscribeFromLayer(layer);
    }

    public void UpdateSplat(Splatdrop drop) => drop.UpdateSplatdrop(Gravity);

    protected override void OnUpdate() => UpdateSplats();

    public void UpdateSplats()
    {
        // Reads the field, not the property, so a driver that has thrown nothing does not create
        // the dictionary.
        if (m_SplatsByLayer == null || m_SplatsByLayer.Count == 0) return;
        m_LayerWalk.Clear();
        m_LayerWalk.AddRange(m_SplatsByLayer.Keys);
        foreach (var layer in m_LayerWalk) UpdateSplatsByLayer(layer);
        m_LayerWalk.Clear();
    }

    public void UpdateSplatsByLayer(Layer layer)
    {
        if (!SplatsByLayer.TryGetValue(layer, out var drops)) return;
        // This list is shared by all layers, so the method must not be entered again while its
        // loop runs; a nested call would change the list under the loop.
        m_DropWalk.Clear();
        m_DropWalk.AddRange(drops);
        foreach (var drop in m_DropWalk)
        {
            UpdateSplat(drop);
            UpdateDecay(drop);
            if (!DetectDecay(drop)) continue;
            // Taken out of the set before it goes back to the pool, so that a drop the pool may
            // hand out again is no longer moved under this layer.
            RemoveSplat(layer, drop);
            drop.Repool();
        }
        m_DropWalk.Clear();
    }

    public void UpdateDecay(Splatdrop drop)
    {
        // Shrinks by a constant factor once the hold has passed. With a hold of 10 and a decay of
        // 0.1, a drop of size 1 first shrinks at count 11 and falls below DetectDecay's limit of
        // 0.01 after 44 steps, at count 54.
        if (drop.FrameCount > m_Hold) drop.Scale *= 1f - m_Decay;
    }

    public bool DetectDecay(Splatdrop drop) => drop.Scale < 0.01f;

    public void OnLayerDepthChange(Layer layer)
    {
        if (!SplatsByLayer.TryGetValue(layer, out var drops)) return;
        foreach (var drop in drops) UpdateSplatDepth(drop, layer);
    }

    public void UpdateSplatDepth(Splatdrop drop, Layer layer)
    {
        // The body's transform is the one Launch placed, so depth is changed there too, while x
        // and y stay as the flight left them.
        var t = drop.Moveable?.Transform ?? drop.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, layer.Transform.Position.Z);
    }

    public void SubscribeToLayer(Layer layer)
    {
        m_OnLayerDepthChange ??= OnLayerDepthChange;
        // Removing first keeps the handler subscribed once, however often this is called; removing
        // one that is not there does nothing.
        layer.OnDepthDidChange -= m_OnLayerDepthChange;
        layer.OnDepthDidChange += m_OnLayerDepthChange;
    }

    public void UnsubscribeFromLayer(Layer layer)
    {
        if (m_OnLayerDepthChange != null) layer.OnDepthDidChange -= m_OnLayerDepthChange;
    }
}

/// <summary>Crumbs burst from the mouth once it has eaten.</summary>
public class SplattingEatObserver : Behaviour, IEatObserver
{
    [Serialized] FoodSplatDriver? m_SplatLayer;

    public FoodSplatDriver? SplatDriver
    {
        get => m_SplatLayer.Exists() ? m_SplatLayer : m_SplatLayer = GetComponentInChildren<FoodSplatDriver>();
        set => m_SplatLayer = value;
    }

    public void OnWillEat(IEater eater, IEdible edible) { }

    /// <summary>
    /// Bursts here rather than in OnWillEat, so the crumbs wait for the mouth's eat delay. Without
    /// a driver among the children, nothing is thrown.
    /// </summary>
    public void OnDidEat(IEater eater, IEdible edible) => SplatDriver?.CreateBurst(eater, edible);
}
