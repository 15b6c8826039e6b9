using System.Numerics;
using Engine;

namespace WendleUtils.Depth;

/// <summary>
/// A node of a depth-layer tree built from the object hierarchy. Every layer is a slab at least
/// <see cref="Spacing"/> thick; its registered children are stacked in front of it (toward the viewer, a smaller z)
/// in list order, and inserting, removing or growing a child pushes the later siblings and everything beyond them,
/// up through all ancestors. Also an ordering of layers by the sibling order of their objects.
/// </summary>
public class Layer : Behaviour, IComparer<Layer>
{
    /// <summary>The smallest thickness and one rank step.</summary>
    public static float Spacing => 0.125f;

    /// <summary>The direction of increasing depth: toward the viewer.</summary>
    public static Vector3 Direction => new(0f, 0f, -1f);

    static bool s_IsLayerRegistrationDisabled;

    static Layer() => EngineHost.RegisterStaticReset(static () => s_IsLayerRegistrationDisabled = false);

    /// <summary>Raised with the layer after its depth changed, itself or through an ancestor.</summary>
    public event Action<Layer>? OnDepthDidChange;

    List<Layer>? m_ChildList;
    Dictionary<Layer, int>? m_ChildTable;
    Layer? m_Parent;
    float m_Thickness;

    /// <summary>While true, layers neither join nor leave their parents when enabled or disabled. One switch for the app.</summary>
    public static bool IsLayerRegistrationDisabled
    {
        get => s_IsLayerRegistrationDisabled;
        set => s_IsLayerRegistrationDisabled = value;
    }

    List<Layer> ChildList => m_ChildList ??= new List<Layer>();

    Dictionary<Layer, int> ChildTable => m_ChildTable ??= new Dictionary<Layer, int>(ReferenceEqualityComparer.Instance);

    public int ChildCount => m_ChildList?.Count ?? 0;

    /// <summary>The parent layer: the one stored, else the layer on the object's direct parent object (kept once found).</summary>
    public Layer? Parent
    {
        get
        {
            if (m_Parent.Exists()) return m_Parent;
            m_Parent = FindParent();
            return m_Parent;
        }
        set => m_Parent = value;
    }

    /// <summary>The top of the chain of parents.</summary>
    public Layer Root
    {
        get
        {
            var layer = this;
            for (var p = layer.Parent; p != null && p != this; p = p.Parent) layer = p;
            return layer;
        }
    }

    /// <summary>Steps of <see cref="Spacing"/> toward the viewer from the root: round(8 × (root z − z)), halves to even.</summary>
    public int Rank
    {
        get
        {
            var offset = Transform.Position - Root.Transform.Position;
            return (int)MathF.Round(Vector3.Dot(offset, Direction) / Spacing, MidpointRounding.ToEven);
        }
    }

    /// <summary>Read: never less than <see cref="Spacing"/> (stored back). Write: stored as it is; nothing moves.</summary>
    public float Thickness
    {
        get
        {
            m_Thickness = MathF.Max(Spacing, m_Thickness);
            return m_Thickness;
        }
        set => m_Thickness = value;
    }

    public void Add(Layer layer) => Insert(ChildCount, layer);

    /// <summary>
    /// Makes <paramref name="layer"/> this layer's child at <paramref name="index"/>: its object moves under this one
    /// (keeping its scene position) at the matching sibling place, and it is stacked there. A negative index is a
    /// binary-search complement (−1 means 0); an index past the end appends.
    /// </summary>
    public void Insert(int index, Layer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layer == this || Transform.IsChildOf(layer.Transform))
            throw new ArgumentException($"{layer} cannot become a child layer of itself or of a layer below it.", nameof(layer));

        layer.Parent?.Remove(layer);

        if (index < 0) index = ~index;
        index = Math.Min(index, ChildCount);

        var before = GetChildAt(index - 1);
        var at = GetChildAt(index);
        var own = Transform;
        var moved = layer.Transform;
        moved.SetParent(own, true);
        int current = moved.GetSiblingIndex();
        int target;
        if (before != null && before.Transform.Parent == own) target = before.Transform.GetSiblingIndex() + 1;
        else if (at != null && at.Transform.Parent == own) target = at.Transform.GetSiblingIndex();
        else target = own.ChildCount;
        if (current < target) target--; // taking the object out first shifts the later siblings down
        moved.SetSiblingIndex(target);

        RemoveChild(layer);
        InsertChild(index, layer);
        layer.m_Parent = this;
    }

    /// <summary>When this is <paramref name="layer"/>'s parent: detaches its object to the top of the scene and unstacks it.</summary>
    public void Remove(Layer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layer.Parent != this) return;
        layer.m_Parent = null;
        layer.Transform.SetParent(null, true);
        RemoveChild(layer);
    }

    public bool Contains(Layer layer) => layer != null && m_ChildTable != null && m_ChildTable.ContainsKey(layer);

    /// <summary>A child's index; for any other layer, where it would go by the sibling order of the objects.</summary>
    public int IndexOf(Layer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (m_ChildTable != null && m_ChildTable.TryGetValue(layer, out int index)) return index;
        if (m_ChildList == null) return 0;
        int found = m_ChildList.BinarySearch(layer, this);
        return found < 0 ? ~found : found;
    }

    /// <summary>A copy of the children, back to front.</summary>
    public Layer[] GetChildren() => m_ChildList?.ToArray() ?? Array.Empty<Layer>();

    public bool ChildExistsAt(int index) => index >= 0 && index < ChildCount;

    public Layer? GetChildAt(int index) => ChildExistsAt(index) ? m_ChildList![index] : null;

    /// <summary>−1, 0 or 1 as a's object comes before, with or after b's object among its siblings.</summary>
    public virtual int Compare(Layer? a, Layer? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        return Math.Sign(a.Transform.GetSiblingIndex() - b.Transform.GetSiblingIndex());
    }

    /// <summary>Moves <paramref name="layer"/> along <see cref="Direction"/> to the local depth given and raises the depth events.</summary>
    public void SetLocalDepth(Layer layer, float value)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ChangeLocalDepth(layer, value - LocalDepth(layer));
    }

    /// <summary>Rebuilds the tree below <paramref name="root"/> from the hierarchy; plain objects inside it go flat (local z 0).</summary>
    public static void RefreshTree(Layer root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Refresh(root.SceneObject);
    }

    static void Refresh(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var layer = obj.GetComponent<Layer>();
        if (layer != null)
        {
            // A parent outside the rebuilt tree (the root's) still counts the old thickness: unstack first.
            if (layer.m_Parent.Exists()) layer.m_Parent.RemoveChild(layer);
            layer.m_ChildList = null;
            layer.m_ChildTable = null;
            layer.m_Parent = null;
            layer.m_Thickness = Spacing;
            var parent = layer.Parent;
            if (parent != null && !parent.Contains(layer)) parent.InsertChild(parent.IndexOf(layer), layer);
        }
        else
        {
            var p = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Refresh(children[i].SceneObject);
    }

    protected override void OnEnable()
    {
        if (s_IsLayerRegistrationDisabled) return;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        var parent = Parent;
        if (parent != null && !parent.Contains(this)) parent.InsertChild(parent.IndexOf(this), this);
    }

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    void Leave()
    {
        if (s_IsLayerRegistrationDisabled) return;
        m_Parent?.RemoveChild(this);
    }

    Layer? FindParent()
    {
        var parent = Transform.Parent;
        return parent?.SceneObject.GetComponent<Layer>();
    }

    static float LocalDepth(Layer layer) => Vector3.Dot(layer.Transform.LocalPosition, Direction);

    float GetLocalDepthAt(int index) => ChildExistsAt(index) ? LocalDepth(m_ChildList![index]) : Thickness;

    static void ChangeLocalDepth(Layer layer, float delta)
    {
        var t = layer.Transform;
        t.LocalPosition += Direction * delta;
        layer.RaiseDepthDidChange();
    }

    void RaiseDepthDidChange()
    {
        OnDepthDidChange?.Invoke(this);
        if (m_ChildList == null) return;
        for (int i = 0; i < m_ChildList.Count; i++) m_ChildList[i].RaiseDepthDidChange();
    }

    void ChangeThicknessAt(int index, float deltaThickness, int deltaIndex)
    {
        if (m_ChildList != null)
        {
            var table = ChildTable;
            for (int i = index + 1; i < m_ChildList.Count; i++)
            {
                var child = m_ChildList[i];
                table[child] += deltaIndex;
                ChangeLocalDepth(child, deltaThickness);
            }
        }
        m_Thickness = Thickness + deltaThickness;
        var parent = Parent;
        if (parent != null && parent.m_ChildTable != null && parent.m_ChildTable.TryGetValue(this, out int own))
            parent.ChangeThicknessAt(own, deltaThickness, 0);
    }

    void InsertChild(int index, Layer layer)
    {
        SetLocalDepth(layer, GetLocalDepthAt(index));
        ChildList.Insert(index, layer);
        ChildTable[layer] = index;
        ChangeThicknessAt(index, layer.Thickness, 1);
    }

    void RemoveChild(Layer layer)
    {
        if (m_ChildTable == null || !m_ChildTable.TryGetValue(layer, out int index)) return;
        ChangeThicknessAt(index, -layer.Thickness, -1);
        m_ChildList!.RemoveAt(index);
        m_ChildTable.Remove(layer);
    }
}
