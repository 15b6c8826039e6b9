/*
 * Bakes the template for an in-game page shown over the whole screen. Build creates a canvas,
 * stacks the dimmer, shadow and page on it, and fills the page with a title bar and body text.
 * Stretch makes each rectangle and Label adds text to one. The texts and buttons are handed to the
 * WebViewOverlay on the root, which is the link between this layout and its behaviour, so a part
 * that is rebuilt must be assigned there again.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Strings;
using Engine;
using WendleLocalization;
using Wendle.Native;

namespace Dwellton.Content.Business;

/// <summary>
/// The desktop web view's page: a dimmed screen over everything that takes every pointer, a cream page with a teal
/// title bar, the page's title, a close button and the page text.
/// </summary>
public static class WebViewTemplates
{
    public const string PagePath = "Assets/Wendle/Biz/Resources/WendleBiz/WebViewPage.prefab";
    public const int SortingOrder = 30000;

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Template(PagePath, Build);

    static void Build(SceneObject root)
    {
        // The string table is fetched from the current bake, so this builder fails outside one.
        var ctx = BakeContext.Current!;
        var overlay = root.AddComponent<WebViewOverlay>();
        overlay.Strings = ctx.Get<LocalizedStringReference>(BusinessStrings.TablePath);

        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.Transform.SetParent(root.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Without a raycaster the canvas would get no pointer hits, and neither the blocker nor
        // the buttons would work.
        canvasObject.AddComponent<GraphicRaycaster>();

        // Zero insets cover the whole canvas. It is created first, so the shadow and page, as
        // later siblings, draw over it and receive pointers before it does.
        var blocker = Stretch(canvasObject.Transform, "Blocker", Vector2.Zero, Vector2.Zero);
        blocker.SceneObject.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.55f);

        // These are the page's offsets moved by 6 to the right and 6 down: 80 becomes 86, 56
        // becomes 50, -80 becomes -74 and -28 becomes -34. Change them together with the page's.
        var shadow = Stretch(canvasObject.Transform, "Shadow", new Vector2(86, 50), new Vector2(-74, -34));
        shadow.SceneObject.AddComponent<Image>().Color = Palette.Ink.WithAlpha(0.3f);
        var page = Stretch(canvasObject.Transform, "Page", new Vector2(80, 56), new Vector2(-80, -28));
        page.SceneObject.AddComponent<Image>().Color = Palette.Cream;

        var bar = Stretch(page, "TitleBar", Vector2.Zero, Vector2.Zero);
        // Raising the lower anchor to the page's top edge turns the full stretch into a strip,
        // whose height of 76 comes from the offset below.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.OffsetMin = new Vector2(0f, -76f);
        bar.OffsetMax = Vector2.Zero;
        bar.SceneObject.AddComponent<Image>().Color = Palette.Teal;

        // The right inset of 520 keeps a long title clear of the browser button, which starts 512
        // from the bar's right edge.
        var title = Stretch(bar, "Title", new Vector2(28, 0), new Vector2(-520, 0));
        overlay.Title = Label(title, 32, FontStyle.Bold, Palette.Cream, TextAnchor.MiddleLeft);

        var close = Stretch(bar, "Close", Vector2.Zero, Vector2.Zero);
        // Anchored to the bar's right edge, the button runs from 176 to 16 inside it: 160 wide
        // and, with 12 off the top and bottom, 52 high.
        close.AnchorMin = new Vector2(1f, 0f);
        close.OffsetMin = new Vector2(-176f, 12f);
        close.OffsetMax = new Vector2(-16f, -12f);
        close.SceneObject.AddComponent<Image>().Color = Palette.Coral;
        overlay.Close = close.SceneObject.AddComponent<Engine.Button>();
        var closeLabel = Stretch(close, "Label", Vector2.Zero, Vector2.Zero);
        overlay.CloseLabel = Label(closeLabel, 26, FontStyle.Bold, Palette.Cream, TextAnchor.MiddleCenter);
        // The label lies over the button, so it is taken out of hit testing and the pointer
        // reaches the button's own graphic.
        overlay.CloseLabel.RaycastTarget = false;

        // Only for a real web address, and only past the parents' gate.
        var browser = Stretch(bar, "Browser", Vector2.Zero, Vector2.Zero);
        browser.AnchorMin = new Vector2(1f, 0f);
        // From 512 to 192 inside the right edge gives a width of 320 and a gap of 16 to the close
        // button.
        browser.OffsetMin = new Vector2(-512f, 12f);
        browser.OffsetMax = new Vector2(-192f, -12f);
        var pill = browser.SceneObject.AddComponent<WendleUI.RectangleGraphic>();
        pill.Color = Palette.Butter;
        // Half of the button's height of 52, which makes the ends round.
        pill.Radius = 26f;
        overlay.Browser = browser.SceneObject.AddComponent<Engine.Button>();
        var browserLabel = Stretch(browser, "Label", Vector2.Zero, Vector2.Zero);
        overlay.BrowserLabel = Label(browserLabel, 22, FontStyle.Bold, Palette.Ink, TextAnchor.MiddleCenter);
        overlay.BrowserLabel.RaycastTarget = false;

        // The top inset of 104 is the title bar's 76 plus a gap of 28; a taller bar needs a larger
        // inset here.
        var body = Stretch(page, "Body", new Vector2(40, 32), new Vector2(-40, -104));
        overlay.Body = Label(body, 26, FontStyle.Normal, Palette.Ink, TextAnchor.UpperLeft);
        overlay.Body.LineSpacing = 1.15f;

    }

    /// <summary>
    /// The anchors span the parent, so the offsets act as insets: offsetMin is left and bottom,
    /// offsetMax is right and top and must be negative to go inwards.
    /// </summary>
    static RectTransform Stretch(Transform parent, string name, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// The text itself is left unset; callers keep the returned component on the overlay.
    /// </summary>
    static Text Label(RectTransform rt, int size, FontStyle style, Color color, TextAnchor anchor)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = anchor;
        return text;
    }
}
