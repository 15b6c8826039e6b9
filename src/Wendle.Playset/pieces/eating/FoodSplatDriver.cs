/*
 * Keeps the food drops in flight, grouped by the layer they are drawn on. SplattingEatObserver
 * hears of a meal and asks for Density splats; each one takes a drop from the pool, gets a
 * velocity and colour and is filed under the mouth's splat layer. From then on OnUpdate moves and
 * shrinks every filed drop, until RemoveSplat returns it to the pool. The first drop on a layer
 * also subscribes to that layer's depth changes, so its drops follow it in z, and removing the
 * last one through RemoveSplat ends the subscription.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects.Rain;
using WendleUtils;
using WendleUtils.Depth;

namespace WendlePlayset.Eating;

/// <summary>
/// Throws a burst of drops out of a mouth in the eaten food's colours; they fall, shrink after a while and go back to
/// their pool. Runs in its own update, so splats finish even while the playset is paused.
/// </summary>
public class FoodSplatDriver : Behaviour
{
    [Serialized] int m_Density = 1;
    [Serialized] float m_Directionality;
    [Serialized] float m_Impact;
    [Serialized] float m_ImpactDeviation;
    [Serialized] float m_AngleDeviation;
    [Serialized] float m_Gravity;
    [Serialized] int m_Hold;
    [Serialized] float m_Decay;
    [Serialized] RaindropPool? m_Pool;
    Dictionary<Layer, HashSet<Raindrop>>? m_SplatsByLayer;
    /// <summary>
    /// The two walk lists are copies to loop over, since RemoveSplat changes both the dictionary
    /// and its sets during the update and a direct foreach would throw.
    /// </summary>
    readonly List<Layer> m_LayerWalk = new();
    readonly List<Raindrop> m_SplatWalk = new();

    /// <summary>
    /// The lower bound of 1 matters: CreateSplat divides the circle by this value.
    /// </summary>
    public int Density { get => m_Density; set => m_Density = Math.Clamp(value, 1, 10); }
    public float Directionality { get => m_Directionality; set => m_Directionality = Math.Clamp(value, 0f, 1f); }
    public float Impact { get => m_Impact; set => m_Impact = Math.Clamp(value, 0f, 1f); }
    public float ImpactDeviation { get => m_ImpactDeviation; set => m_ImpactDeviation = Math.Clamp(value, 0f, 1f); }
    public float AngleDeviation { get => m_AngleDeviation; set => m_AngleDeviation = Math.Clamp(value, 0f, 1f); }
    public float GravityStrength { get => m_Gravity; set => m_Gravity = Math.Clamp(value, 0f, 0.1f); }
    public int Hold { get => m_Hold; set => m_Hold = Math.Clamp(value, 0, 60); }
    public float Decay { get => m_Decay; set => m_Decay = Math.Clamp(value, 0f, 1f); }
    public Vector2 Gravity => new(0f, -m_Gravity);

    public RaindropPool? Pool
    {
        get => m_Pool.Exists() ? m_Pool : m_Pool = GetComponentInChildren<RaindropPool>(includeInactive: true);
        set => m_Pool = value;
    }

    public Dictionary<Layer, HashSet<Raindrop>> SplatsByLayer => m_SplatsByLayer ??= new Dictionary<Layer, HashSet<Raindrop>>();

    public void CreateBurst(IEater? eater, IEdible? edible)
    {
        for (int i = 0; i < m_Density; i++) CreateSplat(eater, edible, i);
    }

    public void CreateBurst(Layer layer, Vector2 center, Vector2 direction, Color color)
    {
        for (int i = 0; i < m_Density; i++) CreateSplat(layer, center, direction, color, i);
    }

    public void CreateSplat(IEater? eater, IEdible? edible, int index)
    {
        if (eater == null || edible == null) return;
        var layer = eater.SplatLayer;
        if (layer == null) return;
        var center = eater.Position;
        var food = MoveableUtil.GetMoveable(edible);
        // Points from the food to the mouth and is not normalised, so food farther away pushes the
        // drops harder. Food without a moveable gives an even burst.
        var direction = food != null ? center - food.Position : Vector2.Zero;
        CreateSplat(layer, center, direction, GetEdibleColor(edible, index), index);
    }

    public void CreateSplat(Layer layer, Vector2 center, Vector2 direction, Color color, int index)
    {
        float r1 = RandomSource.Value;
        float s1 = MathUtil.RandomSign();
        // Spreads the drops evenly round the circle, then shifts each by a random part of one
        // step. With density 4, index 1, deviation 0.5, a draw of 0.4 and a positive sign, the
        // angle is 1.2 times 90, or 108 degrees, turned into radians.
        float angle = (index + m_AngleDeviation * r1 * s1) * 360f / m_Density * MathF.PI / 180f;
        float r2 = RandomSource.Value;
        float s2 = MathUtil.RandomSign();
        // With an impact of 0.2, a deviation of 0.5, a draw of 0.6 and a negative sign, this gives
        // 0.2 * 0.7 = 0.14.
        float speed = m_Impact * (1f + m_ImpactDeviation * r2 * s2);
        var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed + m_Directionality * direction;
        var drop = Pool?.Depool();
        // Without a pool or a free drop the splat is skipped, though its random values have been
        // used up.
        if (drop == null) return;
        drop.Transform.Position = new Vector3(center.X, center.Y, layer.Transform.Position.Z);
        if (drop.Moveable != null) drop.Moveable.Velocity = velocity;
        AddSplat(layer, drop);
        ColorSplat(drop, color);
        // Gives the drop its first step at once instead of waiting for the next update.
        UpdateSplat(drop);
    }

    public void AddSplat(Layer layer, Raindrop splat)
    {
        var byLayer = SplatsByLayer;
        if (!byLayer.TryGetValue(layer, out var set))
        {
            set = new HashSet<Raindrop>();
            byLayer[layer] = set;
            SubscribeToLayer(layer);
        }
        set.Add(splat);
    }

    public void RemoveSplat(Layer layer, Raindrop splat)
    {
        if (m_SplatsByLayer != null && m_SplatsByLayer.TryGetValue(layer, out var set))
        {
            set.Remove(splat);
            // An emptied set goes together with its subscription. AddSplat relies on this pairing:
            // it subscribes only when the layer has no entry.
            if (set.Count == 0)
            {
                m_SplatsByLayer.Remove(layer);
                UnsubscribeFromLayer(layer);
            }
        }
        Pool?.Repool(splat);
    }

    public static Color GetEdibleColor(IEdible edible, int index)
    {
        var colors = edible.EdibleColors;
        // Colours repeat when there are more drops than colours: with 3 colours, index 4 takes
        // colour 1. A null or empty array gives white.
        return colors is { Length: > 0 } ? colors[index % colors.Length] : Color.White;
    }

    public static void ColorSplat(Raindrop splat, Color color)
    {
        var colorer = splat.Colorer;
        if (colorer != null) colorer.Color = color;
    }

    public void UpdateSplats()
    {
        if (m_SplatsByLayer == null || m_SplatsByLayer.Count == 0) return;
        m_LayerWalk.Clear();
        m_LayerWalk.AddRange(m_SplatsByLayer.Keys);
        foreach (var layer in m_LayerWalk) UpdateSplatsByLayer(layer);
        m_LayerWalk.Clear();
    }

    public void UpdateSplatsByLayer(Layer layer)
    {
        if (m_SplatsByLayer == null || !m_SplatsByLayer.TryGetValue(layer, out var set)) return;
        m_SplatWalk.Clear();
        m_SplatWalk.AddRange(set);
        foreach (var splat in m_SplatWalk)
        {
            if (!splat.Exists())
            {
                // A destroyed drop is only taken out of the set; it must not go back to the pool.
                set.Remove(splat);
                continue;
            }
            UpdateSplat(splat);
            UpdateDecay(splat);
            if (DetectDecay(splat)) RemoveSplat(layer, splat);
        }
        m_SplatWalk.Clear();
    }

    public void UpdateSplat(Raindrop splat) => splat.UpdateRaindrop(Gravity);

    public void UpdateDecay(Raindrop splat)
    {
        // Shrinks by a fixed share per update once the hold is over. With a decay of 0.5, a scale
        // of 1 falls to about 0.008 after seven updates, below the 0.01 at which DetectDecay ends
        // the drop.
        if (splat.FrameCount > m_Hold) splat.Scale *= 1f - m_Decay;
    }

    public static bool DetectDecay(Raindrop splat) => splat.Scale < 0.01f;

    public void UpdateSplatDepth(Raindrop splat, Layer layer)
    {
        var p = splat.Transform.Position;
        // Only z follows the layer; x and y belong to the drop's own flight.
        splat.Transform.Position = new Vector3(p.X, p.Y, layer.Transform.Position.Z);
    }

    public void OnLayerDepthChange(Layer layer)
    {
        if (m_SplatsByLayer == null || !m_SplatsByLayer.TryGetValue(layer, out var set)) return;
        foreach (var splat in set)
            if (splat.Exists()) UpdateSplatDepth(splat, layer);
    }

    public void SubscribeToLayer(Layer layer)
    {
        // Removing first means a repeated call cannot leave the handler on the layer twice.
        layer.OnDepthDidChange -= OnLayerDepthChange;
        layer.OnDepthDidChange += OnLayerDepthChange;
    }

    public void UnsubscribeFromLayer(Layer layer) => layer.OnDepthDidChange -= OnLayerDepthChange;

    protected override void OnUpdate() => UpdateSplats();
}

/// <summary>Splats every meal of the mouths below it.</summary>
public class SplattingEatObserver : Behaviour, IEatObserver
{
    [Serialized] FoodSplatDriver? m_SplatLayer;

    public FoodSplatDriver? SplatLayer
    {
        // An assigned driver wins; the search below runs only while there is none or it no longer
        // exists.
        get => m_SplatLayer.Exists() ? m_SplatLayer : m_SplatLayer = GetComponentInChildren<FoodSplatDriver>();
        set => m_SplatLayer = value;
    }

    public void OnDidEat(IEater eater, IEdible? edible)
    {
        var driver = SplatLayer;
        if (driver == null) return;
        // The index picks both the angle and the colour, so it has to run through the whole
        // density for a full circle.
        for (int i = 0; i < driver.Density; i++) driver.CreateSplat(eater, edible, i);
    }
}
