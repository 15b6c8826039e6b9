/*
 * Registers the sandwich room's synthesized sounds in a content catalog, pairing each name with a
 * recipe for its clip and handing over PathOf, which turns the name into a .wav path.
 */
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;
using static Dwellton.Content.Rooms.CounterSounds;
using static Dwellton.Content.Sound.SoundRecipe;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>The kitchen's synthesized sounds.</summary>
public static class SandwichSounds
{
    /// <summary>
    /// Plops count from 0, so 10 declares Plop0 to Plop9, and PlopPath names a declared sound only
    /// for those steps.
    /// </summary>
    public const int PlopCount = 10;

    public static string PathOf(string name) => $"Assets/Dwellton/Sounds/Rooms/Sandwich/{name}.wav";

    public static string PlopPath(int i) => PathOf("Plop" + i);

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        SoundRecipe.Declare(c, PathOf,
            ("Pickup", () => Synth.Pop("SandwichPickup", 1.35f)),
            ("Appear", () => Synth.Pop("SandwichAppear", 0.9f)),
            ("Squeeze", () => Mix("SandwichSqueeze", 0.32f, Hiss(0f, 0.28f, 0.32f, 0.88f, 21, 9f), Glide(0.02f, 0.22f, 240f, 150f, 0.16f, 10f), Glide(0.18f, 0.12f, 900f, 500f, 0.14f, 20f))),
            ("Drip", () => Mix("SandwichDrip", 0.16f, Glide(0f, 0.14f, 1400f, 600f, 0.3f, 24f))),
            ("Shake", () => Shake("SandwichShake", 0.28f, 0.15f, 31)),
            ("Squash", () => Mix("SandwichSquash", 0.34f, Hiss(0f, 0.3f, 0.38f, 0.8f, 41, 11f), Glide(0f, 0.25f, 200f, 70f, 0.3f, 9f), Glide(0.05f, 0.1f, 700f, 300f, 0.12f, 25f))),
            ("Swap", () => Swap("SandwichSwap", 1f)));
        // Select gives each lambda its own i, so a recipe run later still builds the step that its
        // name says.
        SoundRecipe.Declare(c, PathOf, Enumerable.Range(0, PlopCount).Select(i => ("Plop" + i, (Func<AudioClip>)(() => Plop(i)))).ToArray());
    }

    /// <summary>A soft wooden plop, a semitone higher per step.</summary>
    static AudioClip Plop(int step)
    {
        // Step 9 gives 2^0.75, about 1.68, so the glide's 420 becomes about 706. Dividing by 12f
        // matters: integer division would leave steps 0 to 11 at one pitch.
        float pitch = MathF.Pow(2f, step / 12f);
        return Mix("SandwichPlop" + step, 0.2f, Glide(0f, 0.18f, 420f * pitch, 190f * pitch, 0.42f, 22f), Hiss(0f, 0.04f, 0.14f, 0.7f, 13 + step, 50f));
    }
}
