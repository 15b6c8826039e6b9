/*
 * Declares the home button as a template in the content catalog and places copies of it in scenes.
 * `Build` lays out the template: an artboard with its own camera, two stacked icons, an anchor and
 * a touch area, all on one render layer. `AddTo` looks the template up by `Path` in the current
 * `BakeContext`, so it works only during a bake. It also takes the layer away from the scene's
 * cameras, which leaves the drawing to the artboard's camera.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleApp;
using WendleLayout;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Shell;

/// <summary>
/// The home button: its own artboard and camera in the top-left corner, a round house icon that turns into a
/// round check mark when armed, both bouncing, with the touch area over them.
/// </summary>
public static class HomeButtonTemplate
{
    public const string Path = "Assets/Wendle/App/Resources/HomeButton.prefab";

    /// <summary>The render layer the button draws on; scene cameras leave it out.</summary>
    public const int Layer = 9;

    /// <summary>Icon radius in artboard units (the artboard is 640 units high).</summary>
    const float Size = 56f;

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Template(Path, Build);

    /// <summary>Puts a copy of the button under a scene's root; the scene's own cameras stop drawing its layer.</summary>
    public static SceneObject AddTo(SceneObject root)
    {
        // This runs before the copy is attached: a search made afterwards could also reach the
        // button's own camera and blind it to its layer. Clearing bit 9 (value 512) leaves the
        // other layers of the mask as they were. Inactive cameras are included; a camera added
        // under the root later is not covered.
        foreach (var camera in root.GetComponentsInChildren<Camera>(true)) camera.CullingMask &= ~(1 << Layer);
        var button = EngineObject.Instantiate(BakeContext.Current!.Get<ObjectTemplate>(Path));
        button.Name = "HomeButton";
        button.Transform.SetParent(root.Transform, false);
        return button;
    }

    static void Build(SceneObject root)
    {
        // Keeps the artboard thousands of units away from scenery built around the origin.
        root.Transform.Position = new Vector3(-2000f, 2000f, 0f);
        var button = root.AddComponent<HomeButton>();
        button.StartHidden = true;

        var board = new SceneObject("Artboard");
        board.Transform.SetParent(root.Transform, false);
        var artboard = board.AddComponent<Artboard>();
        artboard.BackgroundOpaque = false;
        artboard.CameraDepth = 20;
        artboard.Layer = Layer;
        artboard.ApplyOnUpdate = true;
        var camera = artboard.Camera;

        var meshes = new SceneObject("Meshes");
        meshes.Transform.SetParent(board.Transform, false);
        meshes.Transform.LocalPosition = new Vector3(100f, -100f, 0f);
        var material = new Material { Name = "HomeButton" };
        Icon(meshes, "Home", HomeIcon(), material);
        Icon(meshes, "Confirm", ConfirmIcon(), material);
        // Anchor and touch area both use the fixed 56-unit icon radius instead of the renderers'
        // bounds, so neither the layout nor the touch target changes while an icon bounces.
        var anchor = meshes.AddComponent<Anchor>();
        anchor.Alignment = Anchor.Alignments.TopLeft;
        anchor.MarginInPointsPhone = new Vector2(14f, 14f);
        anchor.UseRendererBounds = false;
        anchor.Extents = new Vector2(Size, Size);
        anchor.ApplyOnUpdate = true;
        var area = meshes.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Extents = new Vector2(Size, Size);
        area.Priority = 500;
        meshes.AddComponent<TouchAreaObserver>();
        // Must stay the last step: it sets the layer on the objects that exist by now, and a child
        // created later would keep its default layer and be missing from the button's camera.
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.SceneObject.Layer = Layer;
    }

    static void Icon(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var icon = new SceneObject(name);
        icon.Transform.SetParent(parent.Transform, false);
        // The icon meshes are drawn about one unit in radius, so the scale turns the 0.9 disc into
        // one of 50.4 artboard units.
        icon.Transform.LocalScale = new Vector3(Size);
        icon.AddComponent<MeshFilter>().SharedMesh = mesh;
        icon.AddComponent<MeshRenderer>().SharedMaterial = material;
        var bounce = icon.AddComponent<BounceScaleBehaviour>();
        bounce.Enabled = false;
    }

    /// <summary>
    /// Returns the builder rather than a mesh, so that the caller can draw its sign over the
    /// finished disc.
    /// </summary>
    static ShapeBuilder Round(Color fill)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -0.9f), new Vector2(0.85f, 0.18f), 0.25f);
        b.Circle(Vector2.Zero, 0.9f, new ShapeStyle(fill, 0.08f, 0.25f));
        b.Circle(new Vector2(-0.3f, 0.42f), 0.18f, ShapeStyle.Flat(Palette.Lighter(fill, 0.55f).WithAlpha(0.55f)));
        return b;
    }

    static Mesh HomeIcon()
    {
        var b = Round(Palette.Teal);
        Span<Vector2> roof = stackalloc Vector2[] { new(-0.55f, 0.02f), new(0f, 0.5f), new(0.55f, 0.02f) };
        b.Polygon(roof, new ShapeStyle(Palette.Cream, 0.05f, 0f, Palette.OutlineOf(Palette.Teal)));
        b.RoundedRect(new Vector2(0f, -0.22f), new Vector2(0.72f, 0.55f), 0.08f, new ShapeStyle(Palette.Cream, 0.05f, 0f, Palette.OutlineOf(Palette.Teal)));
        b.RoundedRect(new Vector2(0f, -0.3f), new Vector2(0.2f, 0.36f), 0.08f, ShapeStyle.Flat(Palette.Tangerine));
        return b.ToMesh("Home");
    }

    static Mesh ConfirmIcon()
    {
        var b = Round(Palette.Leaf);
        // One outline runs round both strokes of the check mark; each open end is about 0.23 wide,
        // as from (-0.46, 0.02) to (-0.3, 0.18).
        Span<Vector2> check = stackalloc Vector2[] { new(-0.46f, 0.02f), new(-0.3f, 0.18f), new(-0.1f, -0.04f), new(0.32f, 0.4f), new(0.48f, 0.24f), new(-0.1f, -0.34f) };
        b.Polygon(check, new ShapeStyle(Palette.Cream, 0.04f, 0f, Palette.OutlineOf(Palette.Leaf)));
        return b.ToMesh("Confirm");
    }
}
