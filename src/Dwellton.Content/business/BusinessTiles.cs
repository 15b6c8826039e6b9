/*
 * Builds the parents' and promotion tiles as children of the business controller while content is
 * being baked. Build moves the controller far from the scenes, then calls Tile once per tile to
 * make the sliding content, its artboard, camera and corner-aligned button. The artwork and labels
 * hang from the returned button, so they follow its alignment. The mesh helpers draw around their
 * own centres, and Build turns corner positions into centre positions.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Strings;
using Engine;
using WendleBiz;
using WendleLayout;
using WendleLocalization;

namespace Dwellton.Content.Business;

/// <summary>
/// The title's two business tiles, drawn in screen pixels by their own cameras above the scene: the parents' card
/// (top left, sliding in from the left) and the promotion frame with its "News" ribbon (top right, from the right).
/// </summary>
public static class BusinessTiles
{
    /// <summary>The render layer of the tiles; scene cameras never look where the tiles stand.</summary>
    public const int TileLayer = 11;
    public const int CameraDepth = 50;
    public const float SlideSeconds = 0.45f;

    /// <summary>Far below every scene, so a scene camera that draws all layers still never sees a tile.</summary>
    public static readonly Vector3 ControllerPosition = new(0f, -100000f, 0f);

    /// <summary>
    /// Sizes from here on are pixels of the 1280 × 720 artboard that Tile sets up, not scene units.
    /// </summary>
    public const float Outline = 4f;
    public static readonly Vector2 ParentsSize = new(290f, 96f);
    public static readonly Vector2 PromoImageSize = new(240f, 160f);
    const float FramePadding = 12f;
    const float Margin = 20f;

    public static void Build(SceneObject controller)
    {
        // The children are parented without keeping their world position, so they take this offset
        // along with the controller.
        controller.Transform.Position = ControllerPosition;
        // The label table comes from the bake context, so Build can only run while a bake has set
        // BakeContext.Current.
        var table = BakeContext.Current!.Get<LocalizedStringReference>(AppStrings.TablePath);
        var material = new Material { Name = "BusinessTiles" };

        var parents = BusinessContent.Child(controller, "ParentsTile");
        parents.AddComponent<Parents>();
        var parentsButton = Tile(parents, ContentAnimationDirection.Right, AlignMode.TopLeft);
        // This button's origin is the card's top left corner, so artwork runs towards positive x
        // and negative y; the centre of a 290 × 96 card lies at (145, -48). Depth sets the
        // stacking: card at 3, icon at 2, text at 1, with the smallest nearest the camera.
        ScenePart.MakeChild(parentsButton, "Card", new Vector3(ParentsSize.X / 2f, -ParentsSize.Y / 2f, 3f), ParentsCard(), material);
        ScenePart.MakeChild(parentsButton, "Icon", new Vector3(54f, -ParentsSize.Y / 2f, 2f), FamilyIcon(), material);
        Label(parentsButton, table, "General.ForParents", "For Parents", new Vector3(184f, -ParentsSize.Y / 2f - 2f, 1f), 22, Palette.Ink);

        var promo = BusinessContent.Child(controller, "PromoTile");
        promo.AddComponent<Promo>();
        var promoButton = Tile(promo, ContentAnimationDirection.Left, AlignMode.TopRight);
        // The padding counts on both sides, which makes a 240 × 160 picture's frame 264 × 184.
        var frame = PromoImageSize + new Vector2(2f * FramePadding);
        // The button's origin is the frame's top right corner; the picture's pivot is its bottom right.
        ScenePart.MakeChild(promoButton, "Frame", new Vector3(-frame.X / 2f, -frame.Y / 2f, 3f), PromoFrame(frame), material);
        var image = BusinessContent.Child(promoButton, "Image");
        // With a 184 high frame the picture's bottom right corner goes to (-12, -172), and its 160
        // pixels of height then end 12 below the frame's top, leaving the same padding all round.
        image.Transform.LocalPosition = new Vector3(-FramePadding, -frame.Y + FramePadding, 2f);
        // No sprite is set here; only the empty renderer is baked, in front of the frame and
        // behind the ribbon.
        image.AddComponent<SpriteRenderer>();
        // The ribbon's centre sits 4 pixels below the frame's bottom edge. Being 38 high, it
        // covers the lowest 15 pixels of the frame and hangs 23 below it.
        ScenePart.MakeChild(promoButton, "Ribbon", new Vector3(-frame.X / 2f, -frame.Y - 4f, 1.5f), Ribbon(), material);
        Label(promoButton, table, "General.News", "News", new Vector3(-frame.X / 2f, -frame.Y - 6f, 1f), 20, Palette.Cream);
    }

    /// <summary>
    /// Returns the button object rather than the tile, because callers attach their artwork to what
    /// Align moves into the corner. The direction is the way the content travels, so a tile on the
    /// left edge passes Right.
    /// </summary>
    static SceneObject Tile(SceneObject tile, ContentAnimationDirection direction, AlignMode corner)
    {
        var contentObject = BusinessContent.Child(tile, "Content");
        var content = contentObject.AddComponent<WendleBiz.Content>();
        content.AnimationDirection = direction;
        content.AnimationDuration = SlideSeconds;
        var artboard = contentObject.AddComponent<Artboard>();
        artboard.Size = new Vector2(1280f, 720f);
        artboard.BackgroundOpaque = false;
        artboard.CameraDepth = CameraDepth;
        artboard.Layer = TileLayer;
        artboard.LockToLayer = true;

        var cameraObject = BusinessContent.Child(contentObject, "Camera");
        // Ten units back with clip planes at 1 and 100, the camera has the artwork's depths of 1
        // to 3 well inside its range.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Only depth is cleared, so the scene already drawn stays visible around the tile.
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.NearClip = 1f;
        camera.FarClip = 100f;
        // The mask is a bit field, so layer 11 becomes the single bit 1 << 11; artwork on another
        // layer would not be drawn by this camera.
        camera.CullingMask = 1 << TileLayer;
        camera.Depth = CameraDepth;

        var buttonObject = BusinessContent.Child(contentObject, "Button");
        var button = buttonObject.AddComponent<WendleBiz.Button>();
        button.Priority = 100;
        var align = buttonObject.AddComponent<Align>();
        align.Mode = corner;
        align.Padding = new Vector2(Margin);
        return buttonObject;
    }

    static void Label(SceneObject parent, LocalizedStringReference table, string key, string fallback, Vector3 position, int size, Color color)
    {
        var obj = BusinessContent.Child(parent, "Label");
        obj.Transform.LocalPosition = position;
        var text = obj.AddComponent<TextMesh>();
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.CharacterSize = 10f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Color = color;
        // The fallback goes into the mesh itself as well as the localized label, so the baked text
        // is not blank before a translation is applied.
        text.Text = fallback;
        var label = obj.AddComponent<LocalizedTextMesh>();
        label.Table = table;
        label.Key = key;
        label.DefaultValue = fallback;
        label.CharacterSize = text.CharacterSize;
    }

    static Mesh ParentsCard()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(3f, -5f), ParentsSize, 26f, ShapeStyle.Flat(Palette.Ink.WithAlpha(0.22f)));
        b.RoundedRect(Vector2.Zero, ParentsSize, 26f, new ShapeStyle(Palette.Butter, Outline, 0.2f));
        // A pale gloss band: its centre is about 26 pixels above the card's middle and it is 14
        // high, so it ends near 33, inside the card's upper edge at 48.
        b.RoundedRect(new Vector2(0f, ParentsSize.Y * 0.27f), new Vector2(ParentsSize.X - 28f, 14f), 7f, ShapeStyle.Flat(Palette.Cream.WithAlpha(0.45f)));
        return b.ToMesh("ParentsCard");
    }

    /// <summary>A grown-up and a child side by side, holding hands.</summary>
    static Mesh FamilyIcon()
    {
        var b = new ShapeBuilder();
        b.Circle(Vector2.Zero, 38f, new ShapeStyle(Palette.Cream, 3f, 0.1f));
        // the grown-up
        b.RoundedRect(new Vector2(-10f, -14f), new Vector2(26f, 34f), 12f, new ShapeStyle(Palette.Coral, 3f, 0.2f));
        b.Circle(new Vector2(-10f, 12f), 11f, new ShapeStyle(Palette.Peach, 3f, 0.15f));
        // the child
        b.RoundedRect(new Vector2(16f, -19f), new Vector2(18f, 22f), 8f, new ShapeStyle(Palette.Teal, 3f, 0.2f));
        b.Circle(new Vector2(16f, 0f), 8f, new ShapeStyle(Palette.Peach, 3f, 0.15f));
        // their hands meet
        b.Circle(new Vector2(4f, -18f), 4f, ShapeStyle.Flat(Palette.Peach));
        return b.ToMesh("FamilyIcon");
    }

    static Mesh PromoFrame(Vector2 frame)
    {
        var b = new ShapeBuilder();
        // The shadow falls to the left here and to the right on the parents' card, so each leans
        // towards the middle of the screen.
        b.RoundedRect(new Vector2(-3f, -5f), frame, 20f, ShapeStyle.Flat(Palette.Ink.WithAlpha(0.22f)));
        b.RoundedRect(Vector2.Zero, frame, 20f, new ShapeStyle(Palette.Lilac, Outline, 0.2f));
        // A dark plate 4 pixels larger than the picture leaves a 2 pixel rim showing on each side.
        b.RoundedRect(Vector2.Zero, PromoImageSize + new Vector2(4f), 8f, ShapeStyle.Flat(Palette.OutlineOf(Palette.Lilac)));
        return b.ToMesh("PromoFrame");
    }

    static Mesh Ribbon()
    {
        var b = new ShapeBuilder();
        // A radius of half the height rounds both ends into full semicircles; change 19 along with
        // 38.
        b.RoundedRect(Vector2.Zero, new Vector2(184f, 38f), 19f, new ShapeStyle(Palette.Berry, Outline, 0.22f));
        return b.ToMesh("Ribbon");
    }
}
