/*
 * Turns a mesh into canvas vertices and reports its size to the layout system. A setter that
 * changes a value calls Changed, which empties the cache and marks the vertices dirty.
 * OnPopulateMesh then runs Fill if the cache is empty and hands the cached lists to the builder.
 * Fill takes its factors from Scale and its position from Offset. The cached lists come from
 * ListPool and go back in OnDestroy, while the static lists hold data just for the length of one
 * Fill.
 */
using System.Numerics;
using Engine;

namespace WendleUI;

/// <summary>
/// Draws a mesh inside its rect: scaled by <see cref="ScaleMode"/>, placed by <see cref="AlignMode"/>, tinted by the
/// graphic's colour or carrying the mesh's own vertex colours. The canvas vertices are worked out once per change of
/// mesh or setting and handed to the canvas again as they are, so a colour or size change alone keeps them.
/// </summary>
public class MeshGraphic : Graphic, ILayoutElement
{
    // Scratch copies of a mesh's channels; grown once, shared by every graphic (main thread only).
    static readonly List<Vector3> s_Vertices = new();
    /// <summary>
    /// Matched to s_Vertices by index, but may be shorter, so Fill checks the count before reading.
    /// </summary>
    static readonly List<Color32> s_Colors = new();
    static readonly List<Vector2> s_Uvs = new();

    [Serialized] Mesh? m_Mesh;
    /// <summary>
    /// Canvas units per mesh unit wherever the scale is not fitted to the rect; also the basis of
    /// the preferred size.
    /// </summary>
    [Serialized] int m_PixelsPerUnit;
    [Serialized] MeshGraphicColorMode m_ColorMode;
    [Serialized] MeshGraphicAlignMode m_AlignMode;
    [Serialized] MeshGraphicScaleMode m_ScaleMode;
    /// <summary>
    /// Both cached lists are filled and emptied together, and both are null after OnDestroy.
    /// </summary>
    List<int>? m_CachedIndices;
    List<UiVertex>? m_CachedVertices;

    public MeshGraphic()
    {
        m_CachedIndices = ListPool<int>.Get();
        m_CachedVertices = ListPool<UiVertex>.Get();
    }

    public new Mesh? Mesh
    {
        get => m_Mesh;
        set
        {
            // Assigning the same mesh again does nothing. After its contents are edited in place,
            // RebuildMesh and SetVerticesDirty are needed to show the change.
            if (ReferenceEquals(m_Mesh, value)) return;
            m_Mesh = value;
            Changed();
        }
    }

    public int PixelsPerUnit
    {
        get => m_PixelsPerUnit;
        set
        {
            if (m_PixelsPerUnit == value) return;
            m_PixelsPerUnit = value;
            Changed();
        }
    }

    public MeshGraphicColorMode ColorMode
    {
        get => m_ColorMode;
        set
        {
            if (m_ColorMode == value) return;
            m_ColorMode = value;
            Changed();
        }
    }

    public MeshGraphicAlignMode AlignMode
    {
        get => m_AlignMode;
        set
        {
            if (m_AlignMode == value) return;
            m_AlignMode = value;
            Changed();
        }
    }

    public MeshGraphicScaleMode ScaleMode
    {
        get => m_ScaleMode;
        set
        {
            if (m_ScaleMode == value) return;
            m_ScaleMode = value;
            Changed();
        }
    }

    /// <summary>
    /// In both directions -1 means that no size is known, as with no mesh or with bounds of size 0
    /// on that axis.
    /// </summary>
    public float MinWidth { get; private set; } = -1f;
    public float PreferredWidth { get; private set; } = -1f;
    public float FlexibleWidth { get; private set; } = 1f;
    public float MinHeight { get; private set; } = -1f;
    public float PreferredHeight { get; private set; } = -1f;
    public float FlexibleHeight { get; private set; } = 1f;
    public int LayoutPriority => 0;

    /// <summary>Empties the cached vertices; the next fill works them out again.</summary>
    public void RebuildMesh()
    {
        m_CachedIndices?.Clear();
        m_CachedVertices?.Clear();
    }

    /// <summary>
    /// Both steps are needed: a dirty mark alone would send the old vertices again, and an empty
    /// cache alone would not ask for a new fill.
    /// </summary>
    void Changed()
    {
        RebuildMesh();
        SetVerticesDirty();
    }

    protected override void OnCreate() => RebuildMesh();

    protected override void OnDestroy()
    {
        // Once put back, a list may be handed to another user of the pool. Setting the fields to
        // null keeps this object from touching it or putting it back twice.
        if (m_CachedIndices != null) ListPool<int>.Put(m_CachedIndices);
        if (m_CachedVertices != null) ListPool<UiVertex>.Put(m_CachedVertices);
        m_CachedIndices = null;
        m_CachedVertices = null;
    }

    protected override void OnPopulateMesh(VertexBuilder builder)
    {
        // Cleared before the checks, so a missing mesh leaves nothing drawn.
        builder.Clear();
        var mesh = m_Mesh;
        if (!mesh.Exists() || m_CachedIndices == null || m_CachedVertices == null) return;
        // A mesh without triangles leaves the cache empty, so it is worked out again on each
        // population.
        if (m_CachedIndices.Count == 0 || m_CachedVertices.Count == 0) Fill(mesh!);
        builder.AddVertexStream(m_CachedVertices, m_CachedIndices);
    }

    void Fill(Mesh mesh)
    {
        var rect = RectTransform.Rect;
        var b = mesh.Bounds;
        var scale = Scale(b.Size.X, b.Size.Y, rect.Width, rect.Height);
        // The bounds are scaled about the mesh's origin, which need not be their centre. Offset
        // therefore gets the centre of the scaled box as well as its size.
        var min = new Vector2(b.Min.X * scale.X, b.Min.Y * scale.Y);
        var max = new Vector2(b.Max.X * scale.X, b.Max.Y * scale.Y);
        var offset = Offset(rect, (min + max) * 0.5f, max - min);

        mesh.GetVertices(s_Vertices);
        mesh.GetColors(s_Colors);
        mesh.GetUVs(s_Uvs);
        bool vertexColors = m_ColorMode == MeshGraphicColorMode.VertexColor;
        Color32 tint = Color;
        var vertices = m_CachedVertices!;
        for (int i = 0; i < s_Vertices.Count; i++)
        {
            var p = s_Vertices[i];
            var v = UiVertex.Simple;
            v.Position = new Vector3(p.X * scale.X + offset.X, p.Y * scale.Y + offset.Y, 0f);
            // A mesh without colours takes the tint in either mode.
            v.Color = vertexColors && i < s_Colors.Count ? s_Colors[i] : tint;
            // A vertex past the end of the UV list gets zero; a mesh without UVs keeps the value
            // from UiVertex.Simple.
            if (s_Uvs.Count > 0) v.Uv = i < s_Uvs.Count ? s_Uvs[i] : Vector2.Zero;
            vertices.Add(v);
        }
        mesh.GetTriangles(m_CachedIndices!);
        // Vertices without triangles draw nothing. Left in the list, they would be followed by a
        // second copy at the next fill, because the loop above appends.
        if (m_CachedIndices!.Count == 0) vertices.Clear();
    }

    /// <summary>Mesh units to canvas units for each axis; an axis of size 0 cannot be fitted and uses the other (or the pixels per unit).</summary>
    internal Vector2 Scale(float sx, float sy, float w, float h)
    {
        float ppu = m_PixelsPerUnit;
        // NaN marks an axis that cannot be fitted, which also avoids dividing by 0.
        float fx = sx > 0f ? w / sx : float.NaN;
        float fy = sy > 0f ? h / sy : float.NaN;
        switch (m_ScaleMode)
        {
            case MeshGraphicScaleMode.AspectFill:
            case MeshGraphicScaleMode.AspectFit:
                // One factor for both axes keeps the proportions. A 2 by 1 mesh in a 100 by 100
                // rect has factors 50 and 100: AspectFit takes 50 and stays inside, AspectFill
                // takes 100 and overflows in width. If one axis is flat the other decides, and if
                // both are, the pixels per unit do.
                float f = float.IsNaN(fx) ? (float.IsNaN(fy) ? ppu : fy)
                    : float.IsNaN(fy) ? fx
                    : m_ScaleMode == MeshGraphicScaleMode.AspectFill ? MathF.Max(fx, fy) : MathF.Min(fx, fy);
                return new Vector2(f, f);
            case MeshGraphicScaleMode.Fill:
                return new Vector2(float.IsNaN(fx) ? ppu : fx, float.IsNaN(fy) ? ppu : fy);
            // Fits the width alone; the height keeps the pixels per unit, so proportions may
            // change.
            case MeshGraphicScaleMode.FillHorizontal:
                return new Vector2(float.IsNaN(fx) ? ppu : fx, ppu);
            case MeshGraphicScaleMode.FillVertical:
                return new Vector2(ppu, float.IsNaN(fy) ? ppu : fy);
            default:
                return new Vector2(ppu, ppu);
        }
    }

    /// <summary>Where the mesh's origin goes so its scaled box sits in the rect as <see cref="AlignMode"/> says.</summary>
    internal Vector2 Offset(Rect rect, Vector2 boxCenter, Vector2 boxSize)
    {
        var c = rect.Center;
        // None ignores the box and puts the mesh's origin, not its middle, at the rect's centre.
        if (m_AlignMode == MeshGraphicAlignMode.None) return c;
        // Moving by d centres the box; dx and dy then carry it to an edge. For a box 40 wide in a
        // rect 100 wide, dx is -30, so left alignment adds it and right alignment subtracts it. A
        // box larger than the rect turns the sign, and the chosen edges still meet.
        var d = c - boxCenter;
        float dx = (boxSize.X - rect.Width) * 0.5f, dy = (boxSize.Y - rect.Height) * 0.5f;
        return m_AlignMode switch
        {
            MeshGraphicAlignMode.UpperLeft => new Vector2(d.X + dx, d.Y - dy),
            MeshGraphicAlignMode.UpperCenter => new Vector2(d.X, d.Y - dy),
            MeshGraphicAlignMode.UpperRight => new Vector2(d.X - dx, d.Y - dy),
            MeshGraphicAlignMode.MiddleLeft => new Vector2(d.X + dx, d.Y),
            MeshGraphicAlignMode.MiddleRight => new Vector2(d.X - dx, d.Y),
            MeshGraphicAlignMode.LowerLeft => new Vector2(d.X + dx, d.Y + dy),
            MeshGraphicAlignMode.LowerCenter => new Vector2(d.X, d.Y + dy),
            MeshGraphicAlignMode.LowerRight => new Vector2(d.X - dx, d.Y + dy),
            _ => d,
        };
    }

    public void CalculateLayoutInputHorizontal()
    {
        MinWidth = -1f;
        FlexibleWidth = 1f;
        PreferredWidth = -1f;
        // The preferred size comes from the bounds and not from the rect: 2 units at 50 pixels per
        // unit give 100.
        if (m_Mesh.Exists() && m_Mesh!.Bounds.Size.X > 0f) PreferredWidth = m_Mesh.Bounds.Size.X * m_PixelsPerUnit;
        // With scale mode None the mesh is drawn at exactly this size and cannot shrink, so the
        // minimum equals the preferred width.
        if (m_ScaleMode == MeshGraphicScaleMode.None) MinWidth = PreferredWidth;
    }

    /// <summary>
    /// Works as the horizontal pass does, with the height of the bounds.
    /// </summary>
    public void CalculateLayoutInputVertical()
    {
        MinHeight = -1f;
        FlexibleHeight = 1f;
        PreferredHeight = -1f;
        if (m_Mesh.Exists() && m_Mesh!.Bounds.Size.Y > 0f) PreferredHeight = m_Mesh.Bounds.Size.Y * m_PixelsPerUnit;
        if (m_ScaleMode == MeshGraphicScaleMode.None) MinHeight = PreferredHeight;
    }
}
