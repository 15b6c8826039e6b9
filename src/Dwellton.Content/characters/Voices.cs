/*
 * Builds short voice clips from code instead of recorded sound. Each method takes a buffer from
 * Synth, adds glides, tones or noise to it, and wraps it with Synth.Clip under the name who plus
 * the sound's own suffix. Pitch multiplies the frequencies only, so timing and levels are the same
 * for every friend, and the noise layers ignore it. The methods share no state and can be called
 * in any order.
 */
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>Each friend's little noises, synthesized at its own pitch.</summary>
public static class Voices
{
    public static AudioClip Giggle(string who, float pitch)
    {
        var d = Synth.Buffer(0.62f);
        for (int i = 0; i < 5; i++)
        {
            // Alternates two pitches: at pitch 1, even steps sit at 520 and odd ones at 551.2, so
            // the five bursts don't sound like one repeated note.
            float f = 520f * pitch * (1f + 0.06f * (i % 2));
            Synth.Glide(d, i * 0.11f, 0.1f, f * 1.3f, f, 0.22f, 14f);
            // The same fall one octave up (at pitch 1, 1352 to 1040 over 676 to 520) and much
            // quieter, which colours the burst without adding a second voice.
            Synth.Glide(d, i * 0.11f, 0.1f, f * 2.6f, f * 2f, 0.05f, 16f);
        }
        return Synth.Clip(who + "Giggle", d);
    }

    public static AudioClip Ooh(string who, float pitch)
    {
        var d = Synth.Buffer(0.6f);
        Synth.Glide(d, 0f, 0.58f, 300f * pitch, 420f * pitch, 0.26f, 2.5f);
        Synth.Glide(d, 0f, 0.58f, 600f * pitch, 840f * pitch, 0.07f, 3f);
        return Synth.Clip(who + "Ooh", d);
    }

    public static AudioClip Hum(string who, float pitch)
    {
        var d = Synth.Buffer(0.8f);
        // Ratios to the base note, in equal-tempered steps: 1.122 is two semitones up and 1.26 is
        // four.
        float[] notes = { 1f, 1.122f, 1.26f, 1.122f };
        for (int i = 0; i < notes.Length; i++)
            Synth.Tone(d, i * 0.19f, 0.22f, 330f * pitch * notes[i], 0.2f, 3f);
        return Synth.Clip(who + "Hum", d);
    }

    public static AudioClip Aww(string who, float pitch)
    {
        var d = Synth.Buffer(0.7f);
        Synth.Glide(d, 0f, 0.68f, 460f * pitch, 280f * pitch, 0.25f, 2.2f);
        Synth.Glide(d, 0f, 0.68f, 920f * pitch, 560f * pitch, 0.06f, 2.6f);
        return Synth.Clip(who + "Aww", d);
    }

    public static AudioClip Raspberry(string who, float pitch)
    {
        var d = Synth.Buffer(0.55f);
        Synth.Noise(d, 0f, 0.53f, 0.3f, 0.6f, 7, 3f);
        // Tones 0.02 long start every 0.024, and the short gaps make the flutter. The last ends at
        // 0.524, inside the 0.55 buffer.
        for (int i = 0; i < 22; i++) Synth.Tone(d, i * 0.024f, 0.02f, 110f * pitch, 0.18f, 30f);
        return Synth.Clip(who + "Raspberry", d);
    }

    public static AudioClip Burp(string who, float pitch)
    {
        var d = Synth.Buffer(0.45f);
        Synth.Glide(d, 0f, 0.42f, 150f * pitch, 95f * pitch, 0.32f, 4f);
        Synth.Noise(d, 0f, 0.4f, 0.12f, 0.85f, 3, 5f);
        return Synth.Clip(who + "Burp", d);
    }

    public static AudioClip Snore(string who, float pitch)
    {
        var d = Synth.Buffer(1.1f);
        Synth.Noise(d, 0f, 0.7f, 0.16f, 0.93f, 11, 1.5f);
        Synth.Glide(d, 0f, 0.7f, 90f * pitch, 70f * pitch, 0.12f, 1.5f);
        // The whistle starts at 0.75, after the noise and the low glide have ended at 0.7.
        Synth.Glide(d, 0.75f, 0.3f, 900f * pitch, 1300f * pitch, 0.04f, 6f);
        return Synth.Clip(who + "Snore", d);
    }

    public static AudioClip Tune(string who, float pitch)
    {
        var d = Synth.Buffer(1.3f);
        float[] notes = { 1f, 1.26f, 1.498f, 1.26f, 1.335f, 1.122f, 1f };
        // The seventh note ends at 1.22 of 1.3; an eighth would end at 1.39, so a longer tune
        // needs a longer buffer.
        for (int i = 0; i < notes.Length; i++)
            Synth.Tone(d, i * 0.17f, 0.2f, 392f * pitch * notes[i], 0.2f, 3.5f);
        return Synth.Clip(who + "Tune", d);
    }

    public static AudioClip Nom(string who, float pitch)
    {
        var d = Synth.Buffer(0.3f);
        Synth.Glide(d, 0f, 0.12f, 260f * pitch, 200f * pitch, 0.24f, 10f);
        Synth.Glide(d, 0.14f, 0.12f, 260f * pitch, 200f * pitch, 0.2f, 10f);
        return Synth.Clip(who + "Nom", d);
    }

    /// <summary>A pleased "mm-yum": a low hum that rises and opens.</summary>
    public static AudioClip Yum(string who, float pitch)
    {
        var d = Synth.Buffer(0.6f);
        Synth.Glide(d, 0f, 0.24f, 240f * pitch, 260f * pitch, 0.18f, 3f);
        Synth.Glide(d, 0.26f, 0.32f, 300f * pitch, 440f * pitch, 0.24f, 4f);
        Synth.Glide(d, 0.26f, 0.32f, 600f * pitch, 880f * pitch, 0.06f, 5f);
        return Synth.Clip(who + "Yum", d);
    }
}
