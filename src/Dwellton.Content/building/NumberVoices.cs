using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;
using WendleLocalization;

namespace Dwellton.Content.Building;

/// <summary>
/// The car's voice saying the floor numbers in nine languages: each number sung as many notes as its word has
/// syllables, falling gently on the last. Japanese and Chinese say the number on their signs, which skip 4.
/// </summary>
public static class NumberVoices
{
    public static readonly string[] Languages = { "de", "en", "es", "fr", "ja", "pt-BR", "ru", "zh-Hans", "zh-Hant" };

    // Syllables of the words for 1 to 8, as the car says them.
    static readonly Dictionary<string, int[]> s_Syllables = new()
    {
        ["de"] = new[] { 1, 1, 1, 1, 1, 1, 2, 1 },      // eins zwei drei vier fünf sechs sieben acht
        ["en"] = new[] { 1, 1, 1, 1, 1, 1, 2, 1 },      // one two three four five six seven eight
        ["es"] = new[] { 2, 1, 1, 3, 2, 1, 2, 2 },      // uno dos tres cuatro cinco seis siete ocho
        ["fr"] = new[] { 1, 1, 1, 1, 1, 1, 1, 1 },      // un deux trois quatre cinq six sept huit
        ["ja"] = new[] { 2, 1, 1, 1, 1, 2, 2, 2 },      // ichi ni san yon go roku nana hachi
        ["pt-BR"] = new[] { 2, 2, 1, 3, 2, 2, 2, 2 },   // um dois três quatro cinco seis sete oito
        ["ru"] = new[] { 2, 1, 1, 3, 1, 1, 1, 3 },      // odin dva tri chetyre pyat' shest' sem' vosem'
        ["zh-Hans"] = new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, // yi er san si wu liu qi ba
        ["zh-Hant"] = new[] { 1, 1, 1, 1, 1, 1, 1, 1 },
    };

    static readonly float[] s_Pitch = { 392f, 440f, 349f, 415f, 523f, 370f, 330f, 466f, 494f };

    static bool SkipsFour(string language) => FloorNumberUpdater.UsesSuperstitionNumbers(language);

    /// <summary>The number the car says at an upper floor: the floor, or for a sign set without 4 the number on its sign.</summary>
    public static int SpokenNumber(string language, int floor) => SkipsFour(language) && floor >= 4 ? floor + 1 : floor;

    public static string ClipPath(string language, int number) => $"Assets/Dwellton/Sounds/Building/Numbers/{language}/Number{number}.wav";

    public static string ReferencePath(int floor) => $"Assets/Dwellton/Sounds/Building/Numbers/Floor{floor}.asset";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        var bundle = Shell.GameContentInfo.ResourceBundle;
        for (int floor = 1; floor < BuildingArt.FloorCount; floor++)
        {
            var clips = new Dictionary<string, AssetDeclaration>();
            for (int l = 0; l < Languages.Length; l++)
            {
                string language = Languages[l];
                int f = floor, li = l;
                int number = SpokenNumber(language, f);
                clips[language] = c.Asset(ClipPath(language, number), _ => Say(language, s_Pitch[li], number), bundle: bundle);
            }
            c.Option<LocalizedAudioClipReference>(ReferencePath(floor), reference =>
            {
                foreach (var (language, clip) in clips) reference.SetGuid(language, clip.Id);
            }, bundle: bundle);
        }
    }

    static AudioClip Say(string language, float pitch, int number)
    {
        int syllables = s_Syllables[language][number - 1];
        float beat = 0.17f, length = syllables * beat + 0.3f;
        var data = Synth.Buffer(length);
        for (int s = 0; s < syllables; s++)
        {
            bool last = s == syllables - 1;
            // A bright rise on the number's first syllable, a gentle fall on its last.
            float hz = pitch * (s == 0 ? 1.125f : 1f) * (last && syllables > 1 ? 0.89f : 1f);
            float start = s * beat, dur = last ? beat + 0.25f : beat * 0.9f;
            Synth.Glide(data, start, dur, hz * 0.95f, last ? hz * 0.97f : hz, 0.17f, last ? 3.5f : 7f);
            Synth.Glide(data, start, dur, hz * 1.9f, hz * 2f, 0.05f, last ? 4.5f : 9f);
            Synth.Glide(data, start, dur, hz * 2.85f, hz * 3f, 0.02f, 10f);
            Synth.Noise(data, start, 0.025f, 0.018f, 0.6f, number * 11 + s, 70f);
        }
        return Synth.Clip($"Number{number}.{language}", data);
    }
}
