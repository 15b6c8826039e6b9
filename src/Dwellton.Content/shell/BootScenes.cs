/*
 * Declares the first two scenes of the start-up chain and links each to its successor by scene id:
 * bootstrap to intro, intro to title. Each callback wraps its scenery in a root object and puts
 * the controller on that root. The intro's controller also gets the jingle, the frame it belongs
 * to and the fade used for leaving.
 */
using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleApp;
using WendleCore.Scenes;
using WendleMesh;
using WendleMesh.Audio;

namespace Dwellton.Content.Shell;

/// <summary>The bootstrap scene (a plain sky) and the intro (the brand animation with its jingle on a soft sky).</summary>
public static class BootScenes
{
    public const string BootstrapPath = "Assets/Project/Scenes/Bootstrap.scene";
    public const string IntroPath = "Assets/Project/Scenes/Intro.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Scene(BootstrapPath, scene =>
        {
            var root = TourScenes.Wrap(scene, "Bootstrap", _ => ScenePart.MainCamera(Palette.SkyTop)).AddComponent<BootstrapSceneController>();
            // The intro is declared only by the next call, so this lookup belongs inside the
            // callback and not before it.
            root.NextScene = new SceneReference(c.Find(IntroPath)!.Id);
        });
        c.Scene(IntroPath, scene =>
        {
            var root = TourScenes.Wrap(scene, "Intro", _ => Intro()).AddComponent<IntroSceneController>();
            // The title scene must be in the catalog by the time this runs, or there is no id to
            // read.
            root.NextScene = new SceneReference(c.Find(TitleScene.Path)!.Id);
            root.BrandAudio = BakeContext.Current!.Get<AudioClip>(ShellSounds.JinglePath);
            root.BrandAudioFrame = BrandAnimation.JingleFrame;
            root.CustomTransition = BakeContext.Current!.Get<SceneObject>(TransitionTemplates.FadePath);
        });
    }

    static void Intro()
    {
        ScenePart.MainCamera(Palette.SkyTop);
        var material = new Material { Name = "Intro" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), ShellArt.Sky("Sky", Palette.SkyTop, Palette.SkyBottom), material);
        ScenePart.Make("Clouds", new Vector3(0f, 0f, 30f), ShellArt.Clouds("Clouds", Palette.Cloud,
            (new Vector2(-5.6f, 3.4f), 0.9f), (new Vector2(5.4f, 2.6f), 0.7f)), material);
        var brand = new SceneObject("Brand");
        brand.Transform.Position = new Vector3(0f, -2.2f, 0f);
        brand.Transform.LocalScale = new Vector3(1.4f);
        brand.AddComponent<MeshAnimationSource>().Animation = BakeContext.Current!.Get<MeshAnimation>(BrandAnimation.Path);
        var animator = brand.AddComponent<MeshAnimator>();
        // Plays through once, and only when told to: nothing in this method starts it.
        animator.IsLoop = false;
        animator.AutoPlay = false;
        brand.AddComponent<MeshAnimatorAudioObserver>();
    }
}
