/*
 * Registers six building sounds with the content catalog and synthesises each in code. Declare
 * ties a path to a callback that runs a builder, and the builder makes a buffer of fixed length in
 * seconds, layers tones, glides and noise into it and wraps it as a named clip. The builders share
 * no state, but both door sounds come from the same one.
 */
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Building;

/// <summary>The building's sounds: the arrival ding, the door's slide, the indicator's tick, button clicks and the welcome jingle.</summary>
public static class BuildingSounds
{
    public const string DingPath = "Assets/Dwellton/Sounds/Building/Ding.wav";
    public const string SlideOpenPath = "Assets/Dwellton/Sounds/Building/DoorOpen.wav";
    public const string SlideClosePath = "Assets/Dwellton/Sounds/Building/DoorClose.wav";
    public const string TickPath = "Assets/Dwellton/Sounds/Building/Tick.wav";
    public const string ClickPath = "Assets/Dwellton/Sounds/Building/Click.wav";
    public const string JinglePath = "Assets/Dwellton/Sounds/Building/Jingle.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        var bundle = Shell.GameContentInfo.ResourceBundle;
        c.Asset(DingPath, _ => Ding(), bundle: bundle);
        c.Asset(SlideOpenPath, _ => Slide("DoorOpen", 1f), bundle: bundle);
        // Closing reuses the slide at 0.8 pitch, so its hum falls from 112 to 88 Hz instead of 140
        // to 110.
        c.Asset(SlideClosePath, _ => Slide("DoorClose", 0.8f), bundle: bundle);
        c.Asset(TickPath, _ => Tick(), bundle: bundle);
        c.Asset(ClickPath, _ => ButtonClick(), bundle: bundle);
        c.Asset(JinglePath, _ => Jingle(), bundle: bundle);
    }

    /// <summary>Two bell tones a sixth apart, the second ringing long.</summary>
    static AudioClip Ding()
    {
        var data = Synth.Buffer(1.4f);
        Synth.Tone(data, 0f, 1.4f, 1046.5f, 0.22f, 3.5f);
        Synth.Tone(data, 0f, 1.4f, 2093f, 0.05f, 6f);
        // Start and length add up to the 1.4 s buffer (0.22 + 1.18), so a later start needs a
        // shorter note.
        Synth.Tone(data, 0.22f, 1.18f, 783.99f, 0.24f, 2.8f);
        Synth.Tone(data, 0.22f, 1.18f, 1567.98f, 0.05f, 5f);
        return Synth.Clip("Ding", data);
    }

    /// <summary>A soft whoosh with a low hum under it, ending in a gentle bump.</summary>
    static AudioClip Slide(string name, float pitch)
    {
        var data = Synth.Buffer(0.7f);
        // The name's length feeds the noise, 8 for DoorOpen and 9 for DoorClose, so renaming a
        // clip can alter its sound.
        Synth.Noise(data, 0f, 0.6f, 0.12f, 0.93f, name.Length, 3.5f);
        Synth.Glide(data, 0f, 0.6f, 140f * pitch, 110f * pitch, 0.08f, 3f);
        // The bump overlaps the last 0.05 s of the whoosh and ends with the buffer at 0.7 s.
        Synth.Tone(data, 0.55f, 0.15f, 90f * pitch, 0.18f, 30f);
        return Synth.Clip(name, data);
    }

    static AudioClip Tick()
    {
        var data = Synth.Buffer(0.12f);
        Synth.Tone(data, 0f, 0.12f, 1760f, 0.12f, 45f);
        Synth.Noise(data, 0f, 0.03f, 0.05f, 0.5f, 3, 80f);
        return Synth.Clip("Tick", data);
    }

    static AudioClip ButtonClick()
    {
        var data = Synth.Buffer(0.18f);
        Synth.Glide(data, 0f, 0.16f, 880f, 1320f, 0.16f, 22f);
        Synth.Noise(data, 0f, 0.02f, 0.06f, 0.4f, 5, 90f);
        return Synth.Clip("Click", data);
    }

    /// <summary>A bright hello: a rising major arpeggio with a bell on top.</summary>
    static AudioClip Jingle()
    {
        var data = Synth.Buffer(1.6f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.14f;
            // Each note lasts to the end of the buffer, so the notes overlap; the last starts at
            // 0.7 s and fades more slowly.
            Synth.Tone(data, start, 1.6f - start, notes[i], 0.15f, i == notes.Length - 1 ? 2.5f : 7f);
            Synth.Tone(data, start, 1.6f - start, notes[i] * 2f, 0.03f, 9f);
        }
        return Synth.Clip("Jingle", data);
    }
}
