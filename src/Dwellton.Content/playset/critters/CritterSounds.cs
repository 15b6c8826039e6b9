using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Playset.Critters;

/// <summary>The critters' own little noises, synthesized.</summary>
public static class CritterSounds
{
    /// <summary>A soft pat of a small foot on grass.</summary>
    public static AudioClip Step(string who, float pitch)
    {
        var d = Synth.Buffer(0.09f);
        Synth.Noise(d, 0f, 0.08f, 0.18f, 0.92f, 3, 45f);
        Synth.Tone(d, 0f, 0.06f, 190f * pitch, 0.14f, 50f);
        return Synth.Clip($"{who}Step{pitch:0.00}", d);
    }
}
