using Engine;

namespace WendleUI;

/// <summary>The common part of the canvas shapes: a fill switch and a population through a pooled triangle list.</summary>
public abstract class ShapeGraphic : Graphic
{
    [Serialized] FillType m_Type = FillType.Fill;

    public FillType Type
    {
        get => m_Type;
        set
        {
            if (m_Type == value) return;
            m_Type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Appends the shape's triangles for the rect in the colour.</summary>
    protected abstract void AddShape(List<UiVertex> verts, Rect rect, Color color);

    protected override void OnPopulateMesh(VertexBuilder builder)
    {
        var rect = RectTransform.Rect;
        builder.Clear();
        if (m_Type == FillType.None || GraphicUtil.IsEmpty(rect)) return;
        var verts = ListPool<UiVertex>.Get();
        AddShape(verts, rect, Color);
        builder.AddTriangleStream(verts);
        ListPool<UiVertex>.Put(verts);
    }
}
