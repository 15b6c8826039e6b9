using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Building;

/// <summary>
/// The building's jukebox: three bouncy tunes of about 20 s, each a four-chord song with a bass, soft chord stabs,
/// a light hi-hat and a melody whose first phrase comes back. Every note is over before the clip ends.
/// </summary>
public static class BuildingTunes
{
    public static readonly string[] Paths =
    {
        "Assets/Dwellton/Sounds/Building/TuneHopscotch.wav",
        "Assets/Dwellton/Sounds/Building/TuneLemonade.wav",
        "Assets/Dwellton/Sounds/Building/TunePaperKites.wav",
    };

    // Tonic, beat length and the chords' roots as semitones above the tonic, one per bar.
    static readonly (string Name, float Tonic, float Beat, int[] Bars)[] s_Tunes =
    {
        ("Hopscotch", 261.63f, 0.42f, new[] { 0, 7, 9, 5, 0, 7, 5, 7, 0, 5, 7, 0 }),
        ("Lemonade", 293.66f, 0.4f, new[] { 0, 5, 7, 0, 9, 5, 7, 7, 0, 5, 7, 0 }),
        ("PaperKites", 246.94f, 0.44f, new[] { 0, 9, 5, 7, 0, 9, 5, 7, 5, 7, 0, 0 }),
    };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        for (int i = 0; i < Paths.Length; i++)
        {
            int tune = i;
            c.Asset(Paths[i], _ => Tune(tune), bundle: Shell.GameContentInfo.ResourceBundle);
        }
    }

    static float Hz(float tonic, int semitones) => tonic * MathF.Pow(2f, semitones / 12f);

    public static AudioClip Tune(int index)
    {
        var (name, tonic, beat, bars) = s_Tunes[index];
        float length = bars.Length * 4 * beat;
        var data = Synth.Buffer(length + 0.05f);
        var random = new Random(17 + index * 101);
        int[] major = { 0, 4, 7 };
        int[] minor = { 0, 3, 7 };
        // The melody's phrase: eight notes on the pentatonic scale, a few of them rests.
        int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16 };
        var phrase = new int[8];
        int step = 2;
        for (int i = 0; i < phrase.Length; i++)
        {
            step = Math.Clamp(step + random.Next(-2, 3), 0, scale.Length - 1);
            phrase[i] = random.Next(5) == 0 && i % 2 == 1 ? -1 : scale[step];
        }

        for (int bar = 0; bar < bars.Length; bar++)
        {
            int root = bars[bar];
            var chord = root == 9 ? minor : major;
            bool last = bar == bars.Length - 1;
            for (int b = 0; b < 4; b++)
            {
                float t = (bar * 4 + b) * beat;
                if (last && b > 0) break;
                float hold = last ? beat * 3.6f : beat * 0.9f;
                // Bass on every beat, root and fifth.
                Synth.Tone(data, t, hold, Hz(tonic / 4f, root + (b % 2 == 0 ? 0 : 7)), 0.11f, last ? 1.5f : 6f);
                // Chord stabs on the off-beats.
                if (b % 2 == 1 || last)
                    foreach (int n in chord) Synth.Tone(data, t, beat * (last ? 3.6f : 0.45f), Hz(tonic / 2f, root + n), 0.035f, last ? 1.5f : 10f);
                if (!last) Synth.Noise(data, t + beat / 2f, 0.06f, 0.03f, 0.2f, bar * 4 + b, 60f);
            }
            // Melody, two notes a bar: the phrase in bars 0–3 and again from bar 8, a freer answer in bars 4–7.
            for (int h = 0; h < 2 && !last; h++)
            {
                float t = (bar * 4 + h * 2) * beat;
                int p = bar is >= 4 and < 8 ? root + chord[random.Next(chord.Length)] + 12 * random.Next(2) : phrase[(bar % 4) * 2 + h];
                if (p < 0) continue;
                Synth.Tone(data, t, beat * 1.8f, Hz(tonic, p), 0.085f, 3.5f);
                Synth.Tone(data, t, beat * 1.8f, Hz(tonic * 2f, p), 0.015f, 6f);
                if (random.Next(3) == 0) Synth.Tone(data, t + beat, beat * 0.8f, Hz(tonic, p + 2), 0.05f, 6f);
            }
            if (last) Synth.Tone(data, bar * 4 * beat, beat * 3.8f, Hz(tonic, 12), 0.08f, 1.2f);
        }
        return Synth.Music("Tune" + name, data);
    }
}
