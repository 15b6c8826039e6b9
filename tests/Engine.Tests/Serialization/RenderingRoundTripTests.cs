/*
 * Checks that rendering components and assets keep their settings when copied, stored as template
 * JSON or packed into a bundle. For a component case, s_Cases supplies a builder and a behaviour
 * check; the main test builds the original, steps the host, copies it by one of two paths,
 * compares settings through SettingsEquivalence and then runs the behaviour check. The asset tests
 * do the same for objects without a hierarchy. The last tests feed bad stored values to the reader
 * and look at the resulting settings and at the Errors list.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Engine.Tests.Serialization;

/// <summary>
/// Cameras, mesh renderers and 3D text, configured through their public properties, copied by Instantiate and through
/// a template document: every public setting must come back (meshes, textures and fonts made in code with them) and
/// the copy must draw the same.
/// </summary>
public class RenderingRoundTripTests : WorldTest
{
    /// <summary>
    /// Build fills an empty root object. Behaves receives the test instance, the original and the
    /// copy; the instance is passed in because the case table is static while Host belongs to the
    /// running test.
    /// </summary>
    sealed record Case(Action<SceneObject> Build, Action<RenderingRoundTripTests, SceneObject, SceneObject> Behaves);

    /// <summary>
    /// The key serves as test name, lookup key and name of the root object. Cases enumerates the
    /// keys, so an entry added here is run through both copy paths.
    /// </summary>
    static readonly Dictionary<string, Case> s_Cases = new()
    {
        ["Camera perspective into a render texture"] = new(root =>
        {
            var c = root.AddComponent<Camera>();
            c.Orthographic = false;
            c.FieldOfView = 40f;
            c.Aspect = 1.5f;
            c.NearClip = 0.5f;
            c.FarClip = 50f;
            c.Depth = 3f;
            c.ClearFlags = CameraClearFlags.DepthOnly;
            c.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
            // 16 + 1 = 17, the bits for layers 4 and 0. Bit 4 is the one that lets the camera see
            // the quad placed on layer 4 below.
            c.CullingMask = (1 << 4) | 1;
            c.Rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
            c.TargetTexture = new RenderTexture(64, 48, 16) { Name = "Target", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
            // The quad sits at local Z 10 under a camera at Z -10, so it lands at the world
            // origin, ten units ahead and between the clip planes at 0.5 and 50.
            root.Transform.Position = new Vector3(0f, 0f, -10f);
            var seen = new SceneObject("seen") { Layer = 4 };
            seen.Transform.SetParent(root.Transform, false);
            seen.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            seen.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
            seen.AddComponent<MeshRenderer>();
        }, SeesTheSame),
        ["Camera orthographic, disabled"] = new(root =>
        {
            var c = root.AddComponent<Camera>();
            c.OrthographicSize = 3f;
            c.ClearFlags = CameraClearFlags.Nothing;
            c.Enabled = false;
        }, StaysOffUntilEnabled),
        ["MeshRenderer with a mesh and a textured material of its own"] = new(root =>
        {
            root.AddComponent<MeshFilter>().SharedMesh = ColouredMesh();
            var r = root.AddComponent<MeshRenderer>();
            r.SortingOrder = 3;
            r.SharedMaterial = new Material(ShaderNames.Texture) { Name = "Checked", Color = new Color(1f, 0.5f, 0.25f), MainTexture = Checker(), RenderQueue = 3100 };
        }, DrawsTheSame),
        ["MeshRenderer on the shared quad with a gradient"] = new(root =>
        {
            root.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
            var r = root.AddComponent<MeshRenderer>();
            r.SortingOrder = -2;
            var gradient = new Material(ShaderNames.VerticalGradient) { Name = "Dusk" };
            gradient.SetColor("_TopColor", new Color(0.1f, 0.2f, 0.9f));
            gradient.SetColor("_BottomColor", new Color(0.9f, 0.1f, 0.1f));
            r.SharedMaterial = gradient;
        }, DrawsTheSame),
        ["TextMesh in a font made from TrueType data"] = new(root => BuildText(root, TrueTypeFont()), ShowsTheSameText),
        ["TextMesh in a built-in font made in code"] = new(root => BuildText(root, Font.CreateBuiltIn()), ShowsTheSameText),
        ["TextMesh in the default font"] = new(root => BuildText(root, Font.Default), ShowsTheSameText),
    };

    /// <summary>
    /// Hands out names only, because the delegates are looked up again in s_Cases. Seven cases on
    /// two paths give fourteen rows.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in s_Cases.Keys)
        {
            data.Add(name, "instantiate");
            data.Add(name, "template json");
        }
        return data;
    }

    /// <summary>
    /// Any path other than "instantiate" takes the long way: object to template, template to JSON,
    /// JSON back to template, and then a copy of that.
    /// </summary>
    static SceneObject Copy(string path, SceneObject source) => path == "instantiate"
        ? EngineObject.Instantiate(source)
        : EngineObject.Instantiate(ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()));

    [Theory, MemberData(nameof(Cases))]
    public void Every_authored_setting_survives_and_the_copy_draws_the_same(string name, string path)
    {
        var original = new SceneObject(name);
        s_Cases[name].Build(original);
        // Runs a frame first, so the copy is taken from an object that has already been updated
        // and drawn, not from one fresh out of its builder.
        Host.Step();

        var copy = Copy(path, original);

        // A text mesh lays its text out into a mesh of its own, which its mesh filter shows.
        var skip = original.GetComponent<TextMesh>() != null ? new[] { "MeshFilter.SharedMesh" } : Array.Empty<string>();
        // The flag is true only for a direct copy, which refers to the same assets as the
        // original. Through JSON, assets made in code are built anew and have to be compared by
        // their settings.
        SettingsEquivalence.CheckTree(original, copy, new CopyMapping(original, copy, path == "instantiate", skip));
        s_Cases[name].Behaves(this, original, copy);
        // Problems met while reading are reported to this list instead of being thrown, so a
        // silent list is part of the result.
        Assert.Empty(Errors);
    }

    // ---- what the cases are made of ----

    static Mesh ColouredMesh()
    {
        // Vertices are set before the rest because the others depend on them: four colours and
        // four UVs for four vertices, and triangle indices from 0 to 3. The points span 1.6 by 2.5
        // by 0.2, so the hand-set bounds of 4 by 4 by 1 would be noticed if a copy recalculated
        // them.
        var mesh = new Mesh("Kite")
        {
            Vertices = new[] { new Vector3(0f, -1f, 0f), new Vector3(0.8f, 0f, 0.1f), new Vector3(0f, 1.5f, 0f), new Vector3(-0.8f, 0f, -0.1f) },
        };
        mesh.Colors32 = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 200), new Color32(0, 0, 255, 128), new Color32(255, 255, 255, 0) };
        mesh.Uv = new[] { new Vector2(0.5f, 0f), new Vector2(1f, 0.4f), new Vector2(0.5f, 1f), new Vector2(0f, 0.4f) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        // Bounds set by hand are a setting too.
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(4f, 4f, 1f));
        return mesh;
    }

    static Texture2D Checker()
    {
        // Three by two, so that swapped dimensions would show. The pixels include full
        // transparency and coloured texels with very low alpha, such as (1, 2, 3, 4), whose colour
        // would be damaged by multiplying with alpha along the way.
        var t = new Texture2D(3, 2) { Name = "Checker", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        t.SetPixels32(new[]
        {
            new Color32(220, 30, 30, 255), new Color32(250, 220, 40, 128), new Color32(0, 0, 0, 0),
            new Color32(10, 20, 30, 40), new Color32(255, 255, 255, 255), new Color32(1, 2, 3, 4),
        });
        t.Apply();
        return t;
    }

    static Font TrueTypeFont()
    {
        // Takes the first of three fonts that the machine has. With none of them installed the
        // built-in font is used, and the case then runs without TrueType data.
        var file = Font.FindSystemFont("DejaVuSans.ttf") ?? Font.FindSystemFont("NotoSans-Regular.ttf") ?? Font.FindSystemFont("LiberationSans-Regular.ttf");
        if (file == null) return Font.CreateBuiltIn();
        return Font.CreateFromBytes("Data Sans", File.ReadAllBytes(file))!;
    }

    static void BuildText(SceneObject root, Font font)
    {
        var t = root.AddComponent<TextMesh>();
        // The string is chosen to bring the settings below into play: the line break for
        // LineSpacing and Alignment, the tab for TabSize, and the tags for a style and colour that
        // differ from the component's own.
        t.Text = "Hello <b>bold</b>\n<color=#FF8000FF>orange</color>\tend";
        t.Font = font;
        t.FontSize = 24;
        t.FontStyle = FontStyle.Italic;
        t.CharacterSize = 0.3f;
        t.LineSpacing = 1.3f;
        t.Anchor = TextAnchor.MiddleRight;
        t.Alignment = TextAlignment.Center;
        t.Color = new Color(0.2f, 0.9f, 0.4f);
        t.TabSize = 2f;
        t.OffsetZ = -0.5f;
        // No MeshRenderer is added by hand; the call relies on TextMesh having brought one along
        // to the same object.
        root.GetComponent<MeshRenderer>()!.SortingOrder = 4;
    }

    // ---- behaviour ----

    static void SeesTheSame(RenderingRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var o = original.GetComponent<Camera>()!;
        var c = copy.GetComponent<Camera>()!;
        Assert.Equal(o.ProjectionMatrix, c.ProjectionMatrix);
        Assert.Equal(o.PixelRect, c.PixelRect);
        // Two points at different depths, so that a difference in field of view, aspect or
        // position shows up in screen coordinates.
        foreach (var p in new[] { new Vector3(0.3f, -0.2f, 2f), new Vector3(-1f, 1f, 8f) })
            Assert.Equal(o.WorldToScreenPoint(p), c.WorldToScreenPoint(p));
        // Draw lists belong to a finished frame, so one has to run after the copy was made before
        // LastFrame can hold a list for its camera.
        t.Host.Step();
        var ol = Graphics.LastFrame!.For(o)!;
        var cl = Graphics.LastFrame!.For(c)!;
        // Compared with the copy's own target, not the original's, because the JSON path gives the
        // copy a separate render texture.
        Assert.Same(c.TargetTexture, cl.Target);
        Assert.Equal(ol.Count, cl.Count);
        // Two empty lists would also have equal counts; this rules that out.
        Assert.True(cl.Count > 0, "the camera saw the quad on its layer");
    }

    static void StaysOffUntilEnabled(RenderingRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var c = copy.GetComponent<Camera>()!;
        t.Host.Step();
        // A disabled camera has no list at all, as opposed to an empty one.
        Assert.Null(Graphics.LastFrame!.For(c));
        c.Enabled = true;
        // Enabling takes effect in the next frame, so another step is needed before a list can be
        // expected.
        t.Host.Step();
        Assert.NotNull(Graphics.LastFrame!.For(c));
        Assert.Equal(original.GetComponent<Camera>()!.ProjectionMatrix, c.ProjectionMatrix);
    }

    /// <summary>A camera outside both trees sees the original and the copy, which sit at the same place, alike.</summary>
    static void DrawsTheSame(RenderingRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var camera = new SceneObject("viewer");
        // Ten units back from the origin, where both the original and the copy sit, so one camera
        // draws the two in the same frame and their items can be compared within one list.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        t.Host.Step();
        var list = Graphics.LastFrame!.For(camera.GetComponent<Camera>()!)!;
        var o = Item(list, original.GetComponent<Renderer>()!);
        var c = Item(list, copy.GetComponent<Renderer>()!);
        Assert.Equal((o.SortingOrder, o.RenderQueue, o.Shader, o.Color), (c.SortingOrder, c.RenderQueue, c.Shader, c.Color));
        // The actual geometry of the two items is compared, which catches a mesh that was stored
        // or rebuilt differently even when the renderer settings agree.
        Assert.Equal(list.VerticesOf(o).ToArray(), list.VerticesOf(c).ToArray());
        Assert.Equal(list.IndicesOf(o).ToArray(), list.IndicesOf(c).ToArray());
        // Pixels and sampling settings are compared rather than identity, since the copy's texture
        // is a different object when it came through JSON. An item without a Texture2D skips this
        // block.
        if (o.Texture is Texture2D ot)
        {
            var ct = Assert.IsType<Texture2D>(c.Texture);
            Assert.Equal(ot.GetPixels32(), ct.GetPixels32());
            Assert.Equal((ot.FilterMode, ot.WrapMode), (ct.FilterMode, ct.WrapMode));
        }
        Assert.Equal(original.GetComponent<Renderer>()!.Bounds, copy.GetComponent<Renderer>()!.Bounds);
    }

    /// <summary>
    /// Finds the first item drawn by the renderer. Throwing when there is none makes an undrawn
    /// copy fail under its own name.
    /// </summary>
    static DrawItem Item(DrawList list, Renderer renderer)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Renderer == renderer) return list[i];
        throw new Xunit.Sdk.XunitException($"'{renderer.Name}' was not drawn.");
    }

    static void ShowsTheSameText(RenderingRoundTripTests t, SceneObject original, SceneObject copy)
    {
        // Gives the copy a frame in which to lay out its text before the meshes are compared.
        t.Host.Step();
        var o = original.GetComponent<TextMesh>()!;
        var c = copy.GetComponent<TextMesh>()!;
        Assert.Equal(o.TextRect, c.TextRect);
        Assert.Equal(o.Mesh.Vertices, c.Mesh.Vertices);
        Assert.Equal(o.Mesh.Colors32, c.Mesh.Colors32);
        // Each text mesh owns the mesh it generates, which is why the settings comparison skips
        // MeshFilter.SharedMesh for these cases.
        Assert.NotSame(o.Mesh, c.Mesh);
        // The copy draws its own font's glyphs: a copied font has an atlas of its own.
        var font = c.Font ?? Font.Default;
        Assert.Same(font.Material, copy.GetComponent<MeshRenderer>()!.SharedMaterial);
        // Two empty meshes would pass the comparisons above, so the copy must also have a fair
        // number of vertices.
        Assert.True(c.Mesh.VertexCount > 40, "the text was laid out");
    }

    // ---- assets on their own: copied, and through a bundle ----

    public static TheoryData<string> AssetKinds => new() { "mesh", "texture", "opaque texture", "render texture", "material", "font", "gui skin" };

    /// <summary>
    /// The kinds come from AssetKinds. The last arm serves "gui skin" and would also take a kind
    /// without an arm of its own.
    /// </summary>
    static EngineObject MakeAsset(string kind) => kind switch
    {
        "mesh" => ColouredMesh(),
        "texture" => Checker(),
        "opaque texture" => OpaqueTexture(),
        "render texture" => new RenderTexture(32, 16, 24) { Name = "Photo", WrapMode = TextureWrapMode.Repeat },
        "material" => new Material(ShaderNames.Texture) { Name = "Tiles", MainTexture = Checker(), Color = Color.Yellow },
        "font" => TrueTypeFont(),
        _ => Skin(),
    };

    static Texture2D OpaqueTexture()
    {
        // RGB24 has no alpha channel, while the pixels passed in carry alphas from 0 to 255. The
        // copy has to keep the format and read back the same pixels as the source.
        var t = new Texture2D(2, 2, TextureFormat.RGB24) { Name = "Opaque" };
        t.SetPixels32(new[] { new Color32(1, 2, 3, 4), new Color32(250, 0, 0, 0), new Color32(0, 250, 0, 9), new Color32(0, 0, 250, 255) });
        return t;
    }

    static GuiSkin Skin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = "Playful";
        skin.Font = Font.CreateBuiltIn();
        skin.DefaultFontSize = 18;
        // Puts a texture inside a style inside the skin, so that a nested asset has to survive
        // together with its owner.
        skin.Button.Normal.Background = Checker();
        skin.Button.Border = new RectOffset(2, 3, 4, 5);
        skin.Window.ContentOffset = new Vector2(1f, -2f);
        // The custom style starts as a copy of Label and changes a few settings, including turning
        // WordWrap off, so the array must carry whole styles and not just their names.
        skin.CustomStyles = new[] { new GuiStyle(skin.Label) { Name = "title", FontSize = 30, FontStyle = FontStyle.Bold, WordWrap = false } };
        return skin;
    }

    [Theory, MemberData(nameof(AssetKinds))]
    public void An_asset_made_in_code_keeps_its_settings_when_copied_and_through_a_bundle(string kind)
    {
        var asset = MakeAsset(kind);
        var copy = EngineObject.Instantiate(asset);
        Assert.Equal(asset.Name + " (Clone)", copy.Name);
        // The suffix has been checked, so the name is put back; otherwise the comparison would
        // report it as a changed setting.
        copy.Name = asset.Name;
        // There is no hierarchy to map, hence the two nulls. A direct copy still refers to the
        // same nested assets, such as the material's texture.
        SettingsEquivalence.CheckSettings(asset, copy, new CopyMapping(null, null, assetsShared: true));

        var writer = new AssetBundleWriter("art");
        // The path is the key under which the asset is looked up again, so the string here and the
        // one in LoadAsset must agree.
        writer.Add($"Assets/Art/{kind}.asset", asset);
        var bundle = AssetBundle.LoadFromMemory(writer.ToZip(), "art")!;
        var loaded = bundle.LoadAsset($"Assets/Art/{kind}.asset", asset.GetType())!;
        // The bundle names it after its path; everything else is the asset's own.
        loaded.Name = asset.Name;
        // Assets read from the bundle are objects of their own, so nested ones are compared by
        // content.
        SettingsEquivalence.CheckSettings(asset, loaded, new CopyMapping(null, null, assetsShared: false));
        if (asset is GuiSkin skin)
        {
            var content = new GuiContent("Press me");
            // Measures a button with both skins, which checks that the loaded font, sizes and
            // borders work together and not merely match one by one.
            Assert.Equal(skin.Button.CalcSize(content), ((GuiSkin)loaded).Button.CalcSize(content));
        }
        bundle.Unload(true);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_png_added_raw_loads_as_a_texture()
    {
        var source = Checker();
        var writer = new AssetBundleWriter("art");
        // The raw bytes are stored as they are, so the type they should load as is given along
        // with them.
        writer.AddRaw("Assets/Art/Checker.png", typeof(Texture2D), source.EncodeToPNG());
        var bundle = AssetBundle.LoadFromMemory(writer.ToZip(), "art")!;
        var loaded = bundle.LoadAsset<Texture2D>("Assets/Art/Checker.png")!;
        Assert.Equal((3, 2, TextureFormat.RGBA32), (loaded.Width, loaded.Height, loaded.Format));
        // PNG is lossless and stores colour apart from alpha, so an exact match can be asked for,
        // even for nearly transparent texels.
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
        bundle.Unload(true);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_engines_own_objects_are_stored_by_name_and_read_back_as_themselves()
    {
        var root = new SceneObject("holder");
        root.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Texture) { MainTexture = Texture2D.WhiteTexture };
        var json = ObjectTemplate.FromObject(root).ToJson();

        Assert.Contains("\"builtin\": \"Engine/Quad\"", json, StringComparison.Ordinal);
        Assert.Contains("\"builtin\": \"Engine/WhiteTexture\"", json, StringComparison.Ordinal);
        // Shows that the quad is stored by its name alone, without its vertex data.
        Assert.DoesNotContain("m_PackedVertices", json, StringComparison.Ordinal);
        var copy = EngineObject.Instantiate(ObjectTemplate.FromJson(json));
        // Identity matters here: reading must yield the engine's shared object itself, not an
        // equal mesh.
        Assert.Same(Primitives.Quad, copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(Texture2D.WhiteTexture, copy.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);

        // Replaces the name with one the engine does not know. Reading does not throw; it adds an
        // error that quotes the name, which is why this test does not end by checking for an empty
        // list.
        ObjectTemplate.FromJson(json.Replace("Engine/Quad", "Engine/Teapot", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Text.Contains("'Engine/Teapot'", StringComparison.Ordinal));
    }

    // ---- stored values go through the same checks as the setters ----

    static string Packed<T>(params T[] values) where T : unmanaged => Convert.ToBase64String(MemoryMarshal.AsBytes(values.AsSpan()));

    public static TheoryData<string> Overwrites => new()
    {
        "mesh with triangles past its vertices", "mesh with colours for other vertices", "texture with damaged texels",
        "camera", "render texture", "text mesh",
    };

    [Theory, MemberData(nameof(Overwrites))]
    public void Stored_values_are_checked_like_the_setters(string what)
    {
        // Cases that expect a reported error return on their own. Those whose values are quietly
        // corrected break out and reach the final check that nothing was reported.
        switch (what)
        {
            case "mesh with triangles past its vertices":
            case "mesh with colours for other vertices":
                var mesh = ColouredMesh();
                // The first document has two vertices but a triangle that uses index 5. The second
                // gives one colour to a mesh that has four vertices.
                var json = what.Contains("triangles", StringComparison.Ordinal)
                    ? $$"""{"m_PackedVertices":"{{Packed(Vector3.Zero, Vector3.UnitX)}}","m_PackedTriangles":"{{Packed(0, 1, 5)}}"}"""
                    : $$"""{"m_PackedColors":"{{Packed(new Color32(1, 2, 3, 4))}}"}""";
                JsonUtility.FromJsonOverwrite(json, mesh);
                // A refused mesh ends up empty instead of keeping its former shape, and the error
                // names it.
                Assert.Equal((0, 0), (mesh.VertexCount, mesh.IndexCount));
                Assert.Contains(Errors, e => e.Text.Contains("Mesh 'Kite'", StringComparison.Ordinal));
                return;
            case "texture with damaged texels":
                var texture = Checker();
                JsonUtility.FromJsonOverwrite("""{"m_PackedPng":"AAECAwQF"}""", texture);
                // Unlike the mesh, the texture keeps its former pixels, which are compared with
                // those of a freshly made one.
                Assert.Equal(Checker().GetPixels32(), texture.GetPixels32());
                Assert.Contains(Errors, e => e.Text.Contains("Texture 'Checker'", StringComparison.Ordinal));
                return;
            case "camera":
                var camera = new SceneObject("eye").AddComponent<Camera>();
                JsonUtility.FromJsonOverwrite("""{"m_FieldOfView":500,"m_Aspect":"NaN"}""", camera);
                // The stored 500 is limited to 179. An aspect that is not a number is dropped, and
                // the camera goes back to the ratio of its pixel rectangle.
                Assert.Equal(179f, camera.FieldOfView);
                Assert.Equal(camera.PixelRect.Width / camera.PixelRect.Height, camera.Aspect);
                break;
            case "render texture":
                var target = JsonUtility.FromJson<RenderTexture>("""{"m_Width":0,"m_Height":20000}""");
                // A stored size of 0 by 20000 is replaced by 256 by 256, and this time the change
                // is reported.
                Assert.Equal((256, 256), (target.Width, target.Height));
                Assert.Contains(Errors, e => e.Text.Contains("Render texture", StringComparison.Ordinal));
                return;
            case "text mesh":
                var text = new SceneObject("label").AddComponent<TextMesh>();
                text.Text = "a long line of text";
                // The count is taken as a number before the overwrite, since the same component
                // lays its text out again afterwards.
                int before = text.Mesh.VertexCount;
                JsonUtility.FromJsonOverwrite("""{"m_Text":"ab","m_FontSize":-4}""", text);
                // The negative size becomes 0 without an error. The shorter text must then yield
                // fewer vertices, which shows that the layout was redone and not just the field
                // changed.
                Assert.Equal(0, text.FontSize);
                Assert.True(text.Mesh.VertexCount < before, "the text was laid out again");
                break;
        }
        Assert.Empty(Errors);
    }
}
