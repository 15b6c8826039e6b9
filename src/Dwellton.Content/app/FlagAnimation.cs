/*
 * Bakes the waving flag as separate assets in one bundle: a flap sound, an audio asset that binds
 * it to frames, one mesh asset for each frame, and an animation that gathers them by path. Frame
 * draws the pole and a cloth whose edges follow a sine wave, with the phase taken from the frame
 * number so that the loop closes.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;
using WendleEngine;

namespace Dwellton.Content.App;

/// <summary>
/// A flag waving on a pole for the older single-mesh animator, in a bundle of its own: 8 frames over 0.8 s, with a
/// flap sound bound to frames 1 and 5. Fetched by identifier through the mesh loader.
/// </summary>
public static class FlagAnimation
{
    public const string Bundle = "flag";
    public const string Folder = "Assets/Dwellton/Animations/Flag/";
    public const string Path = Folder + "Flag.asset";
    public const string FlapPath = Folder + "Flap.wav";
    public const string AudioPath = Folder + "FlagAudio.asset";
    public const int FrameCount = 8;

    static string FramePath(int f) => $"{Folder}Frame{f}.asset";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(FlapPath, _ => Synth.Puff("Flap"), bundle: Bundle);
        c.Option<MeshAudioAsset>(AudioPath, audio =>
        {
            // The callback receives only the asset, so other assets are reached through the
            // current bake context, which must be set when it runs.
            var flap = BakeContext.Current!.Get<AudioClip>(FlapPath)!;
            audio.AddAudioClip(1, flap);
            audio.AddAudioClip(5, flap);
        }, bundle: Bundle);
        for (int f = 0; f < FrameCount; f++)
        {
            // A for loop has one variable shared by all its closures; without this copy, callbacks
            // run after the loop would all see 8.
            int frame = f;
            c.Option<MeshAsset>(FramePath(f), m =>
            {
                m.Mesh = Frame(frame);
                m.ContentSize = new Vector2(2.2f, 2.8f);
                m.AnchorPoint = new Vector2(0.1f, 0f);
                m.IsOpaque = false;
            }, bundle: Bundle);
        }
        c.Option<MeshAnimationAsset>(Path, a =>
        {
            var ctx = BakeContext.Current!;
            // 0.8 s over 8 frames is 0.1 s a frame at an even pace. The anchor and size below
            // repeat those of the frame assets and should change together.
            a.Duration = 0.8f;
            a.Meshes = Enumerable.Range(0, FrameCount).Select(f => ctx.Get<MeshAsset>(FramePath(f))).ToArray();
            a.Audio = ctx.Get<MeshAudioAsset>(AudioPath);
            a.AnchorPoint = new Vector2(0.1f, 0f);
            a.ContentSize = new Vector2(2.2f, 2.8f);
            a.RecalculateBounds();
            a.RecalculateCrop();
        }, bundle: Bundle);
    }

    static Mesh Frame(int f)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0f), new Vector2(0.45f, 0.1f));
        b.RoundedRect(new Vector2(0f, 1.35f), new Vector2(0.12f, 2.7f), 0.06f, new ShapeStyle(Palette.Bark));
        b.Circle(new Vector2(0f, 2.75f), 0.12f, new ShapeStyle(Palette.Sun));
        // The cloth: a strip whose edges follow a travelling wave; it flaps hardest on frames 1 and 5.
        const int Columns = 10;
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        // Eight steps make one full turn, so a frame 8 would equal frame 0 and the loop has no
        // jump.
        float phase = f * MathF.Tau / FrameCount;
        for (int i = 0; i <= Columns; i++)
        {
            float u = i / (float)Columns;
            // The factor u holds the cloth still at the pole and lets it swing up to 0.16 at the
            // free edge.
            float wave = MathF.Sin(phase - u * 5f) * 0.16f * u;
            top.Add(new Vector2(0.06f + 1.9f * u, 2.6f + wave));
            bottom.Add(new Vector2(0.06f + 1.9f * u, 1.65f + wave * 1.2f));
        }
        // Reversed so the outline runs out along the top and back along the bottom; otherwise it
        // would cross itself.
        bottom.Reverse();
        b.Polygon(top.Concat(bottom).ToArray(), new ShapeStyle(Palette.Berry, 0.05f, 0.25f));
        return b.ToMesh($"Flag{f}");
    }
}
