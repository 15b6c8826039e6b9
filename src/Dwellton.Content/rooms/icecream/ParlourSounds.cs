/*
 * Synthesizes a room's short sounds and registers them with the content catalog. Declare hands
 * SoundRecipe a list of names with recipes, plus PathOf, which turns a name into an asset path.
 * Each recipe is a lambda, so building the list synthesizes nothing.
 */
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using static Dwellton.Content.Rooms.CounterSounds;
using static Dwellton.Content.Sound.SoundRecipe;

namespace Dwellton.Content.Rooms.IceCream;

/// <summary>The ice-cream room's synthesized sounds.</summary>
public static class ParlourSounds
{
    /// <summary>
    /// The name isn't checked, so it has to match one in Declare exactly.
    /// </summary>
    public static string PathOf(string name) => $"Assets/Dwellton/Sounds/Rooms/IceCream/{name}.wav";

    /// <summary>
    /// Burst adds five overlapping glides to its two base layers: i from 0 to 4 moves the first
    /// argument from 0.05 to 0.33.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c) => SoundRecipe.Declare(c, PathOf,
        ("Pickup", () => Synth.Pop("ParlourPickup", 1.3f)),
        ("ConePop", () => Synth.Pop("ParlourConePop", 0.8f)),
        ("Plop", () => Mix("ParlourPlop", 0.22f, Glide(0f, 0.2f, 380f, 160f, 0.45f, 18f), Hiss(0f, 0.05f, 0.12f, 0.85f, 51, 40f))),
        ("Scrape", () => Mix("ParlourScrape", 0.4f, Hiss(0f, 0.38f, 0.28f, 0.55f, 61, 6f), Glide(0f, 0.3f, 300f, 520f, 0.08f, 8f))),
        ("Slide", () => Mix("ParlourSlide", 0.6f, Hiss(0f, 0.55f, 0.2f, 0.9f, 71, 4f), Glide(0f, 0.5f, 140f, 260f, 0.16f, 5f))),
        ("Pour", () => Mix("ParlourPour", 0.35f, Glide(0f, 0.12f, 900f, 1300f, 0.18f, 16f), Glide(0.1f, 0.2f, 700f, 420f, 0.2f, 12f), Hiss(0f, 0.3f, 0.1f, 0.92f, 81, 9f))),
        ("Shake", () => Shake("ParlourShake", 0.26f, 0.12f, 91)),
        ("Burst", () => Mix("ParlourBurst", 0.6f, new[] { Hiss(0f, 0.5f, 0.45f, 0.7f, 101, 7f), Glide(0f, 0.4f, 500f, 90f, 0.3f, 7f) }
            .Concat(Enumerable.Range(0, 5).Select(i => Glide(0.05f + i * 0.07f, 0.1f, 600f + i * 180f, 900f + i * 200f, 0.1f, 25f))).ToArray())),
        ("Swap", () => Swap("ParlourSwap", 1.04f)));
}
