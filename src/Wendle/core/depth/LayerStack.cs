using System.Numerics;
using Engine;

namespace WendleUtils.Depth;

/// <summary>
/// The stacking arithmetic of a depth-layer tree, shared by the library's layers and the game's own. Every
/// layer is a slab at least <see cref="Spacing"/> thick; its registered children are stacked in front of it
/// (toward the viewer, a smaller z) in list order, and inserting, removing or growing a child pushes the later
/// siblings and everything beyond them, up through all ancestors.
/// </summary>
public abstract class LayerStack<TLayer> : Behaviour, IComparer<TLayer> where TLayer : LayerStack<TLayer>
{
    /// <summary>The smallest thickness and one rank step.</summary>
    public static float Spacing => 0.125f;

    /// <summary>The direction of increasing depth: toward the viewer.</summary>
    public static Vector3 Direction => new(0f, 0f, -1f);

    /// <summary>Raised with the layer after its depth changed, itself or through an ancestor.</summary>
    public event Action<TLayer>? OnDepthDidChange;

    List<TLayer>? m_ChildList;
    Dictionary<TLayer, int>? m_ChildTable;
    private protected TLayer? m_Parent;
    float m_Thickness;

    TLayer Self => (TLayer)this;

    List<TLayer> ChildList => m_ChildList ??= new List<TLayer>();

    Dictionary<TLayer, int> ChildTable => m_ChildTable ??= new Dictionary<TLayer, int>(ReferenceEqualityComparer.Instance);

    public int ChildCount => m_ChildList?.Count ?? 0;

    /// <summary>The parent layer: the one stored, else the layer on the object's direct parent object (kept once found).</summary>
    public TLayer? Parent
    {
        get
        {
            if (m_Parent.Exists()) return m_Parent;
            m_Parent = FindParent();
            return m_Parent;
        }
        private protected set => m_Parent = value;
    }

    /// <summary>The top of the chain of parents.</summary>
    public TLayer Root
    {
        get
        {
            var layer = Self;
            for (var p = layer.Parent; p != null && p != this; p = p.Parent) layer = p;
            return layer;
        }
    }

    /// <summary>Steps of <see cref="Spacing"/> toward the viewer from the root: round(8 × (root z − z)), halves to even.</summary>
    public int Rank => CalculateRank();

    public int CalculateRank()
    {
        var offset = Transform.Position - Root.Transform.Position;
        return (int)MathF.Round(Vector3.Dot(offset, Direction) / Spacing, MidpointRounding.ToEven);
    }

    /// <summary>Never less than <see cref="Spacing"/> (stored back).</summary>
    public float Thickness
    {
        get
        {
            m_Thickness = MathF.Max(Spacing, m_Thickness);
            return m_Thickness;
        }
        private protected set => m_Thickness = value;
    }

    public void Add(TLayer layer) => Insert(ChildCount, layer);

    /// <summary>
    /// Makes <paramref name="layer"/> this layer's child at <paramref name="index"/>: its object moves under this one
    /// (keeping its scene position) at the matching sibling place, and it is stacked there. A negative index is a
    /// binary-search complement (−1 means 0); an index past the end appends.
    /// </summary>
    public void Insert(int index, TLayer layer)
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
        layer.m_Parent = Self;
    }

    /// <summary>When this is <paramref name="layer"/>'s parent: detaches its object to the top of the scene and unstacks it.</summary>
    public void Remove(TLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layer.Parent != this) return;
        layer.m_Parent = null;
        layer.Transform.SetParent(null, true);
        RemoveChild(layer);
    }

    public bool Contains(TLayer layer) => layer != null && m_ChildTable != null && m_ChildTable.ContainsKey(layer);

    /// <summary>A child's index; for any other layer, where it would go by the sibling order of the objects.</summary>
    public int IndexOf(TLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (m_ChildTable != null && m_ChildTable.TryGetValue(layer, out int index)) return index;
        if (m_ChildList == null) return 0;
        int found = m_ChildList.BinarySearch(layer, this);
        return Math.Min(found < 0 ? ~found : found, ChildCount);
    }

    /// <summary>A copy of the children, back to front.</summary>
    public TLayer[] GetChildren() => m_ChildList?.ToArray() ?? Array.Empty<TLayer>();

    public bool ChildExistsAt(int index) => index >= 0 && index < ChildCount;

    public TLayer? GetChildAt(int index) => ChildExistsAt(index) ? m_ChildList![index] : null;

    /// <summary>−1, 0 or 1 as a's object comes before, with or after b's object among its siblings.</summary>
    public virtual int Compare(TLayer? a, TLayer? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        return Math.Sign(a.Transform.GetSiblingIndex() - b.Transform.GetSiblingIndex());
    }

    /// <summary>Moves <paramref name="layer"/> along <see cref="Direction"/> to the local depth given and raises the depth events.</summary>
    public void SetLocalDepth(TLayer layer, float value)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ChangeLocalDepth(layer, value - LocalDepth(layer));
    }

    /// <summary>Joins the parent found one level up at the place its sibling order gives, unless already there.</summary>
    protected void JoinParent()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        var parent = Parent;
        if (parent.Exists() && !parent.Contains(Self)) parent.InsertChild(parent.IndexOf(Self), Self);
    }

    /// <summary>Leaves the parent's stack (the gap closes); the object stays where it is and the parent stays cached.</summary>
    protected void LeaveParent()
    {
        var parent = Parent;
        if (parent.Exists()) parent.RemoveChild(Self);
    }

    protected void UnstackFrom(TLayer parent) => parent.RemoveChild(Self);

    protected void StackInto(TLayer parent, int index) => parent.InsertChild(index, Self);

    /// <summary>Forgets the children, the parent and the thickness.</summary>
    protected void ForgetStack()
    {
        m_ChildList = null;
        m_ChildTable = null;
        m_Parent = null;
        m_Thickness = Spacing;
    }

    TLayer? FindParent()
    {
        var parent = Transform.Parent;
        return parent?.SceneObject.GetComponent<TLayer>();
    }

    static float LocalDepth(TLayer layer) => Vector3.Dot(layer.Transform.LocalPosition, Direction);

    float GetLocalDepthAt(int index) => ChildExistsAt(index) ? LocalDepth(m_ChildList![index]) : Thickness;

    static void ChangeLocalDepth(TLayer layer, float delta)
    {
        var t = layer.Transform;
        t.LocalPosition += Direction * delta;
        layer.RaiseDepthDidChange();
    }

    void RaiseDepthDidChange()
    {
        OnDepthDidChange?.Invoke(Self);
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
        if (parent.Exists() && parent.m_ChildTable != null && parent.m_ChildTable.TryGetValue(Self, out int own))
            parent.ChangeThicknessAt(own, deltaThickness, 0);
    }

    void InsertChild(int index, TLayer layer)
    {
        SetLocalDepth(layer, GetLocalDepthAt(index));
        ChildList.Insert(index, layer);
        ChildTable[layer] = index;
        ChangeThicknessAt(index, layer.Thickness, 1);
    }

    void RemoveChild(TLayer layer)
    {
        if (m_ChildTable == null || !m_ChildTable.TryGetValue(layer, out int index)) return;
        ChangeThicknessAt(index, -layer.Thickness, -1);
        m_ChildList!.RemoveAt(index);
        m_ChildTable.Remove(layer);
    }
}
