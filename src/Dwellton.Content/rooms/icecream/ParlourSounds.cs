using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms.IceCream;

/// <summary>The ice-cream room's synthesized sounds.</summary>
public static class ParlourSounds
{
    public static string PathOf(string name) => $"Assets/Dwellton/Sounds/Rooms/IceCream/{name}.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        void Add(string name, Func<AudioClip> make) => c.Asset(PathOf(name), _ => make(), bundle: GameContentInfo.ResourceBundle);
        Add("Pickup", () => Synth.Pop("ParlourPickup", 1.3f));
        Add("ConePop", () => Synth.Pop("ParlourConePop", 0.8f));
        Add("Plop", Plop);
        Add("Scrape", Scrape);
        Add("Slide", Slide);
        Add("Pour", Pour);
        Add("Shake", Shake);
        Add("Burst", Burst);
        Add("Swap", Swap);
    }

    static AudioClip Plop()
    {
        var data = Synth.Buffer(0.22f);
        Synth.Glide(data, 0f, 0.2f, 380f, 160f, 0.45f, 18f);
        Synth.Noise(data, 0f, 0.05f, 0.12f, 0.85f, 51, 40f);
        return Synth.Clip("ParlourPlop", data);
    }

    static AudioClip Scrape()
    {
        var data = Synth.Buffer(0.4f);
        Synth.Noise(data, 0f, 0.38f, 0.28f, 0.55f, 61, 6f);
        Synth.Glide(data, 0f, 0.3f, 300f, 520f, 0.08f, 8f);
        return Synth.Clip("ParlourScrape", data);
    }

    static AudioClip Slide()
    {
        var data = Synth.Buffer(0.6f);
        Synth.Noise(data, 0f, 0.55f, 0.2f, 0.9f, 71, 4f);
        Synth.Glide(data, 0f, 0.5f, 140f, 260f, 0.16f, 5f);
        return Synth.Clip("ParlourSlide", data);
    }

    static AudioClip Pour()
    {
        var data = Synth.Buffer(0.35f);
        Synth.Glide(data, 0f, 0.12f, 900f, 1300f, 0.18f, 16f);
        Synth.Glide(data, 0.1f, 0.2f, 700f, 420f, 0.2f, 12f);
        Synth.Noise(data, 0f, 0.3f, 0.1f, 0.92f, 81, 9f);
        return Synth.Clip("ParlourPour", data);
    }

    static AudioClip Shake()
    {
        var data = Synth.Buffer(0.36f);
        for (int i = 0; i < 4; i++) Synth.Noise(data, i * 0.08f, 0.07f, 0.26f, 0.12f, 91 + i, 45f);
        return Synth.Clip("ParlourShake", data);
    }

    static AudioClip Burst()
    {
        var data = Synth.Buffer(0.6f);
        Synth.Noise(data, 0f, 0.5f, 0.45f, 0.7f, 101, 7f);
        Synth.Glide(data, 0f, 0.4f, 500f, 90f, 0.3f, 7f);
        for (int i = 0; i < 5; i++) Synth.Glide(data, 0.05f + i * 0.07f, 0.1f, 600f + i * 180f, 900f + i * 200f, 0.1f, 25f);
        return Synth.Clip("ParlourBurst", data);
    }

    static AudioClip Swap()
    {
        var data = Synth.Buffer(0.4f);
        Synth.Glide(data, 0f, 0.15f, 520f, 820f, 0.22f, 14f);
        Synth.Glide(data, 0.16f, 0.2f, 740f, 1100f, 0.2f, 12f);
        return Synth.Clip("ParlourSwap", data);
    }
}
