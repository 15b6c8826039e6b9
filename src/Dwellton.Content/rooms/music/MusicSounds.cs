using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms.Music;

/// <summary>
/// The music room's sounds: four seamless eight-bar tracks in one key at tempos with whole samples per beat, the
/// radio's switch sounds, and two beat sounds and a tap sound for each instrument.
/// </summary>
public static class MusicSounds
{
    public const string Folder = "Assets/Dwellton/Sounds/Music/";
    public static readonly int[] Tempos = { 96, 100, 120, 128 };

    public static string TrackPath(int bpm) => $"{Folder}Track{bpm}.wav";
    public static string InstrumentPath(string instrument, string kind) => $"{Folder}{instrument}{kind}.wav";
    public const string OnPath = Folder + "RadioOn.wav";
    public const string OffPath = Folder + "RadioOff.wav";

    public static readonly string[] Instruments = { "Drum", "Tambourine", "Trumpet", "Triangle", "Bongos" };
    public static readonly string[] Kinds = { "Beat1", "Beat2", "Tap" };

    // C major pentatonic, in Hz, from the C below middle C.
    static readonly float[] s_Scale = { 130.81f, 146.83f, 164.81f, 196.00f, 220.00f, 261.63f, 293.66f, 329.63f, 392.00f, 440.00f, 523.25f };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        var bundle = GameContentInfo.ResourceBundle;
        for (int i = 0; i < Tempos.Length; i++)
        {
            int bpm = Tempos[i], seed = i;
            c.Asset(TrackPath(bpm), _ => Track(bpm, seed), bundle: bundle);
        }
        c.Asset(OnPath, _ => RadioOn(), bundle: bundle);
        c.Asset(OffPath, _ => RadioOff(), bundle: bundle);
        foreach (var instrument in Instruments)
            foreach (var kind in Kinds)
            {
                string who = instrument, what = kind;
                c.Asset(InstrumentPath(who, what), _ => InstrumentSound(who, what), bundle: bundle);
            }
    }

    /// <summary>Eight bars: kick on every beat, clap on 2 and 4, hats between, a bass on the root and a tune.</summary>
    static AudioClip Track(int bpm, int seed)
    {
        int spb = Synth.Rate * 60 / bpm;
        float beat = spb / (float)Synth.Rate;
        var data = new float[spb * 32];
        var random = new System.Random(seed + 11);
        int[] roots = { 0, 3, 4, 0, 0, 3, 4, 0 };
        for (int b = 0; b < 32; b++)
        {
            float t = b * beat;
            Synth.Glide(data, t, 0.22f, 140f, 45f, 0.55f, 14f);
            if (b % 2 == 1) Synth.Noise(data, t, 0.16f, 0.22f, 0.35f, seed * 100 + b, 22f);
            Synth.Noise(data, t + beat * 0.5f, 0.05f, 0.08f, 0.05f, seed * 1000 + b, 70f);
            int bar = b / 4;
            Synth.Tone(data, t, beat * 0.9f, s_Scale[roots[bar]] / 2f, 0.22f, 3f);
            if (random.Next(4) != 0)
            {
                float note = s_Scale[5 + (roots[bar] + random.Next(5)) % 6];
                Synth.Tone(data, t, beat * 0.8f, note, 0.14f, 4f);
                Synth.Tone(data, t, beat * 0.8f, note * 2f, 0.03f, 7f);
            }
        }
        return Synth.Clip($"Track{bpm}", data);
    }

    static AudioClip RadioOn()
    {
        var data = Synth.Buffer(0.5f);
        Synth.Noise(data, 0f, 0.03f, 0.3f, 0.1f, 5, 60f);
        Synth.Glide(data, 0.04f, 0.45f, 300f, 1200f, 0.2f, 5f);
        return Synth.Clip("RadioOn", data);
    }

    static AudioClip RadioOff()
    {
        var data = Synth.Buffer(0.35f);
        Synth.Noise(data, 0f, 0.03f, 0.3f, 0.1f, 6, 60f);
        Synth.Glide(data, 0.03f, 0.3f, 900f, 200f, 0.18f, 8f);
        return Synth.Clip("RadioOff", data);
    }

    static AudioClip InstrumentSound(string instrument, string kind)
    {
        var data = Synth.Buffer(0.6f);
        float up = kind == "Beat2" ? 1.12f : kind == "Tap" ? 1.25f : 1f;
        switch (instrument)
        {
            case "Drum":
                Synth.Glide(data, 0f, 0.4f, 160f * up, 70f * up, 0.6f, 9f);
                Synth.Noise(data, 0f, 0.08f, 0.2f, 0.4f, 1, 40f);
                break;
            case "Tambourine":
                for (int i = 0; i < 3; i++) Synth.Noise(data, i * 0.025f, 0.25f, 0.18f, 0.02f, 10 + i, 18f / up);
                Synth.Tone(data, 0f, 0.2f, 2400f * up, 0.05f, 20f);
                break;
            case "Trumpet":
                foreach (float h in new[] { 1f, 2f, 3f, 4f }) Synth.Glide(data, 0f, 0.45f, 349f * up * h * 0.98f, 349f * up * h, 0.16f / h, 4f);
                break;
            case "Triangle":
                Synth.Tone(data, 0f, 0.6f, 1760f * up, 0.16f, 4f);
                Synth.Tone(data, 0f, 0.6f, 2637f * up, 0.06f, 5f);
                break;
            default:
                Synth.Glide(data, 0f, 0.25f, 330f * up, 250f * up, 0.4f, 14f);
                Synth.Glide(data, 0.1f, 0.25f, 440f * up, 330f * up, 0.3f, 14f);
                break;
        }
        return Synth.Clip(instrument + kind, data);
    }
}
