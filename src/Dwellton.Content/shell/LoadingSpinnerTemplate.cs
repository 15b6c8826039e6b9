/*
 * Declares the loading spinner's template: a canvas that carries the `LoadingSpinner` component,
 * with the animated dots and a text label as children. The dots' animation is fetched from the
 * current `BakeContext` while the template is built.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleApp;
using WendleMesh;

namespace Dwellton.Content.Shell;

/// <summary>The default loading spinner: the looping dots low in the middle of the screen with the percentage under them.</summary>
public static class LoadingSpinnerTemplate
{
    public const string Path = "Assets/Wendle/App/Resources/LoadingSpinner.prefab";

    /// <summary>
    /// The id comes from the `LoadingSpinner` type itself, so template and component share a single
    /// definition of it.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Template(Path, Build, id: LoadingSpinner.TemplateGuid);

    static void Build(SceneObject root)
    {
        root.AddComponent<Canvas>().SortingOrder = 200;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        root.AddComponent<LoadingSpinner>();

        var dots = ShellArt.Rect(root.Transform, "Dots", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(150f, 150f));
        dots.SceneObject.AddComponent<MeshAnimationSource>().Animation = BakeContext.Current!.Get<MeshAnimation>(SpinnerAnimation.Path);
        var animator = dots.SceneObject.AddComponent<MeshAnimator>();
        animator.IsLoop = true;
        // The animation loops once it runs, but does not start by itself.
        animator.AutoPlay = false;
        animator.RenderMode = MeshAnimatorRenderMode.Canvas;
        animator.EnableCanvasOptimization = true;

        // Both rects hang from the bottom centre. The dots cover heights 115 to 265 and the label
        // 52 to 112, which leaves 3 units between them.
        var label = ShellArt.Rect(root.Transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(240f, 60f));
        ShellArt.Label(label, "0%", 40, Palette.Ink);
    }
}
