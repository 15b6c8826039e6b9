/*
 * Builds canvas and event system trees, copies them, and checks that the copies hold the same
 * settings and behave the same. Each entry of s_Cases pairs a builder with a behaviour check;
 * Cases crosses the entry names with the two copy paths, and the main theory builds, steps the
 * host, copies, compares settings through SettingsEquivalence and only then runs the behaviour
 * check, which changes or destroys the original. A second theory writes JSON over live components
 * and checks that out-of-range values are corrected and that the effects show without a host step.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

/// <summary>
/// Canvas UI trees, configured through their public properties, copied by Instantiate and through a template document:
/// every rect, canvas, graphic, selectable and layout setting must come back, and the copy must lay out, draw and
/// take pointers the same.
/// </summary>
public class UiRoundTripTests : WorldTest
{
    /// <summary>
    /// Build fills an empty root. Behaves receives the test instance for its Host, then the
    /// original and the copy; it may deactivate or destroy either, so it has to run after the
    /// settings are compared.
    /// </summary>
    sealed record Case(Action<SceneObject> Build, Action<UiRoundTripTests, SceneObject, SceneObject> Behaves);

    /// <summary>
    /// Theory data carries only the keys, and the test looks the delegates up again by name. The
    /// key also becomes the name of the root object.
    /// </summary>
    static readonly Dictionary<string, Case> s_Cases = new()
    {
        ["overlay canvas with a scaler, a group, graphics, a button and layouts"] = new(BuildOverlay, LaysOutDrawsAndHitsTheSame),
        ["camera canvas with its own camera and a nested canvas that sorts itself"] = new(BuildCameraCanvas, LaysOutDrawsAndHitsTheSame),
        ["world canvas turned in the scene"] = new(BuildWorldCanvas, LaysOutDrawsAndHitsTheSame),
        ["event system, inactive"] = new(root =>
        {
            root.AddComponent<EventSystem>().PixelDragThreshold = 25;
            root.GetComponent<EventSystem>()!.SendNavigationEvents = false;
            // The event system added its input module when it was made.
            root.GetComponent<PointerInputModule>()!.UseMouse = false;
            // An inactive original gives an inactive copy, which TakesOverWhenActivated requires
            // at its start.
            root.SetActive(false);
        }, TakesOverWhenActivated),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Four entries times two paths give eight test rows. The path strings must match the ones
        // compared in Copy and in the test, where anything but "instantiate" means the JSON route.
        foreach (var name in s_Cases.Keys)
        {
            data.Add(name, "instantiate");
            data.Add(name, "template json");
        }
        return data;
    }

    /// <summary>
    /// Both routes end in Instantiate, so the JSON route returns an instance made from the loaded
    /// template and not the template's own root.
    /// </summary>
    static SceneObject Copy(string path, SceneObject source) => path == "instantiate"
        ? EngineObject.Instantiate(source)
        : EngineObject.Instantiate(ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()));

    [Theory, MemberData(nameof(Cases))]
    public void Every_authored_setting_survives_and_the_copy_lays_out_and_draws_the_same(string name, string path)
    {
        var original = new SceneObject(name);
        s_Cases[name].Build(original);
        // The original is laid out by a full step before it is copied, so values driven by layout
        // have settled. The copy gets only a forced canvas update below, which must bring it to
        // the same state.
        Host.Step();

        var copy = Copy(path, original);
        Canvas.ForceUpdateCanvases();

        // Instantiate keeps references to the same assets, while the JSON route embeds those made
        // in code, so there the check demands equal but separate assets. This call has to come
        // before Behaves, which disturbs the original.
        SettingsEquivalence.CheckTree(original, copy, new CopyMapping(original, copy, assetsShared: path == "instantiate"));
        s_Cases[name].Behaves(this, original, copy);
        Assert.Empty(Errors);
    }

    // ---- the trees ----

    static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        // Naming RectTransform at construction makes it the object's Transform, which the cast on
        // the next line depends on.
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        // With false the local values are kept and not recalculated to hold the world placement.
        // The anchors that follow are fractions of the parent, and the size is added to the span
        // between them: anchors 0 to 1 with size 0 fill the parent.
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static Texture2D Dots()
    {
        var t = new Texture2D(2, 2) { Name = "Dots", FilterMode = FilterMode.Point };
        // The four texels differ in colour and in alpha (255, 200, 100, 0), so a swapped texel or
        // a lost alpha channel shows when the texels are compared.
        t.SetPixels32(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 200), new Color32(0, 0, 255, 100), new Color32(9, 9, 9, 0) });
        t.Apply();
        return t;
    }

    /// <summary>
    /// Panel holds Title, Row, Column and Tinted, in that order. The settings check pairs children
    /// by index, so the copy must keep the sibling order as well as the values.
    /// </summary>
    static void BuildOverlay(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 2;
        canvas.PixelPerfect = true;
        canvas.ReferencePixelsPerUnit = 50f;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640f, 360f);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.3f;
        scaler.ReferenceDpi = 120f;
        root.AddComponent<GraphicRaycaster>().IgnoreReversedGraphics = false;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        group.IgnoreParentGroups = true;

        // The anchors span 80% of the root on both axes, and the negative size takes 20 units off
        // that width and 30 off that height.
        var panel = Rect(root.Transform, "Panel", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), new Vector2(0f, 1f), new Vector2(-20f, -30f), new Vector2(5f, -5f));
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.95f, 0.85f, 0.3f);
        image.Texture = Dots();
        image.UvRect = new Rect(0.25f, 0f, 0.5f, 1f);
        image.PreserveAspect = true;
        var outline = panel.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0f, 0f, 0.5f, 0.7f);
        outline.EffectDistance = new Vector2(2f, -3f);
        outline.UseGraphicAlpha = false;

        var title = Rect(panel, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(0f, -10f));
        var text = title.SceneObject.AddComponent<Text>();
        text.Value = "Hello <b>canvas</b> and a long line that wraps";
        text.FontSize = 30;
        text.FontStyle = FontStyle.Italic;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.LineSpacing = 1.2f;
        text.Color = Color.Black;
        text.RaycastTarget = false;
        var shadow = title.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(1.5f, -1.5f);
        shadow.Enabled = false;

        var row = Rect(panel, "Row", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-10f, 80f), new Vector2(0f, 10f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(4, 6, 2, 3);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 5f;
        layout.ChildForceExpandWidth = false;
        layout.ChildControlHeight = false;
        layout.ReverseArrangement = true;

        var a = Rect(row, "A", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(30f, 40f), Vector2.Zero);
        a.SceneObject.AddComponent<Image>().Color = Color.Red;
        var element = a.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = 20f;
        element.PreferredWidth = 50f;
        element.FlexibleWidth = 1f;
        element.MinHeight = 10f;
        element.LayoutPriority = 2;

        var b = Rect(row, "B", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60f, 50f), Vector2.Zero);
        b.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.5f, 0.9f);
        var label = Rect(b, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var labelImage = label.SceneObject.AddComponent<Image>();
        labelImage.Color = Color.White;
        var button = b.SceneObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.NormalColor = new Color(0.9f, 0.9f, 1f);
        colors.DisabledColor = new Color(0.3f, 0.3f, 0.3f, 0.6f);
        colors.ColorMultiplier = 1.5f;
        button.Colors = colors;
        // The button sits on B but its target graphic is on the child Label. The copy's button
        // must therefore point at the copy's Label, which the settings check confirms by comparing
        // paths in the two trees.
        button.TargetGraphic = labelImage;
        button.Interactable = false;

        var c = Rect(row, "C", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), new Vector2(3f, 4f));
        // C opts out of the row's arrangement, so its rect rests on its own 10 by 10 size and (3,
        // 4) position and not on what the layout group computes.
        c.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        var column = Rect(panel, "Column", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(90f, -100f), new Vector2(-5f, 0f));
        var vertical = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        vertical.Spacing = 3f;
        vertical.ChildControlWidth = false;
        vertical.ChildForceExpandHeight = false;
        vertical.ChildAlignment = TextAnchor.LowerRight;
        // The items differ from one another: widths 40, 50 and 60, preferred heights 15, 20 and
        // 25, and red 0, 0.1 and 0.2. A copy that mixed them up would fail.
        for (int i = 0; i < 3; i++)
        {
            var item = Rect(column, $"Item{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40f + 10f * i, 20f), Vector2.Zero);
            item.SceneObject.AddComponent<Image>().Color = new Color(0.1f * i, 0.5f, 0.2f);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 15f + 5f * i;
        }
        // A graphic the canvas draws with a material of its own, pixel alpha through its renderer.
        var tinted = Rect(panel, "Tinted", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(-30f, 0f));
        var tintedImage = tinted.SceneObject.AddComponent<Image>();
        // This material exists only in memory, so the JSON route has to embed its shader, name and
        // colour, while Instantiate shares the same object.
        tintedImage.Material = new Material(ShaderNames.TransparentColor) { Name = "Flat", Color = new Color(0f, 1f, 1f, 0.5f) };
        tintedImage.CanvasRenderer.SetAlpha(0.4f);
    }

    static void BuildCameraCanvas(SceneObject root)
    {
        var cameraObject = new SceneObject("UI Camera");
        cameraObject.Transform.SetParent(root.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 4f;
        camera.Depth = 2f;
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        // The canvas and its camera are siblings below a plain root, so both are inside the copied
        // tree.
        canvasObject.Transform.SetParent(root.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // A reference to a sibling's component: the copied canvas must render through the copied
        // camera, not through this one.
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 20f;
        canvas.ScaleFactor = 2f;
        canvasObject.AddComponent<GraphicRaycaster>();
        var back = Rect(canvasObject.Transform, "Back", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-40f, -40f), Vector2.Zero);
        back.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.6f, 0.3f);
        var nested = Rect(back, "Front", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), new Vector2(10f, 20f));
        var inner = nested.SceneObject.AddComponent<Canvas>();
        // The nested canvas overrides its parent's sorting and pixel setting. Each override flag
        // is set together with the value it governs, and both have to survive.
        inner.OverrideSorting = true;
        inner.SortingOrder = 5;
        inner.OverridePixelPerfect = true;
        inner.PixelPerfect = true;
        nested.SceneObject.AddComponent<Image>().Color = new Color(0.9f, 0.4f, 0.2f);
        var caption = Rect(nested, "Caption", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-8f, -8f), Vector2.Zero);
        var text = caption.SceneObject.AddComponent<Text>();
        text.Value = "Front";
        text.Font = Font.CreateBuiltIn();
        text.FontSize = 20;
        text.Alignment = TextAnchor.LowerRight;
        text.RichText = false;
    }

    static void BuildWorldCanvas(SceneObject root)
    {
        // The rect transform comes first because the code below sizes it through rt and parents
        // the sign and the viewer to root.Transform.
        var rt = (RectTransform)root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rt.SizeDelta = new Vector2(300f, 200f);
        rt.Pivot = new Vector2(0.25f, 0.75f);
        // At 0.01 the 300 by 200 canvas measures 3 by 2 scene units.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        root.AddComponent<GraphicRaycaster>();
        var sign = Rect(root.Transform, "Sign", new Vector2(0.1f, 0.2f), new Vector2(0.6f, 0.9f), new Vector2(0.3f, 0.6f), new Vector2(10f, -5f), new Vector2(7f, -3f));
        // The sign turns 0.2 radians about Z inside a canvas turned 0.4 radians about Y, so the
        // corner comparison covers rotation at two levels.
        sign.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        sign.SceneObject.AddComponent<Image>().Color = new Color(0.6f, 0.2f, 0.8f);
        var camera = new SceneObject("Viewer");
        // As a child of the canvas the viewer turns with it, so it stays 4 units in front along
        // the canvas's own Z axis. Being inside the tree, it is also copied, and the copied canvas
        // must use the copied camera.
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        camera.AddComponent<Camera>().Orthographic = false;
        canvas.WorldCamera = camera.GetComponent<Camera>();
    }

    // ---- behaviour ----

    /// <summary>
    /// Every graphic of the copy sits at the same scene corners and built the same vertices; with only one of the two
    /// trees showing, a pointer hits the graphic at the same place in each.
    /// </summary>
    static void LaysOutDrawsAndHitsTheSame(UiRoundTripTests t, SceneObject original, SceneObject copy)
    {
        t.Host.Step();
        // Passing true includes inactive objects. The graphics are then paired by index, which is
        // why the lengths are compared first.
        var from = original.GetComponentsInChildren<Graphic>(true);
        var to = copy.GetComponentsInChildren<Graphic>(true);
        Assert.Equal(from.Length, to.Length);
        // GetWorldCorners fills a four-element array, so the two buffers are reused for each pair.
        var a = new Vector3[4];
        var b = new Vector3[4];
        for (int i = 0; i < from.Length; i++)
        {
            from[i].RectTransform.GetWorldCorners(a);
            to[i].RectTransform.GetWorldCorners(b);
            Assert.Equal(a, b);
            Assert.Equal(from[i].Depth, to[i].Depth);
            // A graphic without a mesh yields null on its side, so a pair passes when both have
            // none and fails when only one has.
            Assert.Equal(from[i].Mesh?.Vertices, to[i].Mesh?.Vertices);
            Assert.Equal(from[i].Mesh?.Colors32, to[i].Mesh?.Colors32);
            Assert.Equal(from[i].Mesh?.Uv, to[i].Mesh?.Uv);
            Assert.Equal(from[i].m_Tint, to[i].m_Tint);
        }
        // Without this, two trees whose graphics had built no meshes at all would pass the loop
        // above.
        Assert.Contains(to, g => g.Mesh != null && g.Mesh.VertexCount > 0);

        var events = new SceneObject("events").AddComponent<EventSystem>();
        // The first call shows only the original and the second only the copy. Both trees lie in
        // the same place, so with both showing, one could take the hits meant for the other.
        var hitsFrom = HitPaths(t, original, copy, events);
        var hitsTo = HitPaths(t, copy, original, events);
        Assert.Equal(hitsFrom, hitsTo);
        // Two lists of nothing but misses would also be equal, so at least one pointer must land
        // on something.
        Assert.Contains(hitsTo, h => h.Length > 0);
    }

    static string[] HitPaths(UiRoundTripTests t, SceneObject shown, SceneObject hidden, EventSystem events)
    {
        // The other tree is hidden before this one is shown, and the step lets the canvases settle
        // before any pointer is cast.
        hidden.SetActive(false);
        shown.SetActive(true);
        t.Host.Step();
        var results = new List<RaycastResult>();
        var hits = new List<string>();
        // Samples run from 0.05 to 0.95 of the screen in steps of 0.1, ten on each axis and 100 in
        // total. The order is fixed, so the same index in both result arrays means the same screen
        // position.
        for (float x = 0.05f; x < 1f; x += 0.1f)
            for (float y = 0.05f; y < 1f; y += 0.1f)
            {
                var pointer = new PointerEventData(events) { Position = new Vector2(x * Screen.Width, y * Screen.Height) };
                events.RaycastAll(pointer, results);
                // A miss is recorded as an empty string instead of being skipped, which keeps
                // later entries at their index. Otherwise the first result counts as the hit.
                hits.Add(results.Count == 0 ? "" : PathOf(results[0].SceneObject!, shown));
            }
        return hits.ToArray();
    }

    /// <summary>
    /// Builds a path such as "/Panel/Row/A" by climbing to the root, whose own name is left out so
    /// that it plays no part in comparing the two trees. The object must be the root or lie below
    /// it, or the climb runs out of parents.
    /// </summary>
    static string PathOf(SceneObject o, SceneObject root)
        => o == root ? "" : PathOf(o.Transform.Parent!.SceneObject, root) + "/" + o.Name;

    static void TakesOverWhenActivated(UiRoundTripTests t, SceneObject original, SceneObject copy)
    {
        Assert.False(copy.ActiveSelf);
        // The original took over when it was made; once it is gone the copy takes over on activation.
        EngineObject.Destroy(original);
        // The step carries the destruction through before the copy is activated.
        t.Host.Step();
        copy.SetActive(true);
        var events = copy.GetComponent<EventSystem>()!;
        Assert.Same(events, EventSystem.Current);
        // The copy already carries the original's input module, so activating its event system
        // must not add a second one.
        Assert.Single(copy.GetComponents<PointerInputModule>());
        Assert.Equal((25, false), (events.PixelDragThreshold, events.SendNavigationEvents));
        Assert.False(events.InputModule!.UseMouse);
    }

    // ---- stored values go through the same checks as the setters; read over live ones they act at once ----

    public static TheoryData<string> Overwrites => new()
    {
        "canvas group", "canvas scaler", "canvas", "text", "canvas renderer", "rect transform", "graphic colour", "selectable colours",
    };

    /// <summary>
    /// Each case writes JSON straight into the stored fields of a component that is already in the
    /// scene, then reads the result through its public members, without a host step in between.
    /// </summary>
    [Theory, MemberData(nameof(Overwrites))]
    public void Stored_values_are_checked_like_the_setters_and_reach_a_live_component(string what)
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var panel = Rect(canvas.Transform, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(10f, 10f));
        var image = panel.SceneObject.AddComponent<Image>();
        var child = Rect(panel, "child", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Brings layout and meshes up to date, so that a dirty flag seen later comes from the
        // overwrite. The graphic colour case asserts that clean state before it writes.
        Host.Step();
        switch (what)
        {
            case "canvas group":
                var group = canvas.SceneObject.AddComponent<CanvasGroup>();
                JsonUtility.FromJsonOverwrite("""{"m_Alpha":3}""", group);
                Assert.Equal(1f, group.Alpha);
                break;
            case "canvas scaler":
                var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
                // The resolution 0 by -5 is raised to 1e-5 on both axes, the match of 2 comes down
                // to 1, and the scale factor of 0 reads back as 1.
                JsonUtility.FromJsonOverwrite("""{"m_ReferenceResolution":{"x":0,"y":-5},"m_Match":2,"m_ScaleFactor":0}""", scaler);
                Assert.Equal((new Vector2(1e-5f, 1e-5f), 1f, 1f), (scaler.ReferenceResolution, scaler.MatchWidthOrHeight, scaler.ScaleFactor));
                break;
            case "canvas":
                // Mode 7 reads back as the overlay mode and the negative scale as 1.
                JsonUtility.FromJsonOverwrite("""{"m_RenderMode":7,"m_ScaleFactor":-2}""", canvas);
                Assert.Equal((CanvasRenderMode.ScreenSpaceOverlay, 1f), (canvas.RenderMode, canvas.ScaleFactor));
                break;
            case "text":
                var text = child.SceneObject.AddComponent<Text>();
                text.Value = "measured";
                // Reading the width here makes the text measure itself before the overwrite, so a
                // measurement kept from before would show up as an unchanged width below.
                float wide = text.PreferredWidth;
                JsonUtility.FromJsonOverwrite("""{"m_FontSize":9000,"m_Value":"x"}""", text);
                Assert.Equal(512, text.FontSize);
                Assert.True(text.PreferredWidth != wide, "the text was measured again");
                Assert.True(text.IsVerticesDirty);
                break;
            case "canvas renderer":
                JsonUtility.FromJsonOverwrite("""{"m_Alpha":-1}""", image.CanvasRenderer);
                Assert.Equal(0f, image.CanvasRenderer.GetAlpha());
                break;
            case "rect transform":
                JsonUtility.FromJsonOverwrite("""{"m_SizeDelta":{"x":40,"y":20},"m_AnchoredPosition":{"x":1,"y":2}}""", panel);
                Assert.Equal(new Rect(0f, 0f, 40f, 20f), panel.Rect);
                // The local position counts from the middle of the canvas while the anchors sit at
                // its lower left corner. On a canvas 800 wide, x is 1 - 400 = -399, and taking
                // away -400 leaves the stored 1.
                Assert.Equal(new Vector3(1f, 2f, 0f), panel.LocalPosition - new Vector3(-canvas.RectTransform.Rect.Width / 2f, -canvas.RectTransform.Rect.Height / 2f, 0f));
                // The child is stretched over the panel with no size of its own, so it must follow
                // the panel's new 40 by 20 size at once.
                Assert.Equal(new Rect(0f, 0f, 40f, 20f), child.Rect);
                break;
            case "graphic colour":
                Assert.False(image.IsVerticesDirty);
                JsonUtility.FromJsonOverwrite("""{"m_Color":{"r":1,"g":0,"b":0,"a":1}}""", image);
                Assert.True(image.IsVerticesDirty);
                // The overwrite only marks the vertices dirty; this rebuilds the mesh so that the
                // new colour can be read from it.
                Canvas.ForceUpdateCanvases();
                Assert.All(image.Mesh!.Colors32, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
                break;
            case "selectable colours":
                var button = panel.SceneObject.AddComponent<Button>();
                JsonUtility.FromJsonOverwrite("""{"m_Colors":{"NormalColor":{"r":0,"g":0,"b":1,"a":1},"ColorMultiplier":1}}""", button);
                // Normal blue times a multiplier of 1 must reach the image on the same object as
                // its tint straight away.
                Assert.Equal(new Color(0f, 0f, 1f, 1f), image.m_Tint);
                break;
        }
        // Correcting a stored value must not be reported as an error.
        Assert.Empty(Errors);
    }
}
