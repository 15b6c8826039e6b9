using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;

namespace Dwellton.Content.Rooms;

/// <summary>
/// The counter rooms' sounds as short recipes: each a few glides and hisses mixed into one clip, declared under the
/// room's folder. The shaker and the bottle swap sound alike in both rooms but for their pitch and grain.
/// </summary>
internal static class CounterSounds
{
    /// <summary>One layer of a recipe: a sine glide, or (with a seed) low-passed noise whose "to" is its smoothing.</summary>
    public readonly record struct Layer(float Start, float Length, float From, float To, float Volume, float Decay, int Seed = -1);

    public static Layer Glide(float start, float length, float fromHz, float toHz, float volume, float decay) => new(start, length, fromHz, toHz, volume, decay);

    public static Layer Hiss(float start, float length, float volume, float smoothing, int seed, float decay) => new(start, length, 0f, smoothing, volume, decay, seed);

    public static AudioClip Mix(string name, float seconds, params Layer[] layers)
    {
        var data = Synth.Buffer(seconds);
        foreach (var l in layers)
        {
            if (l.Seed >= 0) Synth.Noise(data, l.Start, l.Length, l.Volume, l.To, l.Seed, l.Decay);
            else Synth.Glide(data, l.Start, l.Length, l.From, l.To, l.Volume, l.Decay);
        }
        return Synth.Clip(name, data);
    }

    /// <summary>Four quick rattles of grains.</summary>
    public static AudioClip Shake(string name, float volume, float smoothing, int seed)
        => Mix(name, 0.36f, Enumerable.Range(0, 4).Select(i => Hiss(i * 0.08f, 0.07f, volume, smoothing, seed + i, 45f)).ToArray());

    /// <summary>Two rising notes: one bottle goes, the next comes.</summary>
    public static AudioClip Swap(string name, float pitch)
        => Mix(name, 0.4f, Glide(0f, 0.15f, 500f * pitch, 800f * pitch, 0.22f, 14f), Glide(0.16f, 0.2f, 700f * pitch, 1050f * pitch, 0.2f, 12f));

    public static void Declare(ContentCatalog c, Func<string, string> pathOf, params (string Name, Func<AudioClip> Make)[] sounds)
    {
        foreach (var (name, make) in sounds)
            c.Asset(pathOf(name), _ => make(), bundle: GameContentInfo.ResourceBundle);
    }
}
