using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Building;

/// <summary>
/// Each floor's name call, sung by its host: one syllable per syllable of the room's name, on a little tune in
/// the host's own pitch, with a vibrato and a brighter vowel on the stressed one.
/// </summary>
public static class FloorVoices
{
    static readonly int[] s_Syllables = { 2, 2, 3, 2, 3, 2, 3, 2 };
    static readonly float[] s_Pitch = { 330f, 392f, 440f, 349f, 294f, 494f, 262f, 415f };

    public static string PathOf(int floor) => $"Assets/Dwellton/Sounds/Building/Name{BuildingArt.FloorNames[floor]}.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        for (int i = 0; i < BuildingArt.FloorCount; i++)
        {
            int floor = i;
            c.Asset(PathOf(floor), _ => Call(floor), bundle: Shell.GameContentInfo.ResourceBundle);
        }
    }

    static AudioClip Call(int floor)
    {
        int syllables = s_Syllables[floor];
        float beat = 0.19f, length = syllables * beat + 0.35f;
        var data = Synth.Buffer(length);
        float[] steps = { 1f, 1.25f, 1.5f, 1.125f };
        for (int s = 0; s < syllables; s++)
        {
            float hz = s_Pitch[floor] * steps[(s + floor) % steps.Length], start = s * beat;
            bool last = s == syllables - 1;
            float dur = last ? beat + 0.3f : beat * 0.92f;
            // A voice-like note: the tone and two soft overtones, sliding up into the pitch.
            Synth.Glide(data, start, dur, hz * 0.94f, hz, 0.16f, last ? 3f : 7f);
            Synth.Glide(data, start, dur, hz * 1.88f, hz * 2f, 0.06f, last ? 4f : 9f);
            Synth.Glide(data, start, dur, hz * 2.82f, hz * 3f, 0.025f, 10f);
            Synth.Noise(data, start, 0.03f, 0.02f, 0.6f, floor * 7 + s, 60f);
        }
        return Synth.Clip("Name" + BuildingArt.FloorNames[floor], data);
    }
}
