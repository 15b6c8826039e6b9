using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Playset;

/// <summary>The meadow's sounds, made at build time. The loops end in silence or wrap cleanly, so they repeat without a seam.</summary>
public static class MeadowSounds
{
    public const string DayTunePath = "Assets/Dwellton/Sounds/MeadowDayTune.wav";
    public const string CricketsPath = "Assets/Dwellton/Sounds/MeadowCrickets.wav";
    public const string CracklePath = "Assets/Dwellton/Sounds/MeadowCrackle.wav";
    public const string IgnitePath = "Assets/Dwellton/Sounds/MeadowIgnite.wav";
    public const string HissPath = "Assets/Dwellton/Sounds/MeadowHiss.wav";
    public const string PatterPath = "Assets/Dwellton/Sounds/MeadowPatter.wav";
    public const string PlipPath = "Assets/Dwellton/Sounds/MeadowPlip.wav";
    public const string WindPath = "Assets/Dwellton/Sounds/MeadowWind.wav";
    public const string CreakPath = "Assets/Dwellton/Sounds/MeadowCreak.wav";
    public const string SwitchPath = "Assets/Dwellton/Sounds/MeadowSwitch.wav";
    public const string ClackPath = "Assets/Dwellton/Sounds/MeadowClack.wav";
    public const string GulpPath = "Assets/Dwellton/Sounds/MeadowGulp.wav";
    public const string HumPath = "Assets/Dwellton/Sounds/MeadowHum.wav";
    public const string PipePopPath = "Assets/Dwellton/Sounds/MeadowPipePop.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(DayTunePath, _ => DayTune());
        c.Asset(CricketsPath, _ => Crickets());
        c.Asset(CracklePath, _ => Crackle());
        c.Asset(IgnitePath, _ => Ignite());
        c.Asset(HissPath, _ => Hiss());
        c.Asset(PatterPath, _ => Patter());
        c.Asset(PlipPath, _ => Plip());
        c.Asset(WindPath, _ => Wind());
        c.Asset(CreakPath, _ => Creak());
        c.Asset(SwitchPath, _ => Synth.Twinkle("MeadowSwitch"));
        c.Asset(ClackPath, _ => Synth.Click("MeadowClack"));
        c.Asset(GulpPath, _ => Gulp());
        c.Asset(HumPath, _ => Hum());
        c.Asset(PipePopPath, _ => Synth.Pop("MeadowPipePop", 0.7f));
    }

    /// <summary>A bouncy little tune in C major, eight beats at 120 per minute.</summary>
    static AudioClip DayTune()
    {
        var data = Synth.Buffer(4f);
        float[] melody = { 523.3f, 659.3f, 784f, 659.3f, 587.3f, 698.5f, 880f, 784f };
        float[] bass = { 130.8f, 196f, 174.6f, 196f };
        for (int i = 0; i < melody.Length; i++)
        {
            Synth.Tone(data, i * 0.5f, 0.45f, melody[i], 0.16f, 5f);
            Synth.Tone(data, i * 0.5f + 0.25f, 0.2f, melody[i] * 2f, 0.04f, 12f);
        }
        for (int i = 0; i < bass.Length; i++) Synth.Tone(data, i * 1f, 0.9f, bass[i], 0.14f, 3f);
        return Synth.Music("MeadowDayTune", data);
    }

    /// <summary>Crickets: quick high chirps in twos and threes with a soft hum of night under them.</summary>
    static AudioClip Crickets()
    {
        var data = Synth.Buffer(3f);
        float[] starts = { 0.1f, 0.16f, 0.22f, 0.9f, 0.96f, 1.55f, 1.61f, 1.67f, 2.3f, 2.36f };
        for (int i = 0; i < starts.Length; i++) Synth.Tone(data, starts[i], 0.045f, i % 3 == 0 ? 4200f : 4600f, 0.12f, 30f);
        Synth.Noise(data, 0f, 3f, 0.02f, 0.98f, 11, 0f);
        return Synth.Clip("MeadowCrickets", data);
    }

    /// <summary>A campfire: a low roar of noise with pops scattered through it.</summary>
    static AudioClip Crackle()
    {
        var data = Synth.Buffer(2f);
        Synth.Noise(data, 0f, 2f, 0.12f, 0.97f, 5, 0f);
        var random = new System.Random(9);
        for (int i = 0; i < 14; i++)
            Synth.Noise(data, (float)random.NextDouble() * 1.95f, 0.03f, 0.35f, 0.3f, 20 + i, 80f);
        return Synth.Clip("MeadowCrackle", data);
    }

    static AudioClip Ignite()
    {
        var data = Synth.Buffer(0.7f);
        Synth.Noise(data, 0f, 0.7f, 0.45f, 0.85f, 3, 4f);
        Synth.Glide(data, 0f, 0.5f, 180f, 420f, 0.15f, 5f);
        return Synth.Clip("MeadowIgnite", data);
    }

    static AudioClip Hiss()
    {
        var data = Synth.Buffer(0.8f);
        Synth.Noise(data, 0f, 0.8f, 0.4f, 0.2f, 4, 4f);
        return Synth.Clip("MeadowHiss", data);
    }

    static AudioClip Patter()
    {
        var data = Synth.Buffer(0.06f);
        Synth.Noise(data, 0f, 0.06f, 0.12f, 0.5f, 6, 60f);
        return Synth.Clip("MeadowPatter", data);
    }

    static AudioClip Plip()
    {
        var data = Synth.Buffer(0.12f);
        Synth.Glide(data, 0f, 0.12f, 900f, 1700f, 0.16f, 25f);
        return Synth.Clip("MeadowPlip", data);
    }

    /// <summary>A steady breeze; the pan's speed sets how loud it is.</summary>
    static AudioClip Wind()
    {
        var data = Synth.Buffer(2f);
        Synth.Noise(data, 0f, 2f, 0.5f, 0.96f, 8, 0f);
        return Synth.Clip("MeadowWind", data);
    }

    /// <summary>A wooden creak that repeats while the pinwheel turns.</summary>
    static AudioClip Creak()
    {
        var data = Synth.Buffer(0.8f);
        Synth.Glide(data, 0.05f, 0.3f, 310f, 250f, 0.12f, 3f);
        Synth.Glide(data, 0.45f, 0.25f, 280f, 330f, 0.1f, 3f);
        return Synth.Clip("MeadowCreak", data);
    }

    /// <summary>A paper rustle and a low gulp falling in pitch: the can swallowing.</summary>
    static AudioClip Gulp()
    {
        var data = Synth.Buffer(0.45f);
        Synth.Noise(data, 0f, 0.18f, 0.18f, 0.6f, 5, 14f);
        Synth.Glide(data, 0.08f, 0.3f, 320f, 120f, 0.35f, 7f);
        return Synth.Clip("MeadowGulp", data);
    }

    /// <summary>A soft putter for the tractor's engine: two low tones beating, a whole number of cycles long.</summary>
    static AudioClip Hum()
    {
        var data = Synth.Buffer(1f);
        Synth.Tone(data, 0f, 1f, 60f, 0.18f, 0f);
        Synth.Tone(data, 0f, 1f, 64f, 0.12f, 0f);
        Synth.Tone(data, 0f, 1f, 120f, 0.05f, 0f);
        return Synth.Clip("MeadowHum", data);
    }
}
