using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>The kitchen's synthesized sounds.</summary>
public static class SandwichSounds
{
    public const int PlopCount = 10;

    public static string PathOf(string name) => $"Assets/Dwellton/Sounds/Rooms/Sandwich/{name}.wav";

    public static string PlopPath(int i) => PathOf("Plop" + i);

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        void Add(string name, Func<AudioClip> make) => c.Asset(PathOf(name), _ => make(), bundle: GameContentInfo.ResourceBundle);
        Add("Pickup", () => Synth.Pop("SandwichPickup", 1.35f));
        Add("Appear", () => Synth.Pop("SandwichAppear", 0.9f));
        Add("Squeeze", Squeeze);
        Add("Drip", Drip);
        Add("Shake", Shake);
        Add("Squash", Squash);
        Add("Swap", Swap);
        for (int i = 0; i < PlopCount; i++)
        {
            int k = i;
            c.Asset(PlopPath(k), _ => Plop(k), bundle: GameContentInfo.ResourceBundle);
        }
    }

    /// <summary>A soft wooden plop, a semitone higher per step.</summary>
    static AudioClip Plop(int step)
    {
        float pitch = MathF.Pow(2f, step / 12f);
        var data = Synth.Buffer(0.2f);
        Synth.Glide(data, 0f, 0.18f, 420f * pitch, 190f * pitch, 0.42f, 22f);
        Synth.Noise(data, 0f, 0.04f, 0.14f, 0.7f, 13 + step, 50f);
        return Synth.Clip("SandwichPlop" + step, data);
    }

    static AudioClip Squeeze()
    {
        var data = Synth.Buffer(0.32f);
        Synth.Noise(data, 0f, 0.28f, 0.32f, 0.88f, 21, 9f);
        Synth.Glide(data, 0.02f, 0.22f, 240f, 150f, 0.16f, 10f);
        Synth.Glide(data, 0.18f, 0.12f, 900f, 500f, 0.14f, 20f);
        return Synth.Clip("SandwichSqueeze", data);
    }

    static AudioClip Drip()
    {
        var data = Synth.Buffer(0.16f);
        Synth.Glide(data, 0f, 0.14f, 1400f, 600f, 0.3f, 24f);
        return Synth.Clip("SandwichDrip", data);
    }

    static AudioClip Shake()
    {
        var data = Synth.Buffer(0.36f);
        for (int i = 0; i < 4; i++) Synth.Noise(data, i * 0.08f, 0.07f, 0.28f, 0.15f, 31 + i, 45f);
        return Synth.Clip("SandwichShake", data);
    }

    static AudioClip Squash()
    {
        var data = Synth.Buffer(0.34f);
        Synth.Noise(data, 0f, 0.3f, 0.38f, 0.8f, 41, 11f);
        Synth.Glide(data, 0f, 0.25f, 200f, 70f, 0.3f, 9f);
        Synth.Glide(data, 0.05f, 0.1f, 700f, 300f, 0.12f, 25f);
        return Synth.Clip("SandwichSquash", data);
    }

    static AudioClip Swap()
    {
        var data = Synth.Buffer(0.4f);
        Synth.Glide(data, 0f, 0.15f, 500f, 800f, 0.22f, 14f);
        Synth.Glide(data, 0.16f, 0.2f, 700f, 1050f, 0.2f, 12f);
        return Synth.Clip("SandwichSwap", data);
    }
}
