using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Shell;

/// <summary>The shell's sounds: the brand jingle, the Start button's pop and the title's music loop.</summary>
public static class ShellSounds
{
    public const string JinglePath = "Assets/Project/Sounds/BrandJingle.wav";
    public const string StartPopPath = "Assets/Project/Sounds/StartPop.wav";
    public const string TitleMusicPath = "Assets/Project/Sounds/TitleMusic.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(JinglePath, _ => Jingle());
        c.Asset(StartPopPath, _ => Synth.Pop("StartPop", 1.3f));
        c.Asset(TitleMusicPath, _ => TitleMusic());
    }

    /// <summary>Three bright bell notes rising, the last one held: a major arpeggio with a shimmer above it.</summary>
    static AudioClip Jingle()
    {
        var data = Synth.Buffer(1.6f);
        float[] notes = { 1046.5f, 1318.5f, 1568f };
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.16f, length = 1.6f - at;
            Synth.Tone(data, at, length, notes[i], 0.2f, i == 2 ? 2.5f : 4f);
            Synth.Tone(data, at, length * 0.6f, notes[i] * 2.76f, 0.05f, 8f);   // the bell's inharmonic partial
            Synth.Tone(data, at, length * 0.4f, notes[i] * 5.4f, 0.02f, 12f);
        }
        return Synth.Clip("BrandJingle", data);
    }

    /// <summary>
    /// A gentle 16-second loop at 120 beats per minute: a plucked bass on each beat, a music-box melody over
    /// four chords (C, A minor, F, G). Every note ends inside the loop, so it repeats without a seam.
    /// </summary>
    static AudioClip TitleMusic()
    {
        const float Beat = 0.5f;
        var data = Synth.Buffer(32 * Beat);
        float[][] chords =
        {
            new[] { 130.81f, 261.63f, 329.63f, 392f },
            new[] { 110f, 220f, 261.63f, 329.63f },
            new[] { 87.31f, 174.61f, 220f, 261.63f },
            new[] { 98f, 196f, 246.94f, 293.66f },
        };
        int[] melody = { 0, 2, 3, 2, 1, 2, 3, 1 };
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            for (int beat = 0; beat < 4; beat++)
            {
                float at = (bar * 4 + beat) * Beat;
                Synth.Tone(data, at, Beat * 0.95f, chord[0], 0.16f, 5f);
                int step = melody[(bar * 4 + beat) % melody.Length];
                float note = chord[1 + step % 3] * 2f;
                Synth.Tone(data, at, Beat * 0.9f, note, 0.07f, 6f);
                if (beat % 2 == 1) Synth.Tone(data, at + Beat * 0.5f, Beat * 0.45f, note * 1.5f, 0.04f, 9f);
            }
        }
        return Synth.Music("TitleMusic", data, Synth.GameLevel); // the title is its music alone
    }
}
