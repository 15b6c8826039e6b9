using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleMesh;

namespace Dwellton.Content.App;

/// <summary>The loading spinner: twelve dots round a ring, a bright head chasing round with a fading tail; 12 frames, looping.</summary>
public static class SpinnerAnimation
{
    public const string Path = "Assets/Dwellton/Animations/Spinner.asset";
    public const int FrameCount = 12;
    public const int FramesPerSecond = 15;
    public const int PixelsPerMeter = 100;

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Asset(Path, _ => Build());

    public static MeshAnimation Build() => FlipBook.Build("Spinner", FrameCount, 1, FramesPerSecond, PixelsPerMeter, (f, _) => Frame(f));

    static Mesh Frame(int f)
    {
        var b = new ShapeBuilder();
        for (int i = 0; i < FrameCount; i++)
        {
            // Clockwise from the top; the head is dot f, the tail the five before it.
            int behind = ((f - i) % FrameCount + FrameCount) % FrameCount;
            float angle = MathF.PI / 2f - i * MathF.Tau / FrameCount;
            var p = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.55f;
            float weight = behind < 6 ? 1f - behind / 6f : 0f;
            var color = Color.Lerp(Palette.Mint, Palette.Teal, weight).WithAlpha(0.45f + 0.55f * weight);
            b.Circle(p, 0.07f + 0.06f * weight, new ShapeStyle(color, weight > 0f ? 0.025f : 0f, 0.2f));
        }
        return b.ToMesh($"Spinner{f}");
    }
}
