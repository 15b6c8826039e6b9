using Engine;

namespace WendleUI;

/// <summary>
/// The common part of the shape outlines: a band of its own colour, size and side, appended after the shape's own
/// triangles. It adds nothing on an object whose graphic is not of its kind.
/// </summary>
public abstract class ShapeOutline<TGraphic> : VertexModifier where TGraphic : Graphic
{
    [Serialized] Color m_Color = Color.Black;
    Graphic? m_Graphic;
    [Serialized] int m_Size = 1;
    [Serialized] OutlineType m_Type = OutlineType.Outer;

    public Color Color
    {
        get => m_Color;
        set
        {
            if (m_Color == value) return;
            m_Color = value;
            Dirty();
        }
    }

    public int Size
    {
        get => m_Size;
        set
        {
            if (m_Size == value) return;
            m_Size = value;
            Dirty();
        }
    }

    public OutlineType Type
    {
        get => m_Type;
        set
        {
            if (m_Type == value) return;
            m_Type = value;
            Dirty();
        }
    }

    /// <summary>The outlined graphic, when the graphic on this object is of the outline's kind.</summary>
    public new TGraphic? Graphic => (m_Graphic.Exists() ? m_Graphic : m_Graphic = FindGraphic()) as TGraphic;

    private protected virtual Graphic? FindGraphic() => GetComponent<Engine.Graphic>();

    void Dirty() => Graphic?.SetVerticesDirty();

    /// <summary>Appends the outline's triangles for the outlined graphic's rect.</summary>
    protected abstract void AddOutline(List<UiVertex> verts, TGraphic graphic, Rect rect);

    public override void ModifyVertices(VertexBuilder builder)
    {
        var graphic = Graphic;
        if (graphic == null || m_Type == OutlineType.None) return;
        var rect = graphic.RectTransform.Rect;
        if (GraphicUtil.IsEmpty(rect)) return;
        var verts = ListPool<UiVertex>.Get();
        builder.GetTriangleStream(verts);
        AddOutline(verts, graphic, rect);
        builder.Clear();
        builder.AddTriangleStream(verts);
        ListPool<UiVertex>.Put(verts);
    }
}
