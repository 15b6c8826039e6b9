/*
 * Makes a cuckoo box that plays a flip-book with clicks when touched. DeclareTicker registers the
 * click sound, two versions of the book, a reference that picks one per language, and an audio
 * animation. Ticker fetches the reference and the audio animation from the bake context and puts
 * them on one object. At run time a touch reaches PlayOnTouch, which starts the mesh animator at
 * frame 0. Pictures and clicks are made separately but rest on the same frame numbers, so they
 * must be changed together.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Dwellton.Content.Strings;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Toolkit;

/// <summary>
/// A little cuckoo box on the wall: tapped, its door opens, a bird pops out waving a flag and goes back in, a
/// click on the door's frames. The flip-book is picked per language (the bird's flag), the click comes from an
/// audio animation cued on its frames.
/// </summary>
public static partial class ToolkitCheckScene
{
    public const string TickerPath = "Assets/Dwellton/Toolkit/Ticker.asset";
    public const string TickerClicksPath = "Assets/Dwellton/Toolkit/TickerClicks.asset";
    public const string TickerClickPath = "Assets/Dwellton/Sounds/TickerClick.wav";
    public static readonly Vector3 TickerPosition = new(2.6f, 3.1f, 30f);
    /// <summary>
    /// At 12 frames a second the whole run lasts 14 / 12, about 1.17 seconds.
    /// </summary>
    public const int TickerFrames = 14;
    /// <summary>The door opens on this frame and shuts on the other: the two clicks.</summary>
    public static readonly int[] TickerClickFrames = { 2, 11 };

    static string TickerBookPath(string variant) => $"Assets/Dwellton/Toolkit/Resources/Toolkit/Ticker-{variant}.asset";

    [ContentDeclarations]
    static void DeclareTicker(ContentCatalog c)
    {
        c.Asset(TickerClickPath, _ => Synth.Click("TickerClick"));
        // Both handles are kept because the reference below stores their ids, not the books
        // themselves.
        var plain = c.Asset(TickerBookPath("stripes"), _ => TickerBook("Ticker-stripes", sun: false));
        var sun = c.Asset(TickerBookPath("sun"), _ => TickerBook("Ticker-sun", sun: true));
        c.Asset(TickerPath, _ =>
        {
            var reference = new LocalizedMeshAnimation { Name = "Ticker" };
            // Each listed language gets an entry: ja the sun book, the rest the stripes. A
            // language added to AppStrings.Languages gets the stripes without a change here.
            foreach (var language in AppStrings.Languages)
                reference.SetGuid(language, language == "ja" ? sun.Id : plain.Id);
            return reference;
        });
        c.Asset(TickerClicksPath, ctx =>
        {
            // Frames 2 and 11 at 12 a second put the clicks at about 0.17 and 0.92 seconds. The
            // rate has to equal the 12 that TickerBook gives to FlipBook.Build, or the sounds
            // drift from the door.
            var click = ctx.Get<AudioClip>(TickerClickPath);
            return new AudioAnimation
            {
                Name = "TickerClicks",
                FrameCount = TickerFrames,
                FramesPerSecond = 12,
                Elements = TickerClickFrames.Select(f => new AudioAnimationElement { AudioClip = click, FrameIndex = f }).ToArray(),
            };
        });
    }

    static void Ticker()
    {
        var context = BakeContext.Current!;
        var ticker = new SceneObject("Ticker");
        ticker.Transform.Position = TickerPosition;
        ticker.AddComponent<MeshAnimationSource>();
        var animator = ticker.AddComponent<MeshAnimator>();
        // The box waits shut until touched, and its run comes to an end. PlayOnTouch needs that
        // end, as it ignores touches while the animator is playing.
        animator.IsLoop = false;
        animator.AutoPlay = false;
        ticker.AddComponent<LocalizedMeshAnimationAutoLoad>().LocalizedMeshAnimation = context.Get<LocalizedMeshAnimation>(TickerPath);
        var sound = ticker.AddComponent<MeshAudioAnimator>();
        sound.AudioAnimations = new List<AudioAnimation?> { context.Get<AudioAnimation>(TickerClicksPath) };
        var area = ticker.AddComponent<TouchArea>();
        area.Center = new Vector2(0f, 0.1f);
        area.Extents = new Vector2(0.6f, 0.7f);
        ticker.AddComponent<TouchController>();
        ticker.AddComponent<PlayOnTouch>().Animator = animator;
    }

    /// <summary>Layer 0 the box, layer 1 the bird: the door opens on frame 2, the bird is out from 3 to 10, the door shuts on 11.</summary>
    static MeshAnimation TickerBook(string name, bool sun) => FlipBook.Build(name, TickerFrames, 2, 12, 100, (f, layer) =>
    {
        // The door is drawn shut again from frame 11 on, which matches the second click. These
        // numbers are written out here and do not follow TickerClickFrames.
        bool open = f >= 2 && f <= 10;
        if (layer == 0) return TickerBox(open);
        if (f < 3 || f > 10) return null;
        // Half a sine wave over the bird's frames: 0 at 3, about 0.97 at 6 and 7, and 0 again at
        // 10. The reach passed on goes from 0.15 to about 0.59 and back, while the flag changes
        // height on every frame.
        float reach = MathF.Sin((f - 3) / 7f * MathF.PI);
        return TickerBird(0.15f + 0.45f * reach, wave: f % 2 == 0, sun);
    });

    static Mesh TickerBox(bool open)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0.06f, -0.5f), new Vector2(0.6f, 0.12f), 0.18f);
        Span<Vector2> roof = stackalloc Vector2[] { new(-0.62f, 0.42f), new(0.62f, 0.42f), new(0f, 0.85f) };
        b.Polygon(roof, new ShapeStyle(Palette.Berry, 0.06f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(1f, 0.9f), 0.1f, new ShapeStyle(Palette.Lighter(Palette.Bark, 0.1f), 0.07f, 0.2f));
        b.Circle(new Vector2(0f, 0.08f), 0.24f, new ShapeStyle(open ? Palette.Ink : Palette.Tangerine, 0.05f, 0.2f));
        if (!open) b.Circle(new Vector2(0.12f, 0.06f), 0.04f, new ShapeStyle(Palette.Sun, 0f, 0f));
        b.RoundedRect(new Vector2(0f, -0.62f), new Vector2(0.06f, 0.35f), 0.03f, new ShapeStyle(Palette.Darker(Palette.Bark, 0.2f), 0f, 0f));
        b.Circle(new Vector2(0f, -0.82f), 0.09f, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
        return b.ToMesh("Ticker Box");
    }

    /// <summary>The bird pops out of the door toward the viewer: drawn about the door, growing with <paramref name="reach"/>.</summary>
    static Mesh TickerBird(float reach, bool wave, bool sun)
    {
        var b = new ShapeBuilder();
        // Sizes and offsets from the bird's middle are multiplied by s, so it grows as one piece.
        // A reach of 0.15 gives s 0.5625 and a body radius of about 0.12; a reach of 0.59 gives
        // about 0.89 and 0.2.
        float s = 0.45f + 0.75f * reach;
        var at = new Vector2(0f, 0.08f + 0.1f * reach);
        b.Circle(at, 0.22f * s, new ShapeStyle(Palette.SkyTop, 0.05f, 0.2f));
        Span<Vector2> beak = stackalloc Vector2[] { at + new Vector2(0.18f, 0.02f) * s, at + new Vector2(0.36f, -0.03f) * s, at + new Vector2(0.18f, -0.08f) * s };
        b.Polygon(beak, new ShapeStyle(Palette.Tangerine, 0.03f, 0.1f));
        b.Circle(at + new Vector2(0.07f, 0.07f) * s, 0.035f * s, new ShapeStyle(Palette.Ink, 0f, 0f));
        // the little flag the bird waves
        var pole = at + new Vector2(-0.3f, wave ? 0.1f : 0f) * s;
        b.RoundedRect(pole + new Vector2(0f, 0.12f) * s, new Vector2(0.03f, 0.34f) * s, 0.015f * s, new ShapeStyle(Palette.Ink, 0f, 0f));
        var flag = pole + new Vector2(-0.16f, 0.22f) * s;
        b.RoundedRect(flag, new Vector2(0.3f, 0.2f) * s, 0.02f * s, new ShapeStyle(Palette.Cream, 0.02f, 0f));
        if (sun) b.Circle(flag, 0.055f * s, new ShapeStyle(Palette.Berry, 0f, 0f));
        else
        {
            b.RoundedRect(flag + new Vector2(0f, 0.05f) * s, new Vector2(0.28f, 0.04f) * s, 0f, new ShapeStyle(Palette.Berry, 0f, 0f));
            b.RoundedRect(flag + new Vector2(0f, -0.05f) * s, new Vector2(0.28f, 0.04f) * s, 0f, new ShapeStyle(Palette.Teal, 0f, 0f));
        }
        return b.ToMesh("Ticker Bird");
    }
}

/// <summary>Plays its flip-book from the start when a touch goes down on it.</summary>
public class PlayOnTouch : Behaviour, ITouchController
{
    public MeshAnimator? Animator;

    public void OnTouchDown(TouchArea? touchArea, Touch touch)
    {
        // A touch during the run is dropped, which keeps door, bird and clicks from jumping back
        // half-way. Without an animator nothing happens.
        if (Animator.Exists() && !Animator.IsPlaying) Animator.Play(0);
    }

    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea? touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea? touchArea, Touch touch) { }
}
