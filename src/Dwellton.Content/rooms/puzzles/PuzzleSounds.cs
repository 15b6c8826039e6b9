/*
 * Names the puzzle room's sound files and generates their contents in code. Declare registers a
 * maker under each path, and users such as PuzzleTemplates later ask for the clip by the same
 * path, so the path constants are the link between both sides. A maker allocates a buffer of a
 * given length in seconds, mixes tones, glides and noise into it one after another, and wraps the
 * result as a named clip. The board notes differ only by an index into s_Notes.
 */
using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms.Puzzles;

/// <summary>The puzzle room's sounds, all synthesized: paper, pops, whooshes, snaps, one note per board, a fanfare and a music box.</summary>
public static class PuzzleSounds
{
    const string Folder = "Assets/Dwellton/Sounds/Rooms/Puzzles/";
    public const string Rustle = Folder + "BoxRustle.wav";
    public const string Sparkle = Folder + "SparklePop.wav";
    public const string Whoosh = Folder + "ThrowWhoosh.wav";
    public const string FloorTap = Folder + "FloorTap.wav";
    public const string PickUp = Folder + "PickUp.wav";
    public const string Snap = Folder + "Snap.wav";
    public const string Miss = Folder + "SoftMiss.wav";
    public const string Fanfare = Folder + "Fanfare.wav";
    public const string MusicBox = Folder + "MusicBox.wav";

    /// <summary>
    /// Gives a path for any number, but Declare registers only the indices of s_Notes, 0 to 5. A
    /// puzzle's Note must stay in that range for its clip to be found.
    /// </summary>
    public static string NotePath(int puzzle) => Folder + $"Note{puzzle}.wav";

    // One board note each, from a major pentatonic.
    static readonly float[] s_Notes = { 523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f };

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        string bundle = GameContentInfo.ResourceBundle;
        c.Asset(Rustle, _ => MakeRustle(), bundle: bundle);
        c.Asset(Sparkle, _ => MakeSparkle(), bundle: bundle);
        c.Asset(Whoosh, _ => MakeWhoosh(), bundle: bundle);
        c.Asset(FloorTap, _ => MakeFloorTap(), bundle: bundle);
        c.Asset(PickUp, _ => Synth.Pop("PuzzlePickUp", 1.3f), bundle: bundle);
        c.Asset(Snap, _ => MakeSnap(), bundle: bundle);
        c.Asset(Miss, _ => MakeMiss(), bundle: bundle);
        c.Asset(Fanfare, _ => MakeFanfare(), bundle: bundle);
        c.Asset(MusicBox, _ => MakeMusicBox(), bundle: bundle);
        for (int i = 0; i < s_Notes.Length; i++)
        {
            // The lambda needs its own copy. A for loop has one variable for all its rounds, so a
            // maker run after the loop would see i as 6 and read past the end of s_Notes.
            int n = i;
            c.Asset(NotePath(n), _ => MakeNote(n), bundle: bundle);
        }
    }

    static AudioClip MakeRustle()
    {
        var data = Synth.Buffer(0.45f);
        // Five short bursts start 0.07 apart and last 0.12, so they overlap into one crackle. The
        // last ends at 0.28 + 0.12 = 0.4, inside the buffer of 0.45.
        for (int i = 0; i < 5; i++) Synth.Noise(data, i * 0.07f, 0.12f, 0.22f, 0.35f + 0.1f * (i % 2), 20 + i, 18f);
        return Synth.Clip("PuzzleBoxRustle", data);
    }

    static AudioClip MakeSparkle()
    {
        var data = Synth.Buffer(0.7f);
        // A quick rise from 300 to 900 Hz with a puff of noise makes the pop; the bells then enter
        // at 0.1, 0.16 and 0.22, climbing in pitch.
        Synth.Glide(data, 0f, 0.14f, 300f, 900f, 0.4f, 16f);
        Synth.Noise(data, 0f, 0.06f, 0.15f, 0.5f, 31, 40f);
        float[] bells = { 1568f, 2093f, 2637f };
        for (int i = 0; i < bells.Length; i++) Synth.Tone(data, 0.1f + i * 0.06f, 0.5f, bells[i], 0.12f, 7f);
        return Synth.Clip("PuzzleSparklePop", data);
    }

    static AudioClip MakeWhoosh()
    {
        var data = Synth.Buffer(0.35f);
        Synth.Noise(data, 0f, 0.33f, 0.28f, 0.9f, 41, 7f);
        Synth.Glide(data, 0f, 0.3f, 420f, 260f, 0.05f, 9f);
        return Synth.Clip("PuzzleThrowWhoosh", data);
    }

    static AudioClip MakeFloorTap()
    {
        var data = Synth.Buffer(0.2f);
        Synth.Tone(data, 0f, 0.16f, 180f, 0.35f, 30f);
        Synth.Noise(data, 0f, 0.03f, 0.2f, 0.4f, 51, 60f);
        return Synth.Clip("PuzzleFloorTap", data);
    }

    static AudioClip MakeSnap()
    {
        var data = Synth.Buffer(0.4f);
        // The click of noise lasts only 0.02. Two tones follow it closely, the second about a
        // fifth above the first (1318.5 / 880 is roughly 1.5).
        Synth.Noise(data, 0f, 0.02f, 0.45f, 0.25f, 61, 90f);
        Synth.Tone(data, 0.01f, 0.35f, 880f, 0.22f, 9f);
        Synth.Tone(data, 0.06f, 0.3f, 1318.5f, 0.16f, 10f);
        return Synth.Clip("PuzzleSnap", data);
    }

    static AudioClip MakeMiss()
    {
        var data = Synth.Buffer(0.35f);
        // The pitch falls from 420 to 250 Hz, where the snap rises, which tells the two outcomes
        // of a release apart by ear.
        Synth.Glide(data, 0f, 0.3f, 420f, 250f, 0.25f, 9f);
        Synth.Noise(data, 0f, 0.08f, 0.06f, 0.85f, 71, 20f);
        return Synth.Clip("PuzzleSoftMiss", data);
    }

    static AudioClip MakeFanfare()
    {
        var data = Synth.Buffer(1.6f);
        (float at, float hz, float len)[] notes = { (0f, 523.25f, 0.18f), (0.16f, 659.25f, 0.18f), (0.32f, 783.99f, 0.18f), (0.5f, 1046.5f, 1f) };
        foreach (var (at, hz, len) in notes)
        {
            Synth.Tone(data, at, len, hz, 0.2f, 4f);
            Synth.Tone(data, at, len, hz * 2f, 0.05f, 6f);
        }
        // These two join the final note at 0.5 and turn it into a full chord.
        Synth.Tone(data, 0.5f, 1f, 659.25f, 0.1f, 3.5f);
        Synth.Tone(data, 0.5f, 1f, 783.99f, 0.1f, 3.5f);
        return Synth.Clip("PuzzleFanfare", data);
    }

    static AudioClip MakeNote(int n)
    {
        var data = Synth.Buffer(0.7f);
        Synth.Tone(data, 0f, 0.65f, s_Notes[n], 0.26f, 6f);
        // A shorter tone at three times the pitch colours the note: for n = 0 that is 523.25 and
        // 1569.75 Hz.
        Synth.Tone(data, 0f, 0.4f, s_Notes[n] * 3f, 0.04f, 10f);
        return Synth.Clip($"PuzzleNote{n}", data);
    }

    /// <summary>A gentle music-box waltz; every note has faded before the loop starts again.</summary>
    static AudioClip MakeMusicBox()
    {
        const float beat = 0.42f;
        // Indices into scale, which has ten entries, so values must stay within 0 to 9. The 24
        // notes make eight bars of three beats, 24 × 0.42 = 10.08 seconds.
        int[] melody = { 0, 2, 4, 7, 4, 2, 5, 4, 2, 4, 2, 0, 1, 2, 4, 2, 1, 0, 4, 5, 7, 9, 7, 4 };
        float[] scale = { 1046.5f, 1174.66f, 1318.51f, 1396.91f, 1567.98f, 1760f, 1975.53f, 2093f, 2349.32f, 2637.02f };
        var data = Synth.Buffer(beat * melody.Length);
        for (int i = 0; i < melody.Length; i++)
        {
            float at = i * beat;
            float length = i == melody.Length - 1 ? beat * 0.95f : beat * 1.9f;
            // Keeps a note from crossing the loop point, stopping it at least 0.01 before the end.
            // With these values the cap changes nothing: note 22 starts at 9.24 and lasts 0.798,
            // below the 0.83 left. It matters when the melody or the beat changes.
            length = Math.Min(length, beat * melody.Length - at - 0.01f);
            Synth.Tone(data, at, length, scale[melody[i]], 0.12f, 5f);
            Synth.Tone(data, at, length * 0.6f, scale[melody[i]] * 2f, 0.03f, 9f);
            // On the first beat of each bar a bass note sounds two octaves below one of the three
            // lowest scale notes. A melody index of 7 gives 7 % 3 = 1, so 1174.66 / 4, about 293.7
            // Hz.
            if (i % 3 == 0) Synth.Tone(data, at, Math.Min(beat * 2.8f, beat * melody.Length - at - 0.01f), scale[melody[i] % 3] / 4f, 0.06f, 3.5f);
        }
        return Synth.Music("PuzzleMusicBox", data);
    }
}
