/*
 * Gives the garden's sounds their asset paths and registers a recipe for each one with the content
 * catalog. Short effects are mixed in place from noise bursts and pitch glides, while the growth
 * shimmer and the sun's two chimes are written tone by tone into a buffer that is then turned into
 * a clip. The recipes are passed as delegates, so declaring them synthesizes nothing yet.
 */
using Dwellton.Content.Build;
using Dwellton.Content.Shell;
using Dwellton.Content.Sound;
using Engine;
using static Dwellton.Content.Sound.SoundRecipe;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>The garden's synthesized sounds.</summary>
public static class GardenSounds
{
    /// <summary>
    /// Each path below is also the key its recipe is declared under, so a new sound needs both a
    /// constant and an entry in Declare.
    /// </summary>
    const string Folder = "Assets/Dwellton/Sounds/Garden/";
    public const string Grow = Folder + "Grow.wav";
    public const string FruitPop = Folder + "FruitPop.wav";
    public const string Hide = Folder + "Hide.wav";
    public const string Rustle = Folder + "Rustle.wav";
    public const string SeedArc = Folder + "SeedArc.wav";
    public const string SeedThud = Folder + "SeedThud.wav";
    public const string Ripple = Folder + "Ripple.wav";
    public const string SunOn = Folder + "SunOn.wav";
    public const string SunOff = Folder + "SunOff.wav";
    public const string Spray = Folder + "Spray.wav";
    public const string Splash = Folder + "Splash.wav";
    public const string Flutter = Folder + "Flutter.wav";

    /// <summary>
    /// Layers are timed to fit the length given to Mix. In SeedArc the second glide starts at 0.3,
    /// just where the first ends, and at the same 1300, so the pitch rises and falls without a
    /// jump. Ripple's four drops start 0.06 apart, each lower than the last, and end by 0.30 of its
    /// 0.35 seconds.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c) => SoundRecipe.Declare(c,
        (Grow, GrowShimmer),
        (FruitPop, () => Synth.Pop("GardenFruitPop", 1.3f)),
        (Hide, () => Mix("GardenHide", 0.5f, Hiss(0f, 0.48f, 0.35f, 0.8f, 21, 6f), Glide(0f, 0.45f, 600f, 160f, 0.12f, 6f))),
        (Rustle, () => Mix("GardenRustle", 0.3f, Hiss(0f, 0.3f, 0.35f, 0.55f, 5, 10f))),
        (SeedArc, () => Mix("GardenSeedArc", 0.6f, Glide(0f, 0.3f, 700f, 1300f, 0.12f, 2f), Glide(0.3f, 0.3f, 1300f, 600f, 0.1f, 4f))),
        (SeedThud, () => Mix("GardenSeedThud", 0.2f, Glide(0f, 0.18f, 180f, 90f, 0.5f, 20f), Hiss(0f, 0.06f, 0.2f, 0.85f, 4, 40f))),
        (Ripple, () => Mix("GardenRipple", 0.35f, Enumerable.Range(0, 4).Select(k => Glide(k * 0.06f, 0.12f, 220f - k * 25f, 140f - k * 15f, 0.22f, 18f)).ToArray())),
        (SunOn, () => Chime("GardenSunOn", rising: true)),
        (SunOff, () => Chime("GardenSunOff", rising: false)),
        (Spray, () => Mix("GardenSpray", 0.12f, Hiss(0f, 0.12f, 0.18f, 0.2f, 9, 22f))),
        (Splash, () => Mix("GardenSplash", 0.15f, Hiss(0f, 0.14f, 0.22f, 0.35f, 13, 30f), Glide(0f, 0.1f, 900f, 1500f, 0.06f, 30f))),
        (Flutter, () => Mix("GardenFlutter", 0.3f, Enumerable.Range(0, 5).Select(k => Hiss(k * 0.05f, 0.04f, 0.18f, 0.6f, 30 + k, 50f)).ToArray())));

    /// <summary>About three seconds of a rising shimmer, so scrubbing it follows the plant's growth.</summary>
    static AudioClip GrowShimmer()
    {
        var data = Synth.Buffer(3f);
        float[] notes = { 392f, 440f, 523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f, 1174.66f, 1318.5f, 1568f, 1760f };
        for (int n = 0; n < notes.Length; n++)
        {
            // Twelve notes at this spacing start between 0 and 2.64 seconds, which spreads the
            // climb over the whole buffer.
            float at = n * 0.24f;
            Synth.Tone(data, at, 0.5f, notes[n], 0.1f, 6f);
            // A quieter echo one octave up, slightly late, gives each note its sparkle.
            Synth.Tone(data, at + 0.06f, 0.3f, notes[n] * 2f, 0.035f, 10f);
        }
        // A faint glide under all the notes keeps the pitch rising between them too.
        Synth.Glide(data, 0f, 3f, 200f, 420f, 0.04f, 0.3f);
        return Synth.Clip("GardenGrow", data);
    }

    static AudioClip Chime(string name, bool rising)
    {
        var data = Synth.Buffer(0.9f);
        float[] notes = rising ? new[] { 523.25f, 659.25f, 783.99f, 1046.5f } : new[] { 1046.5f, 783.99f, 659.25f, 523.25f };
        // Each note starts 0.09 later and is 0.09 shorter, so all end together at 0.7 seconds,
        // inside the 0.9 second buffer. A fifth note would still fit; from the eighth on the
        // length would drop below 0.1.
        for (int n = 0; n < notes.Length; n++) Synth.Tone(data, n * 0.09f, 0.7f - n * 0.09f, notes[n], 0.14f, 5f);
        return Synth.Clip(name, data);
    }
}
