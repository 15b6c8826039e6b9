/*
 * Synthesises the tracks, the radio's switch sounds and the instruments' sounds as sample data.
 * Declare pairs each path with a function that makes the clip when called; those functions fill a
 * buffer and hand it to Synth to become a clip. Partials and Pluck add to what the buffer already
 * holds, so layers mix. The tunes and plucks draw on fixed seeds, so they repeat from build to
 * build.
 */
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
    /// <summary>
    /// The index is also the track's random seed, so inserting or moving a tempo changes the tunes
    /// of the tracks it shifts.
    /// </summary>
    public static readonly int[] Tempos = { 96, 100, 120, 128 };

    /// <summary>
    /// Declare and the room both build a track's path here, so a change of format reaches both.
    /// </summary>
    public static string TrackPath(int bpm) => $"{Folder}Track{bpm}.wav";
    public static string InstrumentPath(string instrument, string kind) => $"{Folder}{instrument}{kind}.wav";
    public const string OnPath = Folder + "RadioOn.wav";
    public const string OffPath = Folder + "RadioOff.wav";

    /// <summary>
    /// InstrumentSound tests for Beat2 and Tap; another kind is made as Beat1.
    /// </summary>
    public static readonly string[] Kinds = { "Beat1", "Beat2", "Tap" };

    /// <summary>The friends' own versions of an instrument: its sounds at their pitch (the bear's deeper drum).</summary>
    public static readonly (string Friend, string Instrument, float Pitch)[] Custom = { ("Bear", "Drum", 0.7f), ("Mouse", "Microphone", 1.5f) };

    public static string CustomPath(string friend, string instrument, string kind) => $"{Folder}{friend}{instrument}{kind}.wav";

    public const string SpawnPath = Folder + "ShelfPop.wav";

    // C major pentatonic, in Hz, from the C below middle C.
    static readonly float[] s_Scale = { 130.81f, 146.83f, 164.81f, 196.00f, 220.00f, 261.63f, 293.66f, 329.63f, 392.00f, 440.00f, 523.25f };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        var bundle = GameContentInfo.ResourceBundle;
        for (int i = 0; i < Tempos.Length; i++)
        {
            // Copied because the loop has one i for all its rounds. A lambda that captured i
            // itself and ran after the loop would index past the end of Tempos.
            int bpm = Tempos[i], seed = i;
            c.Asset(TrackPath(bpm), _ => Track(bpm, seed), bundle: bundle);
        }
        c.Asset(OnPath, _ => RadioOn(), bundle: bundle);
        c.Asset(OffPath, _ => RadioOff(), bundle: bundle);
        foreach (var instrument in MusicInstruments.Kinds)
            foreach (var kind in Kinds)
            {
                string who = instrument.Name, what = kind;
                c.Asset(InstrumentPath(who, what), _ => InstrumentSound(who, what, 1f, who + what), bundle: bundle);
            }
        foreach (var (friend, instrument, pitch) in Custom)
            foreach (var kind in Kinds)
            {
                string what = kind;
                // The same recipe at another pitch: at 0.7 the drum's first beat starts at 112 Hz
                // in place of 160.
                c.Asset(CustomPath(friend, instrument, what), _ => InstrumentSound(instrument, what, pitch, friend + instrument + what), bundle: bundle);
            }
        c.Asset(SpawnPath, _ => Synth.Pop("ShelfPop", 1.3f), bundle: bundle);
    }

    /// <summary>Eight bars: kick on every beat, clap on 2 and 4, hats between, a bass on the root and a tune.</summary>
    static AudioClip Track(int bpm, int seed)
    {
        // Whole samples per beat: at a rate of 48000, 96 bpm gives 30000. The buffer is 32 times
        // that, so the loop ends exactly on a beat.
        int spb = Synth.Rate * 60 / bpm;
        float beat = spb / (float)Synth.Rate;
        var data = new float[spb * 32];
        var random = new System.Random(seed + 11);
        // One entry per bar, as an index into s_Scale: 0 is C, 3 is G and 4 is A.
        int[] roots = { 0, 3, 4, 0, 0, 3, 4, 0 };
        for (int b = 0; b < 32; b++)
        {
            float t = b * beat;
            Synth.Glide(data, t, 0.22f, 140f, 45f, 0.55f, 14f);
            // b counts from 0, so odd values are beats 2 and 4 of the bar.
            if (b % 2 == 1) Synth.Noise(data, t, 0.16f, 0.22f, 0.35f, seed * 100 + b, 22f);
            Synth.Noise(data, t + beat * 0.5f, 0.05f, 0.08f, 0.05f, seed * 1000 + b, 70f);
            int bar = b / 4;
            // Halving drops the root an octave, from 130.81 to about 65.4 Hz for C. At 0.9 of a
            // beat the last note ends before the loop does.
            Synth.Tone(data, t, beat * 0.9f, s_Scale[roots[bar]] / 2f, 0.22f, 3f);
            if (random.Next(4) != 0)
            {
                // The remainder keeps the index from 5 to 10, the scale's upper six notes. With
                // root 4 and a draw of 3, 7 % 6 is 1, so index 6 gives 293.66 Hz.
                float note = s_Scale[5 + (roots[bar] + random.Next(5)) % 6];
                Synth.Tone(data, t, beat * 0.8f, note, 0.14f, 4f);
                Synth.Tone(data, t, beat * 0.8f, note * 2f, 0.03f, 7f);
            }
        }
        return Synth.Music($"Track{bpm}", data);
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

    static AudioClip InstrumentSound(string instrument, string kind, float pitch, string name)
    {
        // Short enough that a sound has ended before its holder's next beat but one.
        var data = Synth.Buffer(instrument switch { "Cymbal" => 1.3f, "Guitar" => 1.2f, "WhoopieCushion" => 0.95f, "Microphone" => 0.7f, _ => 0.6f });
        // A Tap on the bear's drum gets 1.25 * 0.7 = 0.875. Several recipes below choose their
        // notes from second and tap instead.
        float up = (kind == "Beat2" ? 1.12f : kind == "Tap" ? 1.25f : 1f) * pitch;
        bool second = kind == "Beat2", tap = kind == "Tap";
        // The cases must match the names in MusicInstruments.Kinds; a name without a case gives
        // 0.6 seconds of silence.
        switch (instrument)
        {
            case "Drum":
                Synth.Glide(data, 0f, 0.4f, 160f * up, 70f * up, 0.6f, 9f);
                Synth.Noise(data, 0f, 0.08f, 0.2f, 0.4f, 1, 40f);
                break;
            case "Tambourine":
                // Three bursts 25 ms apart make the jingle.
                for (int i = 0; i < 3; i++) Synth.Noise(data, i * 0.025f, 0.25f, 0.18f, 0.02f, 10 + i, 18f / up);
                Synth.Tone(data, 0f, 0.2f, 2400f * up, 0.05f, 20f);
                break;
            case "Trumpet":
                // Four harmonics, each at 1/h of the volume, slide up together from 2% below the
                // note.
                foreach (float h in new[] { 1f, 2f, 3f, 4f }) Synth.Glide(data, 0f, 0.45f, 349f * up * h * 0.98f, 349f * up * h, 0.16f / h, 4f);
                break;
            case "Triangle":
                Synth.Tone(data, 0f, 0.6f, 1760f * up, 0.16f, 4f);
                Synth.Tone(data, 0f, 0.6f, 2637f * up, 0.06f, 5f);
                break;
            case "Bongos":
                Synth.Glide(data, 0f, 0.25f, 330f * up, 250f * up, 0.4f, 14f);
                Synth.Glide(data, 0.1f, 0.25f, 440f * up, 330f * up, 0.3f, 14f);
                break;
            case "RubberDuckie":
                // A squeeze squeaks up, the let-go squeaks back down.
                Partials(data, 0f, 0.14f, 1050f * up, 1500f * up, 0.22f, 5f, s_Reedy, flutter: 0.3f);
                Partials(data, 0.16f, 0.12f, 1400f * up, 1150f * up, 0.18f, 7f, s_Reedy, flutter: 0.3f);
                if (tap) Partials(data, 0.32f, 0.16f, 1100f, 1650f, 0.18f, 5f, s_Reedy, flutter: 0.3f);
                break;
            case "Crab":
                // Snip-snap: two woody clicks (three on a tap).
                for (int i = 0; i < (tap ? 3 : 2); i++)
                {
                    float at = i * 0.075f;
                    Synth.Noise(data, at, 0.035f, 0.3f, 0.15f, 40 + i, 90f);
                    Synth.Tone(data, at, 0.05f, (second ? 1500f : 1850f) * (1f + 0.08f * i), 0.2f, 70f);
                }
                break;
            case "WhoopieCushion":
                {
                    float length = tap ? 0.9f : second ? 0.45f : 0.65f;
                    Partials(data, 0f, length, 105f * up, 62f * up, 0.32f, 2.5f, s_Buzz, flutter: 0.75f);
                    Synth.Noise(data, 0f, length, 0.06f, 0.6f, 50, 3f);
                }
                break;
            case "Cymbal":
                // A tap is one short hit and leaves the case here, without the long wash and ring
                // below.
                if (tap)
                {
                    Synth.Noise(data, 0f, 0.25f, 0.3f, 0.02f, 60, 16f);
                    break;
                }
                Synth.Noise(data, 0f, 1.25f, 0.3f, second ? 0.15f : 0f, 61, 3f);
                Synth.Noise(data, 0f, 0.9f, 0.12f, 0.4f, 62, 4f);
                Synth.Tone(data, 0f, 1.1f, 3150f, 0.035f, 4f);
                Synth.Tone(data, 0f, 1.1f, 4720f, 0.025f, 4.5f);
                break;
            case "Horn":
                // A bicycle horn: a nasal honk (twice on the second sound).
                for (int i = 0; i < (second ? 2 : 1); i++)
                {
                    // On the second sound a honk lasts 0.16 seconds and the next starts at 0.19,
                    // which leaves a short gap between them.
                    float at = i * 0.19f, length = second ? 0.16f : 0.3f, hz = (tap ? 330f : 415f) * pitch;
                    Partials(data, at, length, hz * 1.03f, hz, 0.14f, 3f, s_Nasal, flutter: 0.15f);
                    Partials(data, at, length, hz * 1.06f, hz * 1.03f, 0.1f, 3f, s_Nasal, flutter: 0.15f);
                }
                break;
            case "Guitar":
                {
                    float[] chord = tap ? new[] { 329.63f, 392.00f } : second ? new[] { 110.00f, 164.81f, 220.00f, 261.63f } : new[] { 130.81f, 164.81f, 196.00f, 261.63f };
                    // Strings start 18 ms apart, as in a strum. The later ones would outlast the
                    // 1.2 second buffer, so Pluck cuts them to fit.
                    for (int i = 0; i < chord.Length; i++) Pluck(data, i * 0.018f, 1.2f, chord[i] * pitch, 0.22f, 70 + i);
                }
                break;
            case "Accordion":
                {
                    float[] chord = tap ? new[] { 440.00f } : second ? new[] { 196.00f, 293.66f, 392.00f } : new[] { 261.63f, 329.63f, 392.00f };
                    // Each reed doubled a little sharp, for the wavering squeeze-box sound.
                    foreach (float hz in chord)
                    {
                        Partials(data, 0f, 0.6f, hz * pitch, hz * pitch, 0.08f, 2f, s_Reedy, vibrato: tap ? 0.01f : 0f, attack: 0.04f);
                        // 440 Hz against 442.64 beats about 2.6 times a second.
                        Partials(data, 0f, 0.6f, hz * pitch * 1.006f, hz * pitch * 1.006f, 0.06f, 2f, s_Reedy, attack: 0.04f);
                    }
                }
                break;
            case "Microphone":
                {
                    // A sung "la": a small scoop up to the note, a vowel's partials and a vibrato.
                    float hz = (tap ? 523.25f : second ? 329.63f : 392.00f) * pitch;
                    Partials(data, 0f, 0.06f, hz * 0.9f, hz, 0.2f, 1f, s_Vowel, attack: 0.02f);
                    // Begins where the scoop ends, and on a tap stops at 0.66 seconds, inside the
                    // 0.7 second buffer.
                    Partials(data, 0.06f, tap ? 0.6f : 0.42f, hz, hz, 0.2f, 2.5f, s_Vowel, vibrato: 0.015f, attack: 0.01f);
                }
                break;
        }
        return Synth.Clip(name, data);
    }

    static readonly float[] s_Reedy = { 1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.18f };
    /// <summary>
    /// Close to 1/n over twelve partials, much like a sawtooth wave.
    /// </summary>
    static readonly float[] s_Buzz = { 1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.17f, 0.14f, 0.12f, 0.11f, 0.1f, 0.09f, 0.08f };
    static readonly float[] s_Nasal = { 0.5f, 1f, 0.9f, 0.7f, 0.5f, 0.35f, 0.2f };
    static readonly float[] s_Vowel = { 1f, 0.8f, 0.45f, 0.6f, 0.25f, 0.12f, 0.08f };

    /// <summary>
    /// A tone of several partials (weights from the first up), gliding in pitch, with an optional vibrato (a part of
    /// the pitch, at 5.5 Hz) and flutter (a part of the level, at 27 Hz, for buzzes and squeaks).
    /// </summary>
    static void Partials(float[] data, float start, float length, float fromHz, float toHz, float volume, float decay, float[] weights,
        float vibrato = 0f, float flutter = 0f, float attack = 0.004f)
    {
        // The count is cut to the room left in the buffer, so a long note is shortened and not
        // written past the end.
        int first = (int)(start * Synth.Rate), count = Math.Min((int)(length * Synth.Rate), data.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = (fromHz + (toHz - fromHz) * i / count) * (1f + vibrato * MathF.Sin(MathF.Tau * 5.5f * t));
            // Summing the phase keeps the wave unbroken while hz changes; the sine of hz times t
            // would go off pitch in a glide.
            phase += Math.Tau * hz / Synth.Rate;
            // Fade-in, a fade over the last 6 ms, and decay. The closing fade counts back from the
            // cut length, so a shortened note still ends without a click. attack must be above
            // zero, or the first sample is 0/0.
            float level = Math.Min(1f, t / attack) * Math.Min(1f, (count - i) / (0.006f * Synth.Rate)) * MathF.Exp(-t * decay);
            // Swings between full level and 1 - flutter: for 0.75, between 1 and 0.25.
            level *= 1f - flutter * 0.5f * (1f + MathF.Sin(MathF.Tau * 27f * t));
            float sum = 0f;
            // Partials at or above half the sample rate are left out, as they would fold back into
            // false lower tones.
            for (int h = 0; h < weights.Length; h++)
                if (hz * (h + 1) < Synth.Rate / 2) sum += weights[h] * (float)Math.Sin(phase * (h + 1));
            data[first + i] += volume * level * sum;
        }
    }

    /// <summary>A plucked string: a burst of noise circulating through a short, slowly darkening delay.</summary>
    static void Pluck(float[] data, float start, float length, float hz, float volume, int seed)
    {
        var random = new System.Random(seed);
        // The ring's length sets the pitch: at a rate of 48000, 110 Hz gives 436 samples. The
        // minimum of 2 gives each sample a neighbour other than itself.
        int period = Math.Max(2, (int)MathF.Round(Synth.Rate / hz));
        var ring = new float[period];
        for (int i = 0; i < period; i++) ring[i] = (float)(random.NextDouble() * 2.0 - 1.0);
        int first = (int)(start * Synth.Rate), count = Math.Min((int)(length * Synth.Rate), data.Length - first);
        for (int i = 0; i < count; i++)
        {
            int at = i % period, next = (at + 1) % period;
            float v = ring[at];
            // Averaging with the neighbour wears down high partials first, and the two factors add
            // up to 0.997, so the string dies away.
            ring[at] = 0.4985f * (ring[at] + ring[next]);
            float release = Math.Min(1f, (count - i) / (0.01f * Synth.Rate));
            data[first + i] += volume * release * v;
        }
    }
}
