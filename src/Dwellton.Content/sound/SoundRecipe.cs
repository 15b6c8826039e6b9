using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Engine;

namespace Dwellton.Content.Sound;

/// <summary>
/// Sounds as short recipes: a few glides and hisses mixed into one clip, and a room's table of clips declared in
/// the resource bundle in one call.
/// </summary>
internal static class SoundRecipe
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

    /// <summary>Declares each clip at its path in the resource bundle, in the order given.</summary>
    public static void Declare(ContentCatalog c, params (string Path, Func<AudioClip> Make)[] sounds)
    {
        foreach (var (path, make) in sounds)
            c.Asset(path, _ => make(), bundle: GameContentInfo.ResourceBundle);
    }

    /// <summary>The same, each clip at <paramref name="pathOf"/> of its name.</summary>
    public static void Declare(ContentCatalog c, Func<string, string> pathOf, params (string Name, Func<AudioClip> Make)[] sounds)
    {
        foreach (var (name, make) in sounds)
            c.Asset(pathOf(name), _ => make(), bundle: GameContentInfo.ResourceBundle);
    }
}
