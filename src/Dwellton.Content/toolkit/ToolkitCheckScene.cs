/*
 * Builds a check scene around a lamp that can be tapped. Declare registers the twinkle sound and
 * the scene with the catalogue, naming Build as the scene's builder. Build sets up the camera,
 * wall and table, then calls a helper for each prop, passing one shared material to those that
 * take it. The lamp holds a state graph whose three states own their looks as children, and the
 * flags on its transitions move it from one state to the next. The meshes come from small
 * ShapeBuilder helpers that keep no state between calls.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Dwellton.Content.Graphs;
using Dwellton.Utils;
using Engine;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Toolkit;

/// <summary>
/// The game toolkit at work: a lamp run by a state machine (Off, On, Blink), its looks on the states' own
/// objects. A tap on it turns it on; two seconds later it blinks, and a second after that it is off again.
/// Around it a springy toy, a plant, a basket with a hose, and the wall's clock, sign, cards and cuckoo box.
/// Ortho size 5 on 1280 × 720: 72 pixels per unit, the origin at the centre; the lamp's shade is at (640, 300).
/// </summary>
public static partial class ToolkitCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/ToolkitCheck.scene";

    public static readonly Color Wall = Palette.Lighter(Palette.Lilac, 0.55f);
    public static readonly Color LitShade = Palette.Butter;
    public static readonly Color WarmTint = new(1f, 0.93f, 0.86f, 1f);
    public static readonly Color DarkShade = Palette.Darker(Palette.Lilac, 0.35f);

    public const string LampTwinklePath = "Assets/Dwellton/Sounds/LampTwinkle.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(LampTwinklePath, _ => Synth.Twinkle("LampTwinkle"));
        c.Scene(Path, Build);
    }

    public static void Build(Scene scene)
    {
        var camera = ScenePart.MainCamera(Wall);
        camera.SceneObject.AddComponent<GameCamera>();
        var material = new Material { Name = "ToolkitCheck" };
        ScenePart.Make("Wall", new Vector3(0f, 0f, 40f), Backdrop(), material);
        ScenePart.Make("Table", new Vector3(0f, -2.3f, 20f), Table(), material);
        Lamp(material);
        // The plant has to come before the toy, because the toy's landing action stores the driver
        // returned here and kicks it.
        var plant = Plant(material);
        Toy(material, plant);
        WallClock(material);
        Sign();
        Cards(material);
        Ticker();
    }

    static void Lamp(Material material)
    {
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 0f, 10f);
        ScenePart.Make("Stand", new Vector3(0f, 0f, 1f), Stand(), material).Transform.SetParent(lamp.Transform, false);
        var area = lamp.AddComponent<TouchArea>();
        area.Center = new Vector2(0f, 0.9f);
        area.Extents = new Vector2(1.4f, 1.2f);
        lamp.AddComponent<TouchController>();

        var graph = StateGraph.Create("LampMachine", lamp.Transform);
        var off = graph.State("Off");
        var on = graph.State("On");
        var blink = graph.State("Blink");
        graph.Default(off);

        // Each look is a child of its state, so it belongs to that state alone. Blink gets a glow
        // and a lit shade of its own instead of sharing those of On.
        Look(off, "Dark Shade", Shade(DarkShade, lit: false), material);
        Look(on, "Glow", Glow(), material, z: 2f);
        var litShade = Look(on, "Lit Shade", Shade(LitShade, lit: true), material);
        var blinking = Look(blink, "Glow", Glow(), material, z: 2f);
        Look(blink, "Lit Shade", Shade(LitShade, lit: true), material);
        // Only Blink's glow is handed to the blinking action, so the lit shade in the same state
        // is left steady.
        blink.OnUpdate(blink.Action<SA_Blink>(a =>
        {
            a.Target = blinking;
            a.Period = 0.15f;
        }));

        // Lit, the shade takes a warm tint and the bulb throws sparkles.
        var tint = litShade.AddComponent<MaterialColorer>();
        tint.Configure(litShade.GetComponent<MeshRenderer>(), "_Color");
        tint.Color = WarmTint;
        var sparkles = Sparkles(lamp.Transform, material);
        var twinkle = BakeContext.Current!.Get<AudioClip>(LampTwinklePath);
        on.OnEnter(
            on.Action<SA_EmitParticles>(a => { a.Emitter = sparkles; a.Amount = 12; }),
            on.Action<SA_PlaySound>(a => a.Clip = twinkle));

        // The three transitions form a ring: a tap starts it, and the lamp is back in Off 2 + 1 =
        // 3 seconds later. On and Blink have no tap transition, so a tap during those seconds
        // changes no state.
        off.Transition("Tapped", on).Flag<SF_TouchDown>();
        on.Transition("After Two Seconds", blink).Flag<SF_SecondsInState>(f => f.Seconds = 2f);
        blink.Transition("After One Second", off).Flag<SF_SecondsInState>(f => f.Seconds = 1f);
    }

    /// <summary>
    /// The z given orders the looks among themselves: 0 for a shade and 2 for a glow become local
    /// depths of -10 and -8, which puts the glow behind the shade. The object is returned so that
    /// the caller can tint it or blink it.
    /// </summary>
    static SceneObject Look(StateNode state, string name, Mesh mesh, Material material, float z = 0f)
    {
        var look = state.Child(name);
        look.Transform.LocalPosition = new Vector3(0f, 0f, z - 10f);
        look.AddComponent<MeshFilter>().SharedMesh = mesh;
        look.AddComponent<MeshRenderer>().SharedMaterial = material;
        return look;
    }

    static Mesh Backdrop()
    {
        Span<Vector2> box = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, 8f), new(-14f, 8f) };
        return new ShapeBuilder().Gradient(box, Palette.Lighter(Palette.Lilac, 0.7f), Palette.Lighter(Palette.Lilac, 0.35f)).ToMesh("Wall");
    }

    /// <summary>
    /// The slab is 0.6 high about y 0 and Build places the table at y -2.3, so its upper edge is at
    /// -2.3 + 0.3 = -2. The toy and the plant stand at that height, so their positions must follow
    /// any change here.
    /// </summary>
    static Mesh Table()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -1.9f), new Vector2(5.5f, 0.45f));
        b.RoundedRect(new Vector2(-3.6f, -1.1f), new Vector2(0.5f, 1.9f), 0.2f, new ShapeStyle(Palette.Bark, 0.07f, 0.12f));
        b.RoundedRect(new Vector2(3.6f, -1.1f), new Vector2(0.5f, 1.9f), 0.2f, new ShapeStyle(Palette.Bark, 0.07f, 0.12f));
        b.RoundedRect(Vector2.Zero, new Vector2(9f, 0.6f), 0.25f, new ShapeStyle(Palette.Lighter(Palette.Bark, 0.2f), 0.08f, 0.15f));
        return b.ToMesh("Table");
    }

    static Mesh Stand()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -1.95f), new Vector2(1.3f, 0.22f));
        b.RoundedRect(new Vector2(0f, -1.8f), new Vector2(1.8f, 0.35f), 0.17f, new ShapeStyle(Palette.Teal, 0.07f, 0.12f));
        b.RoundedRect(new Vector2(0f, -0.75f), new Vector2(0.28f, 2.1f), 0.14f, new ShapeStyle(Palette.Teal, 0.07f, 0.12f));
        return b.ToMesh("Stand");
    }

    static Mesh Shade(Color fill, bool lit)
    {
        var b = new ShapeBuilder();
        // The bulb spans y -0.17 to 0.67 and is added before the shade, which starts at 0.35, so
        // just its lower part shows.
        b.Circle(new Vector2(0f, 0.25f), 0.42f, new ShapeStyle(lit ? Palette.Cream : Palette.Darker(Palette.Cream, 0.45f), 0.06f, 0.1f));
        Span<Vector2> shade = stackalloc Vector2[] { new(-1.35f, 0.35f), new(1.35f, 0.35f), new(0.75f, 1.9f), new(-0.75f, 1.9f) };
        b.Polygon(shade, new ShapeStyle(fill, 0.08f, 0.16f));
        return b.ToMesh(lit ? "LitShade" : "DarkShade");
    }

    static Mesh Glow()
    {
        var b = new ShapeBuilder();
        b.Glow(new Vector2(0f, 0.3f), new Vector2(3.2f, 2.4f), Palette.Butter, 0.55f);
        return b.ToMesh("Glow");
    }
}
