using Dwellton.Content.Sound;
using Engine;
using static Dwellton.Content.Sound.SoundRecipe;

namespace Dwellton.Content.Rooms;

/// <summary>
/// The recipes both counter rooms use: the shaker and the bottle swap sound alike in both but for their pitch and
/// grain.
/// </summary>
internal static class CounterSounds
{
    /// <summary>Four quick rattles of grains.</summary>
    public static AudioClip Shake(string name, float volume, float smoothing, int seed)
        => Mix(name, 0.36f, Enumerable.Range(0, 4).Select(i => Hiss(i * 0.08f, 0.07f, volume, smoothing, seed + i, 45f)).ToArray());

    /// <summary>Two rising notes: one bottle goes, the next comes.</summary>
    public static AudioClip Swap(string name, float pitch)
        => Mix(name, 0.4f, Glide(0f, 0.15f, 500f * pitch, 800f * pitch, 0.22f, 14f), Glide(0.16f, 0.2f, 700f * pitch, 1050f * pitch, 0.2f, 12f));
}
