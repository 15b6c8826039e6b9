/*
 * Synthesises the gym's sound clips and declares them in the content catalog under fixed asset
 * paths. Declare pairs each path with a lambda that makes its clip, so the path members are the
 * contract with code that fetches the clips, such as GymScene. Value and Voice share NoteHz, which
 * keeps the two clips of a count on the same pitch; the other makers use fixed frequencies.
 */
using Dwellton.Content.App;
using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms.Exercise;

/// <summary>The gym's sounds: a note rising as a count falls, a sung syllable per number, a fanfare, pick-up pops.</summary>
public static class GymSounds
{
    public const string Folder = "Assets/Dwellton/Sounds/Gym/";

    public static string ValuePath(int n) => $"{Folder}Value{n}.wav";
    public static string VoicePath(int n) => $"{Folder}Voice{n}.wav";
    public const string FanfarePath = Folder + "IncrementMax.wav";
    public const string SpawnPath = Folder + "Spawn.wav";
    public const string SpawnPropPath = Folder + "SpawnProp.wav";
    public const string SemiCyclePath = Folder + "SemiCycle.wav";
    public const string HitPath = Folder + "Hit.wav";
    public const string BouncePath = Folder + "Bounce.wav";

    // A major pentatonic climb: the lower the count, the higher the note.
    static readonly int[] s_Steps = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24 };

    /// <summary>
    /// Steps are semitones above 392 Hz. Count 10 gives step 0 and 392 Hz, 9 gives two semitones
    /// and 440 Hz, 5 gives an octave and 784 Hz, 0 gives 1568 Hz. The clamp keeps counts outside 0
    /// to 10 on the nearest end of the table.
    /// </summary>
    static float NoteHz(int count) => 392f * MathF.Pow(2f, s_Steps[Math.Clamp(10 - count, 0, 10)] / 12f);

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        var bundle = GameContentInfo.ResourceBundle;
        for (int n = 0; n <= 10; n++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, a lambda
            // run after the loop would see 11.
            int count = n;
            c.Asset(ValuePath(count), _ => Value(count), bundle: bundle);
            c.Asset(VoicePath(count), _ => Voice(count), bundle: bundle);
        }
        c.Asset(FanfarePath, _ => Fanfare(), bundle: bundle);
        c.Asset(SpawnPath, _ => Synth.Pop("GymSpawn", 0.9f), bundle: bundle);
        c.Asset(SpawnPropPath, _ => Synth.Pop("GymSpawnProp", 1.3f), bundle: bundle);
        c.Asset(SemiCyclePath, _ => Whoosh(), bundle: bundle);
        c.Asset(HitPath, _ => Boing("GymHit", 140f, 90f), bundle: bundle);
        c.Asset(BouncePath, _ => Boing("GymBounce", 220f, 420f), bundle: bundle);
    }

    static AudioClip Value(int count)
    {
        var data = Synth.Buffer(0.3f);
        float hz = NoteHz(count);
        Synth.Tone(data, 0f, 0.3f, hz, 0.32f, 9f);
        // An overtone one octave above the note.
        Synth.Tone(data, 0f, 0.3f, hz * 2f, 0.08f, 14f);
        return Synth.Clip($"GymValue{count}", data);
    }

    /// <summary>A short sung "bah": a rounded tone that slides a little up into its note.</summary>
    static AudioClip Voice(int count)
    {
        var data = Synth.Buffer(0.32f);
        float hz = NoteHz(count);
        // The three glides are the note and its second and third harmonics. Each starts at 0.94 of
        // its target, about a semitone low, so they rise together.
        Synth.Glide(data, 0f, 0.32f, hz * 0.94f, hz, 0.3f, 5f);
        Synth.Glide(data, 0f, 0.32f, hz * 1.88f, hz * 2f, 0.1f, 7f);
        Synth.Glide(data, 0f, 0.32f, hz * 2.82f, hz * 3f, 0.05f, 9f);
        return Synth.Clip($"GymVoice{count}", data);
    }

    static AudioClip Fanfare()
    {
        var data = Synth.Buffer(1.1f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.12 seconds apart but last 0.2, so they overlap. The last runs from
            // 0.36 to 1.06, just inside the 1.1 second buffer.
            float start = i * 0.12f;
            float length = i == notes.Length - 1 ? 0.7f : 0.2f;
            Synth.Tone(data, start, length, notes[i], 0.28f, i == notes.Length - 1 ? 3f : 7f);
            Synth.Tone(data, start, length, notes[i] * 1.5f, 0.08f, 8f);
        }
        Synth.Noise(data, 0.36f, 0.5f, 0.08f, 0.2f, 7, 6f);
        return Synth.Clip("GymFanfare", data);
    }

    static AudioClip Whoosh()
    {
        var data = Synth.Buffer(0.3f);
        Synth.Noise(data, 0f, 0.3f, 0.22f, 0.85f, 3, 7f);
        Synth.Glide(data, 0f, 0.25f, 300f, 520f, 0.06f, 8f);
        return Synth.Clip("GymSemiCycle", data);
    }

    /// <summary>
    /// The order of the two pitches sets the character: the hit falls from 140 to 90, the bounce
    /// rises from 220 to 420.
    /// </summary>
    static AudioClip Boing(string name, float from, float to)
    {
        var data = Synth.Buffer(0.35f);
        Synth.Glide(data, 0f, 0.35f, from, to, 0.35f, 8f);
        Synth.Noise(data, 0f, 0.06f, 0.1f, 0.6f, 11, 30f);
        return Synth.Clip(name, data);
    }
}
