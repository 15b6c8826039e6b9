using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Moves its body so that one of its typed anchors lands on a point.</summary>
public class Alignable : Behaviour
{
    public event Action<Alignable, AlignableAnchor, Vector2>? OnWillAlign;
    public event Action<Alignable, AlignableAnchor, Vector2>? OnDidAlign;

    [Serialized] Moveable? m_Moveable;
    Dictionary<Type, AlignableAnchor>? m_Anchors;

    public Moveable? Moveable
    {
        get
        {
            if (!m_Moveable.Exists()) m_Moveable = GetComponentInParent<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    /// <summary>Built at the first query and never again: anchors added later are not seen.</summary>
    public IReadOnlyDictionary<Type, AlignableAnchor> Anchors
    {
        get
        {
            if (m_Anchors != null) return m_Anchors;
            // A pooled piece is placed before it is switched on: read its anchors then, but keep only a map seen active.
            bool active = SceneObject.ActiveInHierarchy;
            var map = new Dictionary<Type, AlignableAnchor>();
            foreach (var anchor in GetComponentsInChildren<AlignableAnchor>(!active))
            {
                // A piece stacked on this one lies below it too; its anchors belong to its own alignable.
                if (anchor.GetComponentInParent<Alignable>(true) != this) continue;
                var type = anchor.GetType();
                if (!map.TryAdd(type, anchor))
                    throw new ArgumentException($"{Name} has more than one {type.Name}: {map[type].Name} and {anchor.Name}");
            }
            if (active) m_Anchors = map;
            return map;
        }
    }

    public bool HasAnchor(Type? anchorType) => anchorType != null && Anchors.ContainsKey(anchorType);

    public bool HasAnchor<T>() where T : AlignableAnchor => HasAnchor(typeof(T));

    public AlignableAnchor? GetAnchor(Type? anchorType)
        => anchorType != null && Anchors.TryGetValue(anchorType, out var anchor) ? anchor : null;

    public T? GetAnchor<T>() where T : AlignableAnchor => GetAnchor(typeof(T)) as T;

    public void AlignAnchorWithPoint(AlignableAnchor? anchor, Vector2 point)
    {
        var body = Moveable;
        if (anchor == null || body == null) return;
        OnWillAlign?.Invoke(this, anchor, point);
        body.Position = body.Position + (point - anchor.Position);
        OnDidAlign?.Invoke(this, anchor, point);
    }
}
