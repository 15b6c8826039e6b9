/*
 * Keeps an unmodified base position and scale and rebuilds the transform from them, so effects do
 * not pile up from one application to the next. Both setters end in ApplyEffects; an effect whose
 * own values change, or a RefreshEffects call, reaches the transform only with the next
 * ApplyEffects.
 */
using System.Numerics;
using Engine;

namespace WendleApp;

/// <summary>Stacks the position offsets and scale factors of the effects on its object onto base values.</summary>
public sealed class TransformController : Behaviour
{
    HashSet<ITransformEffect>? m_Effects;
    [Serialized] Vector3 m_LocalPosition;
    [Serialized] Vector3 m_LocalScale;
    Transform? m_Transform;

    public HashSet<ITransformEffect> Effects => m_Effects ??= Find();

    /// <summary>
    /// Needed after an effect is added or removed, since the set found first is kept.
    /// </summary>
    public void RefreshEffects() => m_Effects = Find();

    HashSet<ITransformEffect> Find() => new(GetComponents<ITransformEffect>());

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set => SetLocalPosition(value);
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set => SetLocalScale(value);
    }

    public void SetLocalPosition(Vector3 value)
    {
        // The distance is squared, so a move shorter than 1e-5 units is dropped: neither base nor
        // transform changes.
        if (Vector3.DistanceSquared(value, m_LocalPosition) < 1e-10f) return;
        m_LocalPosition = value;
        ApplyEffects();
    }

    public void SetLocalScale(Vector3 value)
    {
        if (Vector3.DistanceSquared(value, m_LocalScale) < 1e-10f) return;
        m_LocalScale = value;
        ApplyEffects();
    }

    public void ApplyEffects()
    {
        var position = m_LocalPosition;
        var scale = m_LocalScale;
        foreach (var effect in Effects)
        {
            position += effect.LocalPositionOffset;
            scale *= effect.LocalScaleFactor;
        }
        var t = m_Transform ??= Transform;
        t.LocalPosition = position;
        t.LocalScale = scale;
    }
}
