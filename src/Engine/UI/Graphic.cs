using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws: it fills a <see cref="VertexBuilder"/> with its vertices in its rect transform's
/// space, then every enabled <see cref="IVertexModifier"/> on its object rewrites them in component order.
/// A graphic rebuilds only when marked dirty (by its own setters, a resize, or <see cref="SetVerticesDirty"/>).
/// Stored: colour, raycast target and material; the vertices are built again after reading.
/// </summary>
public abstract class Graphic : Behaviour, IRectChangeListener, ISerializationHooks
{
    static readonly VertexBuilder s_Builder = new();

    [Serialized] Color m_Color = Color.White;
    [Serialized] bool m_RaycastTarget = true;
    [Serialized] Material? m_Material;
    bool m_VerticesDirty = true;
    CanvasRenderer? m_Renderer;
    internal Mesh? m_Mesh;
    // Written by the canvas pass: draw order in its canvas (-1 when not drawn), group alpha and raycast blocking.
    internal int m_DrawIndex = -1;
    internal float m_GroupAlpha = 1f;
    internal bool m_GroupBlocksRaycasts = true;
    internal bool m_PixelPerfect;
    internal CanvasBatch? m_Batch;
    // The tint a selectable puts on its target graphic; multiplies the vertex colours when drawn.
    internal Color m_Tint = Color.White;

    /// <summary>Multiplies every vertex colour this graphic emits.</summary>
    public Color Color
    {
        get => m_Color;
        set
        {
            if (m_Color == value) return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic (and so block what is behind it).</summary>
    public bool RaycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    /// <summary>
    /// The material it draws with. Unless set: the canvas's vertex-colour material, or its texture-times-colour one
    /// when the graphic has a texture. The texture goes to the material as "_MainTex" in the renderer's block.
    /// </summary>
    public virtual Material Material
    {
        get
        {
            if (m_Material.Exists()) return m_Material!;
            var system = World.Current.System<CanvasSystem>();
            return MainTexture != null ? system.DefaultTextureMaterial : system.DefaultMaterial;
        }
        set => m_Material = value;
    }

    /// <summary>The material actually handed to the renderer.</summary>
    public virtual Material MaterialForRendering => Material;

    /// <summary>The texture drawn (a font atlas, an image), or null for plain colour.</summary>
    public virtual Texture? MainTexture => null;

    public static Material DefaultMaterial => World.Current.System<CanvasSystem>().DefaultMaterial;

    public RectTransform RectTransform => (RectTransform)Transform;

    public CanvasRenderer CanvasRenderer => m_Renderer ??= GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();

    /// <summary>The nearest enabled canvas above (or on) this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.m_Parent)
            {
                var c = t.m_Object.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>Its place in its canvas's drawing order after the last canvas pass, or -1 when it did not draw.</summary>
    public int Depth => m_DrawIndex;

    /// <summary>Whether it will rebuild its vertices before it next draws.</summary>
    public bool IsVerticesDirty => m_VerticesDirty;

    public void SetVerticesDirty() => m_VerticesDirty = true;

    /// <summary>The preferred size of this graphic changed; layouts are recomputed every canvas pass, so this marks the vertices.</summary>
    public void SetLayoutDirty() => m_VerticesDirty = true;

    public void SetAllDirty() => m_VerticesDirty = true;

    /// <summary>The vertices as last built (after modifiers), or null before the first build.</summary>
    public Mesh? Mesh => m_Mesh;

    /// <summary>Fills the builder with this graphic's vertices in rect space. The default is one quad over the rect.</summary>
    protected virtual void OnPopulateMesh(VertexBuilder builder)
    {
        var r = RectTransform.Rect;
        Color32 c = m_Color;
        builder.AddQuad(
            new UiVertex(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(0f, 0f)),
            new UiVertex(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(0f, 1f)),
            new UiVertex(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(1f, 1f)),
            new UiVertex(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(1f, 0f)));
    }

    /// <summary>A further test after the rect test when a pointer is raycast; true by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Builds the vertices now: fill, then the modifiers, into the mesh the canvas draws.</summary>
    public void Rebuild()
    {
        m_VerticesDirty = false;
        var builder = s_Builder;
        builder.Clear();
        try
        {
            OnPopulateMesh(builder);
            var comps = SceneObject.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not IVertexModifier modifier || c.m_IsDestroyed) continue;
                if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
                modifier.ModifyVertices(builder);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
            builder.Clear();
        }
        m_Mesh ??= new Mesh($"{Name} (UI)");
        builder.FillMesh(m_Mesh);
    }

    internal override void OnAttached()
    {
        if (Transform is not Engine.RectTransform) SceneObject.AddComponent<RectTransform>();
        m_Renderer = GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();
        m_Renderer.m_Graphic = this;
    }

    internal override void EngineEnable() => m_VerticesDirty = true;

    internal override void EngineDisable() => m_DrawIndex = -1;

    void IRectChangeListener.OnRectChanged() => m_VerticesDirty = true;

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => OnAfterRead();

    /// <summary>After stored values were read or copied in: check them as the setters do and mark the vertices dirty.</summary>
    private protected virtual void OnAfterRead() => m_VerticesDirty = true;

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        if (m_Mesh != null) DestroyImmediate(m_Mesh);
        m_Mesh = null;
    }
}
