/*
 * Bakes the age gate into a template whose root is its own overlay canvas. Build lays out the
 * dimmer, panel, slots and keys, and hands the texts, buttons and age limits to an
 * AgeVerificationParentalLockView, which the code here leaves to run the gate. Positions are
 * offsets from the panel's middle in reference pixels, so keypad, tray and corner buttons follow
 * from PanelSize, KeypadCentre and KeyPitch. The small helpers at the end make the texts, rings
 * and icon meshes that Build puts together.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Strings;
using Engine;
using WendleApp;
using WendleLocalization;
using WendleUI;

namespace Dwellton.Content.Shell;

/// <summary>
/// The parents' gate: a dimmed screen, a cream panel with the question, four coloured digit slots, a round keypad
/// with a backspace key and a cancel cross, and the privacy line.
/// </summary>
public static class AgeGateTemplate
{
    public const string Path = "Assets/Wendle/App/Resources/WendleApp/AgeGate.prefab";
    public const string ResourceName = "WendleApp/AgeGate";

    /// <summary>Above the web view's page, which opens the gate.</summary>
    public const int SortingOrder = 30100;

    public const int MinAge = 18;
    public const int MaxAge = 120;

    public static readonly Vector2 PanelSize = new(1040f, 600f);
    public const float KeySize = 100f;
    /// <summary>
    /// Distance between the middles of neighbouring keys; with KeySize 100 it leaves a gap of 18.
    /// </summary>
    public const float KeyPitch = 118f;

    /// <summary>The keypad's middle key (5) relative to the panel's middle, in reference pixels (y up).</summary>
    public static readonly Vector2 KeypadCentre = new(270f, 59f);

    /// <summary>
    /// One colour for each digit slot, left to right, so it needs at least as many entries as Build
    /// makes slots. The first also fills the digit keys.
    /// </summary>
    public static readonly Color[] SlotColors = { Palette.Berry, Palette.Teal, Palette.Tangerine, Palette.Lilac };

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Template(Path, Build);

    /// <summary>Where key k (0 to 9) sits relative to the panel's middle: 1 2 3 / 4 5 6 / 7 8 9 / · 0 ⌫.</summary>
    public static Vector2 KeyAt(int k)
    {
        // Rows count down from the top and 0 is placed by hand in the fourth. Key 9 gives row 2,
        // column 2, so one pitch right and one down from the centre: (388, -59). Key 0 gives row
        // 3, column 1: (270, -177).
        int row = k == 0 ? 3 : (k - 1) / 3, col = k == 0 ? 1 : (k - 1) % 3;
        return KeypadCentre + new Vector2((col - 1) * KeyPitch, -(row - 1) * KeyPitch);
    }

    /// <summary>
    /// Right of the 0 key, in the bottom row's last place: (388, -177).
    /// </summary>
    static Vector2 BackspaceAt => KeypadCentre + new Vector2(KeyPitch, -2f * KeyPitch);

    /// <summary>
    /// In from the panel's top right corner (520, 300) to (474, 254), which leaves 14 pixels
    /// between the 64 pixel button and the edges.
    /// </summary>
    static Vector2 CancelAt => PanelSize / 2f - new Vector2(46f, 46f);

    static void Build(SceneObject root)
    {
        var ctx = BakeContext.Current!;
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Expand adds canvas area at other screen shapes instead of cutting below 1280 by 720, so
        // the 1040 by 600 panel still fits.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();

        // Made before the view so that it lies behind it, and kept outside it so that the view's
        // CanvasGroup doesn't affect the dimming.
        var blocker = Stretch(root.Transform, "Blocker");
        blocker.SceneObject.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.5f);

        var viewRect = Stretch(root.Transform, "View");
        viewRect.SceneObject.AddComponent<CanvasGroup>();

        var panel = ShellArt.Rect(viewRect, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var shadow = ShellArt.Rect(panel, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(6f, -10f), PanelSize);
        Rounded(shadow, Palette.Ink.WithAlpha(0.25f), 44f);
        var card = ShellArt.Rect(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        Rounded(card, Palette.Cream, 44f);
        // Has to follow Rounded, because Ring picks its outline by the graphic already on the
        // object.
        Ring(card.SceneObject, Palette.OutlineOf(Palette.Peach), 5);
        // The keypad's own soft tray.
        var tray = ShellArt.Rect(panel, "Tray", new Vector2(0.5f, 0.5f), KeypadCentre + new Vector2(0f, -KeyPitch / 2f), new Vector2(3f * KeyPitch + 36f, 4f * KeyPitch + 36f));
        // The four key rows run from y 177 to -177, so their middle is half a pitch below key 5,
        // here y 0. At 390 by 508 the tray reaches 27 pixels (18 + 9) past the outer keys.
        Rounded(tray, Color.Lerp(Palette.Cream, Palette.Peach, 0.35f), 40f);

        var view = viewRect.SceneObject.AddComponent<AgeVerificationParentalLockView>();
        view.StringReference = ctx.Get<LocalizedStringReference>(AppStrings.TablePath);
        view.MinAge = MinAge;
        view.MaxAge = MaxAge;
        view.UnhighlightedColor = Palette.Ink;
        // The card, slots and keys are all children of the panel, so they shake as one while the
        // dimmer stays still.
        view.ShakeContainer = panel;

        // Middle of the left column, which holds the texts and slots beside the keypad.
        const float left = -260f;
        view.TitleText = Text(panel, "Title", new Vector2(left, 195f), new Vector2(500f, 110f), 40, FontStyle.Bold, Palette.Ink);
        view.InstructionText = Text(panel, "Instructions", new Vector2(left, 112f), new Vector2(500f, 70f), 26, FontStyle.Normal, Palette.Darker(Palette.Ink, -0.4f));
        view.PrivacyText = Text(panel, "Privacy", new Vector2(left, -195f), new Vector2(440f, 110f), 20, FontStyle.Italic, Palette.Lighter(Palette.Ink, 0.3f));
        view.PrivacyText.LineSpacing = 1.1f;

        var slots = new Text?[4];
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres four slots on the column: their middles are at x -428, -316,
            // -204 and -92, with gaps of 18 between the 94 pixel boxes.
            var at = new Vector2(left + (i - 1.5f) * 112f, -20f);
            var box = ShellArt.Rect(panel, "Slot" + i, new Vector2(0.5f, 0.5f), at, new Vector2(94f, 116f));
            Rounded(box, Color.White, 22f);
            Ring(box.SceneObject, SlotColors[i], 5);
            var under = ShellArt.Rect(box, "Underline", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(52f, 8f));
            Rounded(under, SlotColors[i].WithAlpha(0.45f), 4f);
            var digit = Text(box, "Digit", Vector2.Zero, new Vector2(94f, 116f), 64, FontStyle.Bold, SlotColors[i]);
            // Uses the view's own constant, so a fresh template shows the same mark for a missing
            // digit as the view does.
            digit.Value = AgeVerificationParentalLockView.EmptySlot;
            slots[i] = digit;
        }
        // Array order is reading order, with slot 0 leftmost.
        view.SetYearTexts(slots);

        var keys = new Button?[10];
        // The index is the digit: keys[0] is the 0 key, although it sits in the bottom row.
        for (int k = 0; k < 10; k++) keys[k] = Key(panel, k);
        view.SetKeypadButtons(keys);
        view.BackspaceButton = IconButton(panel, "Backspace", BackspaceAt, KeySize, Palette.Peach, BackspaceIcon);
        view.CancelButton = IconButton(panel, "Cancel", CancelAt, 64f, Palette.Coral, CrossIcon);
    }

    static RectTransform Stretch(Transform parent, string name)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Zero offsets on anchors from corner to corner make the rect fill its parent at any size.
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    static RectangleGraphic Rounded(RectTransform rect, Color color, float radius)
    {
        var g = rect.SceneObject.AddComponent<RectangleGraphic>();
        g.Color = color;
        g.Radius = radius;
        return g;
    }

    static void Ring(SceneObject on, Color color, int size)
    {
        // A rectangle graphic gets a rectangular outline and anything else an elliptical one, so
        // the graphic must be added before this call.
        if (on.GetComponent<RectangleGraphic>() != null)
        {
            var ring = on.AddComponent<RectangleOutline>();
            ring.Color = color;
            ring.Size = size;
        }
        else
        {
            var ring = on.AddComponent<EllipseOutline>();
            ring.Color = color;
            ring.Size = size;
        }
    }

    /// <summary>
    /// Places a label by its offset from the parent's middle. It starts empty, and the caller or
    /// the view fills it in.
    /// </summary>
    static Text Text(RectTransform parent, string name, Vector2 at, Vector2 size, int fontSize, FontStyle style, Color color)
    {
        var rect = ShellArt.Rect(parent, name, new Vector2(0.5f, 0.5f), at, size);
        var text = ShellArt.Label(rect, "", fontSize, color);
        text.FontStyle = style;
        return text;
    }

    /// <summary>A round digit key: a soft shadow, the tinted disc with a ring, a shine and the cream digit.</summary>
    static Button Key(RectTransform panel, int k)
    {
        var rect = ShellArt.Rect(panel, "Key" + k, new Vector2(0.5f, 0.5f), KeyAt(k), new Vector2(KeySize, KeySize));
        var disc = rect.SceneObject.AddComponent<EllipseGraphic>();
        disc.Color = SlotColors[0];
        var drop = rect.SceneObject.AddComponent<Shadow>();
        drop.EffectColor = Palette.Ink.WithAlpha(0.22f);
        drop.EffectDistance = new Vector2(0f, -6f);
        Ring(rect.SceneObject, Palette.Ink.WithAlpha(0.35f), 4);
        var face = rect;
        var shine = ShellArt.Rect(face, "Shine", new Vector2(0.5f, 0.5f), new Vector2(-20f, 24f), new Vector2(26f, 18f));
        var gloss = shine.SceneObject.AddComponent<EllipseGraphic>();
        gloss.Color = Color.White.WithAlpha(0.4f);
        // The shine lies over the disc and must not catch the pointer in its place.
        gloss.RaycastTarget = false;
        var digit = Text(face, "Digit", new Vector2(0f, 2f), new Vector2(KeySize, KeySize), 50, FontStyle.Bold, Palette.Cream);
        digit.Value = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        digit.SceneObject.AddComponent<Shadow>().EffectColor = Palette.Ink.WithAlpha(0.35f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        return button;
    }

    static Button IconButton(RectTransform panel, string name, Vector2 at, float size, Color fill, Action<ShapeBuilder> icon)
    {
        var rect = ShellArt.Rect(panel, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        // Drawn around the origin in a space about two units wide, then fitted to the rect, so one
        // icon works at both 100 and 64 pixels. Later shapes lie over earlier ones, so the icon
        // comes last.
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -0.92f), new Vector2(0.9f, 0.2f), 0.25f);
        b.Circle(Vector2.Zero, 0.9f, new ShapeStyle(fill, 0.08f, 0.25f));
        b.Circle(new Vector2(-0.3f, 0.4f), 0.18f, ShapeStyle.Flat(Palette.Lighter(fill, 0.55f).WithAlpha(0.55f)));
        icon(b);
        var graphic = rect.SceneObject.AddComponent<MeshGraphic>();
        graphic.Mesh = b.ToMesh(name + "Icon");
        graphic.ColorMode = MeshGraphicColorMode.VertexColor;
        graphic.ScaleMode = MeshGraphicScaleMode.AspectFit;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = graphic;
        return button;
    }

    /// <summary>A key shape pointing left with a small cross in it.</summary>
    static void BackspaceIcon(ShapeBuilder b)
    {
        // The first point is the tip on the left; the other four are the body's corners.
        Span<Vector2> tag = stackalloc Vector2[] { new(-0.55f, 0f), new(-0.2f, 0.32f), new(0.5f, 0.32f), new(0.5f, -0.32f), new(-0.2f, -0.32f) };
        b.Polygon(tag, new ShapeStyle(Palette.Cream, 0.05f, 0f, Palette.OutlineOf(Palette.Peach)));
        Bar(b, new Vector2(-0.05f, -0.15f), new Vector2(0.27f, 0.15f), 0.05f, Palette.Darker(Palette.Coral, 0.1f));
        Bar(b, new Vector2(-0.05f, 0.15f), new Vector2(0.27f, -0.15f), 0.05f, Palette.Darker(Palette.Coral, 0.1f));
    }

    static void CrossIcon(ShapeBuilder b)
    {
        Bar(b, new Vector2(-0.33f, -0.33f), new Vector2(0.33f, 0.33f), 0.09f, Palette.Cream);
        Bar(b, new Vector2(-0.33f, 0.33f), new Vector2(0.33f, -0.33f), 0.09f, Palette.Cream);
    }

    /// <summary>
    /// Draws a thick line with round ends: a quad for the length and a circle of radius half at
    /// each end. The two ends must differ, or there is no direction to normalize.
    /// </summary>
    static void Bar(ShapeBuilder b, Vector2 from, Vector2 to, float half, Color color)
    {
        var along = Vector2.Normalize(to - from);
        // The direction turned a quarter left and scaled to half the width: a bar going right with
        // half 0.09 gives (0, 0.09).
        var side = new Vector2(-along.Y, along.X) * half;
        Span<Vector2> bar = stackalloc Vector2[] { from - side, to - side, to + side, from + side };
        b.Polygon(bar, ShapeStyle.Flat(color));
        b.Circle(from, half, ShapeStyle.Flat(color));
        b.Circle(to, half, ShapeStyle.Flat(color));
    }
}
