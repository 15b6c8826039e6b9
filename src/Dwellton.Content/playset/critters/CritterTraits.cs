using System.Numerics;
using Engine;

namespace Dwellton.Content.Playset.Critters;

public enum CritterExtra { None, Antennae, Tail, Wings, Feelers }

/// <summary>Everything that makes one critter look, walk and sound like itself; the builder does the rest.</summary>
public sealed record CritterTraits(
    string Name,
    string Sku,
    Color Body,
    Color Belly,
    Vector2 BodyRadii,
    float[] HipXs,
    float LegDrop,
    float LegWidth,
    float Stride,
    float Lift,
    float EyeSize,
    float EyeGap,
    float FaceY,
    float VoicePitch,
    float StepPitch,
    CritterExtra Extra,
    bool BackSocket = false,
    float Size = 1f)
{
    /// <summary>The same critter drawn and rigged <paramref name="k"/> times as large.</summary>
    public CritterTraits Scaled(float k) => this with
    {
        BodyRadii = BodyRadii * k, HipXs = HipXs.Select(x => x * k).ToArray(), LegDrop = LegDrop * k, LegWidth = LegWidth * k,
        Stride = Stride * k, Lift = Lift * k, EyeSize = EyeSize * k, EyeGap = EyeGap * k, FaceY = FaceY * k, Size = Size * k,
    };

    /// <summary>Where the feet stand, below the body's middle.</summary>
    public float FootY => -BodyRadii.Y * 0.55f - LegDrop;

    public float HipY => -BodyRadii.Y * 0.55f;
}
