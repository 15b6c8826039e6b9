/*
 * Writes a loop of 12 seconds, 24 beats of half a second, into one buffer: a bass tone on each
 * beat and over it a melody that wanders along a scale.
 */
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms;

/// <summary>Short cheerful loops, one per room: a bouncing bass and a pentatonic tune, every note over before the loop ends.</summary>
public static class RoomTunes
{
    const float Beat = 0.5f;
    const int Beats = 24;

    static readonly float[] s_Scale = { 261.63f, 293.66f, 329.63f, 392f, 440f, 523.25f, 587.33f, 659.25f };

    public static AudioClip Tune(string name, int seed)
    {
        var data = Synth.Buffer(Beat * Beats);
        // The same seed gives the same tune at each bake.
        var random = new Random(seed * 31 + 7);
        float[] roots = { 130.81f, 174.61f, 196f, 130.81f, 220f, 174.61f };
        int step = random.Next(2, 5);
        for (int beat = 0; beat < Beats; beat++)
        {
            float start = beat * Beat;
            float root = roots[(beat / 4) % roots.Length] * (seed % 2 == 0 ? 1f : 1.122f);
            Synth.Tone(data, start, Beat * 0.9f, beat % 2 == 0 ? root : root * 1.5f, 0.09f, 7f);
            // The last beat has bass only; its tone runs from 11.5 to 11.95 seconds.
            if (beat == Beats - 1) continue;
            // Moves at most two places up or down and stays inside the scale.
            step = Math.Clamp(step + random.Next(-2, 3), 0, s_Scale.Length - 1);
            float hz = s_Scale[step] * (seed % 3 == 0 ? 1.122f : 1f);
            Synth.Tone(data, start, Beat * 0.8f, hz, 0.07f, 5f);
            if (random.Next(3) == 0) Synth.Tone(data, start + Beat / 2f, Beat * 0.4f, hz * 1.25f, 0.045f, 8f);
        }
        return Synth.Music(name + "Tune", data);
    }
}
