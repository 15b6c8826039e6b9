using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;
using static Dwellton.Content.Sound.SoundRecipe;

namespace Dwellton.Content.Rooms.Vacuum;

/// <summary>The tidy-up room's synthesized sounds.</summary>
public static class VacuumSounds
{
    const string Folder = "Assets/Dwellton/Sounds/Vacuum/";
    public const string Motor = Folder + "Motor.wav";
    public const string Slurp = Folder + "Slurp.wav";
    public const string Gulp = Folder + "Gulp.wav";
    public const string Throw = Folder + "Throw.wav";
    public const string Peek = Folder + "Peek.wav";
    public const string Rattle = Folder + "Rattle.wav";
    public const string Clang = Folder + "Clang.wav";
    public const string Fanfare = Folder + "Fanfare.wav";
    public const string Land = Folder + "Land.wav";
    public const string PickUp = Folder + "PickUp.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => SoundRecipe.Declare(c,
        (Motor, MotorLoop),
        (Slurp, () => Mix("VacuumSlurp", 0.35f, Glide(0f, 0.32f, 900f, 260f, 0.2f, 5f), Hiss(0f, 0.3f, 0.25f, 0.5f, 43, 8f))),
        (Gulp, () => Mix("VacuumGulp", 0.3f, Glide(0f, 0.12f, 160f, 320f, 0.35f, 10f), Glide(0.12f, 0.16f, 200f, 420f, 0.3f, 12f))),
        (Throw, () => Mix("VacuumThrow", 0.45f, Hiss(0f, 0.4f, 0.25f, 0.7f, 44, 6f), Glide(0f, 0.4f, 500f, 1100f, 0.1f, 4f))),
        (Peek, PeekSound),
        (Rattle, RattleLoop),
        (Clang, ClangSound),
        (Fanfare, FanfareSound),
        (Land, () => Synth.Puff("VacuumLand")),
        (PickUp, () => Synth.Pop("VacuumPickUp", 1.1f)));

    /// <summary>
    /// Filtered noise that loops without a seam: the tail of a longer run is faded into its head, so the last sample
    /// leads straight into the first.
    /// </summary>
    static float[] LoopedNoise(int length, float smoothing, int seed)
    {
        int fade = length / 4;
        var raw = new float[length + fade];
        var random = new System.Random(seed);
        float y = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            y = smoothing * y + (1f - smoothing) * (float)(random.NextDouble() * 2.0 - 1.0);
            raw[i] = y;
        }
        var loop = new float[length];
        for (int i = 0; i < length; i++)
        {
            loop[i] = raw[i];
            if (i < fade)
            {
                float u = i / (float)fade;
                loop[i] = raw[i] * u + raw[length + i] * (1f - u);
            }
        }
        return loop;
    }

    /// <summary>One second of whirr: a hum on whole cycles over soft rushing air, so it repeats seamlessly.</summary>
    static AudioClip MotorLoop()
    {
        int n = Synth.Rate;
        var data = LoopedNoise(n, 0.8f, 41);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.Rate;
            float hum = 0.16f * (float)Math.Sin(Math.Tau * 110 * t) + 0.08f * (float)Math.Sin(Math.Tau * 220 * t) + 0.035f * (float)Math.Sin(Math.Tau * 331 * t);
            // A slow wobble (4 whole cycles a second) makes the motor feel alive.
            float wobble = 0.85f + 0.15f * (float)Math.Sin(Math.Tau * 4 * t);
            data[i] = 0.5f * data[i] * wobble + hum;
        }
        return Synth.Clip("VacuumMotor", data);
    }

    /// <summary>A pop out of the can and a little three-note giggle.</summary>
    static AudioClip PeekSound()
    {
        float[] giggle = { 880f, 988f, 880f, 1046.5f };
        return Mix("VacuumPeek", 0.6f, giggle.Select((hz, k) => Glide(0.15f + k * 0.09f, 0.08f, hz, hz * 1.12f, 0.12f, 18f)).Prepend(Glide(0f, 0.12f, 300f, 800f, 0.3f, 14f)).ToArray());
    }

    /// <summary>Half a second of tin rattling, on whole beats so the loop never jumps.</summary>
    static AudioClip RattleLoop()
    {
        int n = Synth.Rate / 2;
        var data = LoopedNoise(n, 0.3f, 45);
        for (int i = 0; i < n; i++)
        {
            float beat = (i % (n / 6)) / (float)(n / 6);
            data[i] *= 0.35f * MathF.Exp(-beat * 7f);
            data[i] += 0.05f * (float)Math.Sin(Math.Tau * 1400 * i / Synth.Rate) * MathF.Exp(-beat * 9f);
        }
        return Synth.Clip("VacuumRattle", data);
    }

    static AudioClip ClangSound()
    {
        var data = Synth.Buffer(0.8f);
        Synth.Tone(data, 0f, 0.8f, 523.25f, 0.2f, 5f);
        Synth.Tone(data, 0f, 0.6f, 1318.5f, 0.08f, 7f);
        Synth.Tone(data, 0f, 0.4f, 2093f, 0.05f, 10f);
        Synth.Noise(data, 0f, 0.05f, 0.3f, 0.2f, 46, 40f);
        return Synth.Clip("VacuumClang", data);
    }

    /// <summary>A bright little fanfare with a sparkle on top.</summary>
    static AudioClip FanfareSound()
    {
        var data = Synth.Buffer(1.6f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int k = 0; k < notes.Length; k++)
        {
            float at = k * 0.13f;
            float length = k == notes.Length - 1 ? 1.1f : 0.3f;
            Synth.Tone(data, at, length, notes[k], 0.2f, k == notes.Length - 1 ? 2.5f : 6f);
            Synth.Tone(data, at, length, notes[k] * 2f, 0.05f, 8f);
        }
        float[] sparkle = { 2093f, 2637f, 3136f, 2637f, 3520f };
        for (int k = 0; k < sparkle.Length; k++) Synth.Tone(data, 0.55f + k * 0.08f, 0.4f, sparkle[k], 0.05f, 9f);
        return Synth.Clip("VacuumFanfare", data);
    }
}
