/*
 * Turns the enabled canvases into sorted batches of graphics and hands those batches to the
 * renderer. AddCanvas and RemoveCanvas maintain the list of canvases; UpdateCanvases rebuilds the
 * batches, layouts and selectables from it, with Walk filling them and SortBatches ranking them.
 * AddCameraItems and DrawOverlays then read the same batches and emit draw items through AddItems.
 * Both go through EnsureDrawPass first, so the cameras and the overlay of one drawn frame share
 * one pass. Batch contents hold until the next pass reuses them.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps the enabled canvases and runs the canvas pass: drive root canvases to the screen, walk each tree for its
/// graphics, groups and layouts, lay out, rebuild dirty graphics. The pass runs before pointer events and again
/// when the frame is drawn: canvases on a camera or in the scene join the cameras' lists, and overlay canvases become
/// one screen list after the cameras and render hooks, in the GUI phase, before the immediate GUI.
/// </summary>
internal sealed class CanvasSystem : IWorldSystem, IDrawContributor
{
    // Canvas items sort after renderers with equal keys in a camera's list, and keep their canvas order.
    const long SerialBase = 1L << 40;

    readonly List<Canvas> m_Canvases = new();
    /// <summary>
    /// A pool: the first m_BatchCount entries belong to the latest pass, and any after them are
    /// spares from a larger one.
    /// </summary>
    readonly List<CanvasBatch> m_Batches = new();
    /// <summary>
    /// Filled in walk order, a parent before its children, which lets the layout steps run
    /// bottom-up by going backwards and top-down by going forwards.
    /// </summary>
    readonly List<LayoutGroup> m_Layouts = new();
    readonly List<Selectable> m_Selectables = new();
    readonly List<GraphicRaycaster> m_Raycasters = new();
    int m_BatchCount;
    long m_NextSerial;
    /// <summary>
    /// The render system's draw count when the pass last ran for drawing; -1 makes a first count of
    /// 0 still trigger it.
    /// </summary>
    int m_DrawnAt = -1;
    RenderSystem? m_Render;
    internal Material? m_DefaultMaterial;

    internal Material? m_DefaultTextureMaterial;
    int m_OverlayDrawnAt = -1;

    /// <summary>
    /// Made on first use, and made again if the cached material has been destroyed since.
    /// </summary>
    public Material DefaultMaterial => m_DefaultMaterial.Exists() ? m_DefaultMaterial! : m_DefaultMaterial = new Material(ShaderNames.VertexColor) { Name = "Default-UI" };

    /// <summary>What graphics with a texture and no material of their own draw with.</summary>
    public Material DefaultTextureMaterial => m_DefaultTextureMaterial.Exists() ? m_DefaultTextureMaterial! : m_DefaultTextureMaterial = new Material(ShaderNames.Texture) { Name = "Default-UI-Texture" };

    public int BatchCount => m_BatchCount;

    /// <summary>
    /// The index must be below BatchCount; spares beyond it can still hold an earlier pass's
    /// graphics.
    /// </summary>
    public CanvasBatch GetBatch(int index) => m_Batches[index];

    public void AddCanvas(Canvas canvas)
    {
        // Hooks into the renderer once, with the first canvas; until then DrawOverlays has no
        // renderer and returns.
        if (m_Render == null)
        {
            m_Render = World.Current.System<RenderSystem>();
            m_Render.AddContributor(this);
        }
        if (m_Canvases.Contains(canvas)) return;
        // A canvas that is disabled and enabled again gets a higher serial, so it moves behind the
        // others that share its sorting order.
        canvas.m_Serial = ++m_NextSerial;
        m_Canvases.Add(canvas);
    }

    public void RemoveCanvas(Canvas canvas) => m_Canvases.Remove(canvas);

    /// <summary>Enabled raycasters in the order they were enabled.</summary>
    public List<GraphicRaycaster> Raycasters => m_Raycasters;

    void IWorldSystem.Dispose()
    {
        m_Canvases.Clear();
        m_Batches.Clear();
        m_Layouts.Clear();
        m_Selectables.Clear();
        m_Raycasters.Clear();
        m_BatchCount = 0;
    }

    // ---- the canvas pass ----

    public void UpdateCanvases()
    {
        // Must run while the old batches are still counted: a graphic the coming walk doesn't
        // reach keeps -1, which CanvasRenderer.DrewLastFrame reads as not drawn.
        for (int b = 0; b < m_BatchCount; b++)
            foreach (var g in m_Batches[b].Graphics) g.m_DrawIndex = -1;
        m_BatchCount = 0;
        m_Layouts.Clear();
        m_Selectables.Clear();

        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var canvas = m_Canvases[i];
            // Nested canvases are skipped because the walk from their root reaches them; walking
            // them here too would list their graphics twice.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            DriveRoot(canvas);
            var batch = NextBatch(canvas, canvas);
            Walk(canvas.Transform, batch, 1f, true, true, canvas.EffectivePixelPerfect);
        }

        // Sizes flow up (children before parents), then rects flow down; widths first since heights may depend on them.
        for (int i = m_Layouts.Count - 1; i >= 0; i--) Guard(m_Layouts[i], static l => l.CalculateLayoutInputHorizontal());
        for (int i = 0; i < m_Layouts.Count; i++) Guard(m_Layouts[i], static l => l.SetLayoutHorizontal());
        for (int i = m_Layouts.Count - 1; i >= 0; i--) Guard(m_Layouts[i], static l => l.CalculateLayoutInputVertical());
        for (int i = 0; i < m_Layouts.Count; i++) Guard(m_Layouts[i], static l => l.SetLayoutVertical());

        // Waits until the walk is over, when each selectable has received the interaction flag of
        // the groups above it.
        foreach (var s in m_Selectables) s.RefreshState();

        // Text that grows a font atlas moves the characters of texts built before it; a second round catches them.
        for (int round = 0; round < 3; round++)
        {
            // A round that rebuilds nothing ends the loop, so an unchanged UI costs one round.
            // Text is checked in each round because a later text's rebuild can make an earlier one
            // stale; three rounds is the limit.
            bool rebuilt = false;
            for (int b = 0; b < m_BatchCount; b++)
                foreach (var g in m_Batches[b].Graphics)
                {
                    if (g is Text text) text.CheckBuild();
                    if (!g.IsVerticesDirty) continue;
                    g.Rebuild();
                    rebuilt = true;
                }
            if (!rebuilt) break;
        }

        SortBatches();
    }

    /// <summary>
    /// Logs a layout's exception against that layout and carries on, so one failing group doesn't
    /// stop the other layouts or the rest of the pass.
    /// </summary>
    static void Guard(LayoutGroup layout, Action<LayoutGroup> step)
    {
        try { step(layout); }
        catch (Exception ex) { Log.Exception(ex, layout); }
    }

    CanvasBatch NextBatch(Canvas canvas, Canvas root)
    {
        if (m_BatchCount == m_Batches.Count) m_Batches.Add(new CanvasBatch());
        var batch = m_Batches[m_BatchCount++];
        batch.Reset(canvas, root);
        return batch;
    }

    /// <summary>
    /// Depth-first, parents before children, which gives the drawing order. The inherited state is
    /// passed by value, so what a group or nested canvas changes reaches its own object and subtree
    /// but not its siblings.
    /// </summary>
    void Walk(Transform t, CanvasBatch batch, float alpha, bool interactable, bool blocks, bool pixelPerfect)
    {
        var obj = t.m_Object;
        if (!obj.m_ActiveInHierarchy) return;
        var comps = obj.m_Components;
        // Canvases and groups are read in a loop of their own before any graphic is stamped, so a
        // group applies to graphics on its object whatever the component order.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && nested != batch.Canvas && nested.IsActiveAndEnabled)
            {
                // Replaces the local batch, so this object's graphics and its subtree go to the
                // new one while siblings continue in the old. The root is passed on, so the mode
                // stays the same.
                if (nested.OverrideSorting) batch = NextBatch(nested, batch.Root);
                if (nested.OverridePixelPerfect) pixelPerfect = nested.PixelPerfect && batch.Mode != CanvasRenderMode.WorldSpace;
            }
            else if (c is CanvasGroup group && group.IsActiveAndEnabled)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    interactable = group.Interactable;
                    blocks = group.BlocksRaycasts;
                }
                else
                {
                    // Groups of alpha 0.5 and 0.4 nested in each other give 0.2; had the inner one
                    // ignored its parents, it would give 0.4.
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (c is Graphic g)
            {
                g.m_GroupAlpha = alpha;
                g.m_GroupBlocksRaycasts = blocks;
                g.m_PixelPerfect = pixelPerfect;
                g.m_Batch = batch;
                // Taken before the add, so it equals the graphic's index in the batch.
                g.m_DrawIndex = batch.Graphics.Count;
                batch.Graphics.Add(g);
            }
            else if (c is LayoutGroup layout) m_Layouts.Add(layout);
            else if (c is Selectable s)
            {
                s.m_GroupsAllowInteraction = interactable;
                m_Selectables.Add(s);
            }
        }
        if (t.m_Children is not { } children) return;
        for (int i = 0; i < children.Count; i++) Walk(children[i], batch, alpha, interactable, blocks, pixelPerfect);
    }

    /// <summary>Ascending sorting order; ties in the order canvases were enabled, nested batches after their root.</summary>
    void SortBatches()
    {
        // An insertion sort over the live entries alone. It is stable, which keeps batches with
        // equal order and the same root in walk order, root batch first.
        for (int i = 1; i < m_BatchCount; i++)
        {
            var b = m_Batches[i];
            int j = i - 1;
            while (j >= 0 && Before(b, m_Batches[j]))
            {
                m_Batches[j + 1] = m_Batches[j];
                j--;
            }
            m_Batches[j + 1] = b;
        }
        for (int i = 0; i < m_BatchCount; i++) m_Batches[i].Rank = i;
    }

    /// <summary>
    /// Compares the batch canvas's own order but its root's serial. With roots A (serial 1) and B
    /// (serial 2) at order 0 and a nested canvas of A at 5, the result is A, B, nested; at 0 the
    /// nested one comes before B.
    /// </summary>
    static bool Before(CanvasBatch a, CanvasBatch b)
    {
        int sa = a.Canvas.SortingOrder, sb = b.Canvas.SortingOrder;
        if (sa != sb) return sa < sb;
        return a.Root.m_Serial < b.Root.m_Serial;
    }

    /// <summary>Sizes and places a root canvas: the screen (or its camera's view) divided by the scale factor.</summary>
    public void DriveRoot(Canvas canvas)
    {
        // Canvas.EngineEnable calls this as well as the pass, so nested canvases have to be turned
        // away here.
        if (!canvas.IsRootCanvas) return;
        var mode = canvas.EffectiveRenderMode;
        if (mode == CanvasRenderMode.WorldSpace) return;
        var rt = canvas.RectTransform;
        var pixels = canvas.PixelSize;
        // The setter turns a factor that is zero, negative or not finite into 1, so the scale
        // divided by below stays above zero.
        if (canvas.m_Scaler != null && canvas.m_Scaler.IsActiveAndEnabled) canvas.ScaleFactor = canvas.m_Scaler.ComputeScaleFactor(pixels);
        float scale = canvas.ScaleFactor;

        Vector3 position;
        Quaternion rotation;
        float unitScale;
        if (mode == CanvasRenderMode.ScreenSpaceCamera)
        {
            var camera = canvas.WorldCamera!;
            float distance = canvas.PlaneDistance;
            var pr = camera.PixelRect;
            position = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, distance));
            rotation = camera.Transform.Rotation;
            // The world height the camera sees at the plane: PI / 360 halves the field of view and
            // converts it to radians. At 60 degrees and distance 100 that is about 115.5 units.
            float viewHeight = camera.Orthographic
                ? 2f * camera.OrthographicSize
                : 2f * distance * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
            // World units per screen pixel, times pixels per canvas unit. The floor of 1 avoids
            // dividing by a viewport of no height.
            unitScale = viewHeight / MathF.Max(1f, pr.Height) * scale;
        }
        else
        {
            position = new Vector3(pixels.X * 0.5f, pixels.Y * 0.5f, 0f);
            rotation = Quaternion.Identity;
            unitScale = scale;
        }

        // Divides out the parent's scale so that the canvas ends up at unitScale in the world. The
        // writes below are skipped when the value already matches, with a tolerance of 1e-6 units
        // for position.
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(Div(unitScale, parentScale.X), Div(unitScale, parentScale.Y), Div(unitScale, parentScale.Z));
        if (rt.LocalScale != localScale) rt.LocalScale = localScale;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-12f) rt.Position = position;
        var anchor = Vector2.Zero;
        if (rt.AnchorMin != anchor) rt.AnchorMin = anchor;
        if (rt.AnchorMax != anchor) rt.AnchorMax = anchor;
        var pivot = new Vector2(0.5f, 0.5f);
        if (rt.Pivot != pivot) rt.Pivot = pivot;
        // A screen of 1920 x 1080 at scale 2 gives a canvas of 960 x 540 units.
        var size = pixels / scale;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }

    /// <summary>
    /// A parent scale near zero leaves the value undivided instead of producing infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- drawing ----

    void EnsureDrawPass()
    {
        int stamp = m_Render?.DrawCount ?? 0;
        if (m_DrawnAt == stamp) return;
        // Stamped before the pass runs, so a pass that throws is not repeated for the same draw
        // count.
        m_DrawnAt = stamp;
        UpdateCanvases();
    }

    void IDrawContributor.AddCameraItems(Camera camera, DrawList list)
    {
        EnsureDrawPass();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (int b = 0; b < m_BatchCount; b++)
        {
            var batch = m_Batches[b];
            float depth;
            if (batch.Mode == CanvasRenderMode.ScreenSpaceCamera)
            {
                if (batch.Root.WorldCamera != camera) continue;
                depth = batch.Root.PlaneDistance;
            }
            else if (batch.Mode == CanvasRenderMode.WorldSpace)
            {
                if ((camera.CullingMask & (1 << batch.Root.SceneObject.Layer)) == 0) continue;
                // Depth along the view direction, measured at the root and shared by the whole
                // batch, so graphics within it are ordered by serial and not by their own
                // distance.
                depth = Vector3.Dot(batch.Root.Transform.Position - eye, forward);
            }
            else continue;
            AddItems(list, batch, depth, snap: false);
        }
    }

    void IWorldSystem.Gui() => DrawOverlays();

    /// <summary>Appends the overlay canvases to the frame as one screen list in pixels; once per drawn frame.</summary>
    public void DrawOverlays()
    {
        var render = m_Render;
        if (render == null || m_OverlayDrawnAt == render.DrawCount) return;
        m_OverlayDrawnAt = render.DrawCount;
        EnsureDrawPass();
        var frame = render.Frame;
        DrawList? list = null;
        for (int b = 0; b < m_BatchCount; b++)
        {
            var batch = m_Batches[b];
            if (!batch.IsOverlay || batch.Graphics.Count == 0) continue;
            // The list is opened at the first overlay batch with graphics, so a frame without one
            // adds no list. Its projection spans the same pixel range in which DriveRoot places
            // overlays.
            if (list == null)
            {
                list = frame.Next();
                float w = frame.ScreenWidth, h = frame.ScreenHeight;
                list.BeginImmediate(null, new Rect(0f, 0f, w, h), ImmediateDrawing.Ortho(0f, w, 0f, h));
            }
            AddItems(list, batch, 0f, snap: true);
        }
    }

    void AddItems(DrawList list, CanvasBatch batch, float depth, bool snap)
    {
        int sortingOrder = batch.Canvas.SortingOrder;
        float time = (float)World.Current.Time;
        // Each rank gets a block of 1,048,576 serials: graphic 5 of rank 2 gets SerialBase +
        // 2,097,157. Order across batches holds while a batch stays within its block.
        long serial = SerialBase + ((long)batch.Rank << 20);
        var graphics = batch.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var mesh = g.m_Mesh;
            // The batch was gathered earlier, so a graphic may have been destroyed since.
            if (mesh == null || !mesh.IsDrawable || g.m_IsDestroyed) continue;
            var renderer = g.CanvasRenderer;
            var tint = g.m_Tint;
            // Tint 0.8, group 0.5 and renderer 0.5 give 0.2. WithAlpha below replaces the tint's
            // alpha with this product, so it isn't counted twice.
            float alpha = tint.A * g.m_GroupAlpha * renderer.GetAlpha();
            if (alpha <= 0f) continue;
            var matrix = g.Transform.LocalToWorldMatrix;
            if (snap && g.m_PixelPerfect) matrix = SnapToPixels(matrix, g.RectTransform.Rect);
            var material = g.MaterialForRendering;
            // Tint and group alpha ride in the renderer's block, so neither the material nor the vertices change.
            var block = renderer.m_Block ??= new MaterialPropertyBlock();
            block.SetColor(Shader.ColorId, material.Color * tint.WithAlpha(alpha));
            var texture = g.MainTexture;
            if (texture != null) block.SetTexture(Shader.MainTextureId, texture);
            list.Add(renderer, mesh, matrix, material, block, depth, sortingOrder, serial + i, time);
        }
    }

    /// <summary>Moves the matrix so the rect's lower left corner lands on a whole pixel.</summary>
    static Matrix4x4 SnapToPixels(Matrix4x4 m, Rect rect)
    {
        // A corner at (10.3, 20.6) moves by (-0.3, +0.4) to (10, 21). The translation alone
        // changes, so with a fractional size the opposite corner can still fall between pixels.
        var corner = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), m);
        m.M41 += MathF.Round(corner.X) - corner.X;
        m.M42 += MathF.Round(corner.Y) - corner.Y;
        return m;
    }
}
