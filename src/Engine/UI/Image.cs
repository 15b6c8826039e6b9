/*
 * Draws one quad over the rect and reports the texture's size to layout. The setters mark the
 * vertices dirty, and the base class calls OnPopulateMesh at the next rebuild. MainTexture passes
 * the texture on to the base class, which picks the textured or plain default material by it.
 * Preferred size and SetNativeSize both scale the texture's pixels by the uv part shown.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle of colour, or of a texture times the colour, over its rect.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    [Serialized] Texture? m_Texture;
    [Serialized] Rect m_UvRect = new(0f, 0f, 1f, 1f);
    [Serialized] bool m_PreserveAspect;

    /// <summary>The texture drawn across the rect, or null for plain colour.</summary>
    public Texture? Texture
    {
        // A stored texture that fails Exists reads as null, so drawing, material choice and sizes
        // all fall back to plain colour.
        get => m_Texture.Exists() ? m_Texture : null;
        set
        {
            if (ReferenceEquals(m_Texture, value)) return;
            m_Texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in uv (0..1).</summary>
    public Rect UvRect
    {
        get => m_UvRect;
        set
        {
            if (m_UvRect == value) return;
            m_UvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Fits the texture inside the rect keeping its width-to-height ratio, centred on the pivot side.</summary>
    public bool PreserveAspect
    {
        get => m_PreserveAspect;
        set
        {
            if (m_PreserveAspect == value) return;
            m_PreserveAspect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => Texture;

    /// <summary>Makes the rect the texture's size in pixels.</summary>
    public void SetNativeSize()
    {
        var t = Texture;
        if (t == null) return;
        var rt = RectTransform;
        // Only the visible part counts: a texture 256 wide with a uv width of 0.5 gives 128.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, t.Width * m_UvRect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, t.Height * m_UvRect.Height);
    }

    protected override void OnPopulateMesh(VertexBuilder builder)
    {
        var r = RectTransform.Rect;
        var t = Texture;
        // The fit is skipped for an empty rect or a texture without height, where the ratios below
        // could not be formed.
        if (m_PreserveAspect && t != null && t.Height > 0 && r.Width > 0f && r.Height > 0f)
        {
            float aspect = t.Width * m_UvRect.Width / (t.Height * m_UvRect.Height);
            float rectAspect = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            // The shown part is wider than the rect, so the width is kept and the height shrinks.
            // A 200x100 texture in a 100x100 rect gives a height of 50, and a pivot of 0.5 puts 25
            // of the spare 50 below it.
            if (aspect > rectAspect)
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            else
            {
                // Here the height is kept. A pivot of 0 holds the quad at the left edge, 1 at the
                // right.
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
        }
        Color32 c = Color;
        var uv = m_UvRect;
        builder.AddQuad(
            new UiVertex(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(uv.XMin, uv.YMin)),
            new UiVertex(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(uv.XMin, uv.YMax)),
            new UiVertex(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(uv.XMax, uv.YMax)),
            new UiVertex(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(uv.XMax, uv.YMin)));
    }

    public float MinWidth => 0f;
    /// <summary>
    /// Without a texture this is 0 rather than -1, so the image still counts as giving a value.
    /// </summary>
    public float PreferredWidth => Texture is { } t ? t.Width * m_UvRect.Width : 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Texture is { } t ? t.Height * m_UvRect.Height : 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare: the sizes are worked out from the texture whenever they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
