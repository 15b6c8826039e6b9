using System.Numerics;
using Engine;

namespace WendlePlayset.Parallax;

/// <summary>
/// A node of the parallax tree. Its absolute parallax position and depth come from its parallax parent's through
/// the parent object's rotation and scale; applying projects them onto the object's scene position, parents first,
/// stopping at nodes that are already in place.
/// </summary>
public class ParallaxTransform : Behaviour
{
    const float CleanSqr = 1e-10f;

    // Walks copy the children into a rented list: a listener may re-parent nodes mid-walk, and nested walks each
    // need their own copy. The lists are kept, so a walk allocates nothing once the pool is as deep as the tree.
    static readonly Stack<List<ParallaxTransform>> s_Snapshots = new();

    public event Action<ParallaxTransform>? OnDidParallax;

    [Serialized] float m_LocalParallaxDepth;
    [Serialized] Vector2 m_LocalParallaxPosition;
    [Serialized] ParallaxTransform? m_ParallaxParent;
    [Serialized] Transform? m_TransformParent;
    ParallaxProjector? m_Projector;
    HashSet<ParallaxTransform>? m_ParallaxChildren;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var d = value - Position;
            Transform.Position += new Vector3(d, 0f);
        }
    }

    public float Depth
    {
        get => Transform.Position.Z;
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, value);
        }
    }

    public Vector2 LocalPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    public float LocalDepth
    {
        get => Transform.LocalPosition.Z;
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, value);
        }
    }

    public Vector2 LocalParallaxPosition
    {
        get => m_LocalParallaxPosition;
        set => m_LocalParallaxPosition = value;
    }

    public float LocalParallaxDepth
    {
        get => m_LocalParallaxDepth;
        set => m_LocalParallaxDepth = value;
    }

    public Vector2 ParallaxPosition
    {
        get
        {
            var parent = ParallaxParent;
            return parent == null ? m_LocalParallaxPosition : parent.TransformParallaxPoint(m_LocalParallaxPosition);
        }
        set
        {
            var parent = ParallaxParent;
            m_LocalParallaxPosition = parent == null ? value : parent.InverseTransformParallaxPoint(value);
        }
    }

    public float ParallaxDepth
    {
        get
        {
            var parent = ParallaxParent;
            return parent == null ? m_LocalParallaxDepth : parent.TransformParallaxDepth(m_LocalParallaxDepth);
        }
        set
        {
            var parent = ParallaxParent;
            m_LocalParallaxDepth = parent == null ? value : parent.InverseTransformParallaxDepth(value);
        }
    }

    public ParallaxProjector? Projector
    {
        get
        {
            if (!m_Projector.Exists()) m_Projector = GetComponentInParent<ParallaxProjector>(includeInactive: true);
            return m_Projector;
        }
    }

    /// <summary>
    /// The nearest node above this object, re-resolved whenever the object has moved in the hierarchy since the
    /// last read; a change moves the registration and keeps the absolute parallax position and depth.
    /// </summary>
    public ParallaxTransform? ParallaxParent
    {
        get
        {
            var parent = Transform.Parent;
            if (parent == m_TransformParent) return m_ParallaxParent.Exists() ? m_ParallaxParent : null;
            m_TransformParent = parent;
            // Inactive nodes still shape the tree; content is also built while its scene is not yet loaded.
            var found = parent?.SceneObject.GetComponentInParent<ParallaxTransform>(includeInactive: true);
            var previous = m_ParallaxParent.Exists() ? m_ParallaxParent : null;
            if (found != previous)
            {
                m_ParallaxParent = found;
                DeregisterFromParent(previous);
                RegisterWithParent(found);
                PreserveParallaxPlace(previous, found);
            }
            return found;
        }
    }

    public IReadOnlySet<ParallaxTransform> ParallaxChildren => m_ParallaxChildren ??= new HashSet<ParallaxTransform>();

    public bool IsDirty => (Position - CalculatePosition()).LengthSquared() >= CleanSqr;

    /// <summary>The object's own hierarchy node, for callers that map vectors themselves.</summary>
    public Transform OwnTransform => Transform;

    public Vector2 TransformParallaxPoint(Vector2 p) => ParallaxPosition + TransformVector(p);

    public Vector2 InverseTransformParallaxPoint(Vector2 p) => InverseTransformVector(p - ParallaxPosition);

    public Vector2 TransformVector(Vector2 v)
    {
        var r = Transform.TransformVector(new Vector3(v, 0f));
        return new Vector2(r.X, r.Y);
    }

    public Vector2 InverseTransformVector(Vector2 v)
    {
        var r = Transform.InverseTransformVector(new Vector3(v, 0f));
        return new Vector2(r.X, r.Y);
    }

    public float TransformParallaxDepth(float depth) => ParallaxDepth + Transform.TransformVector(new Vector3(0f, 0f, depth)).Z;

    public float InverseTransformParallaxDepth(float depth)
        => Transform.InverseTransformVector(new Vector3(0f, 0f, depth - ParallaxDepth)).Z;

    public Vector2 CalculatePosition()
    {
        var projector = Projector;
        return projector == null ? Position : projector.ProjectPoint(ParallaxPosition, ParallaxDepth);
    }

    public Vector2 CalculateParallaxPosition()
    {
        var projector = Projector;
        return projector == null ? Position : projector.InverseProjectPoint(Position, ParallaxDepth);
    }

    /// <summary>Projects this node and, when it moved, every node below it onto the scene.</summary>
    public void ApplyParallaxPosition()
    {
        if (!IsDirty) return;
        Position = CalculatePosition();
        OnDidParallax?.Invoke(this);
        WalkChildren(apply: true);
    }

    /// <summary>Reads scene positions back into parallax positions, from this node down.</summary>
    public void RefreshParallaxPosition()
    {
        if (!IsDirty) return;
        ParallaxPosition = CalculateParallaxPosition();
        WalkChildren(apply: false);
    }

    public void RegisterWithParent() => RegisterWithParent(ParallaxParent);

    public void RegisterWithParent(ParallaxTransform? parent)
    {
        if (parent == null) return;
        (parent.m_ParallaxChildren ??= new HashSet<ParallaxTransform>()).Add(this);
    }

    public void DeregisterFromParent(ParallaxTransform? parent) => parent?.m_ParallaxChildren?.Remove(this);

    protected override void OnEnable() => RegisterWithParent();

    protected override void OnDisable() => DeregisterFromParent(ParallaxParent);

    void WalkChildren(bool apply)
    {
        if (m_ParallaxChildren == null || m_ParallaxChildren.Count == 0) return;
        var list = s_Snapshots.Count > 0 ? s_Snapshots.Pop() : new List<ParallaxTransform>();
        try
        {
            foreach (var child in m_ParallaxChildren) list.Add(child);
            foreach (var child in list)
            {
                if (!child.Exists()) continue;
                if (apply) child.ApplyParallaxPosition();
                else child.RefreshParallaxPosition();
            }
        }
        finally
        {
            list.Clear();
            s_Snapshots.Push(list);
        }
    }

    void PreserveParallaxPlace(ParallaxTransform? previous, ParallaxTransform? current)
    {
        var p = m_LocalParallaxPosition;
        var d = m_LocalParallaxDepth;
        if (previous != null)
        {
            p = previous.TransformParallaxPoint(p);
            d = previous.TransformParallaxDepth(d);
        }
        if (current != null)
        {
            p = current.InverseTransformParallaxPoint(p);
            d = current.InverseTransformParallaxDepth(d);
        }
        m_LocalParallaxPosition = p;
        m_LocalParallaxDepth = d;
    }
}
