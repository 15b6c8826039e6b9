/*
 * Checks the rooms' texts at three stages: the authored JSON, the baked tables, and the signs in
 * open rooms. Entries parses one table in one language and supplies the expected texts for the
 * table tests and the ice cream test. The sign tests call UseLang first and then OpenRoom, which
 * loads the game's bundles, starts the scene and returns the sign's text mesh. The log handler
 * collects messages throughout, and tests that end with Complaints fail on any warning.
 */
using System.Globalization;
using Dwellton.Content.Rooms.Exercise;
using Dwellton.Content.Rooms.Garden;
using Dwellton.Content.Rooms.Puzzles;
using Dwellton.Content.Rooms.Vacuum;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Engine;
using Newtonsoft.Json.Linq;
using WendleLocalization;
using LocaleStandIn = Wendle.Native.Localization;

namespace Dwellton.Content.Tests.Strings;

/// <summary>The rooms' string tables as authored and as baked, and their signs in the player's language.</summary>
public sealed class RoomStringsTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly List<LogMessage> m_Logged = new();
    /// <summary>
    /// Filled by OpenRoom and unloaded in Dispose, so a test does not have to release its bundles.
    /// </summary>
    readonly List<AssetBundle> m_Bundles = new();
    readonly string m_Data = Path.Combine(Path.GetTempPath(), "dwellton-room-strings-tests", Guid.NewGuid().ToString("N"));

    public RoomStringsTests()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Application.StreamingAssetsPath = content;
        Application.PersistentDataPath = m_Data;
        Log.MessageLogged += m => { lock (m_Logged) m_Logged.Add(m); };
    }

    public void Dispose()
    {
        // The host goes first, so that no scene is still using the bundles' assets when they are
        // unloaded.
        m_Host.Dispose();
        foreach (var b in m_Bundles) b.Unload(true);
        try { Directory.Delete(m_Data, true); }
        catch (IOException) { }
    }

    string[] Complaints()
    {
        lock (m_Logged) return m_Logged.Where(m => m.Level >= LogLevel.Warning).Select(m => m.Text).ToArray();
    }

    static void UseLang(string lang)
    {
        // Every other variable reads as null, so only the given LANG decides the language,
        // whatever the test machine has set.
        LocaleStandIn.EnvironmentReader = name => name == "LANG" ? lang : null;
        LocaleStandIn.CultureReader = () => CultureInfo.InvariantCulture;
    }

    public static TheoryData<string> Tables() => new(RoomStrings.Tables);

    /// <summary>Each language's entries, key to (reference, values), failing on repeated or empty keys.</summary>
    static Dictionary<string, (string? Reference, string[] Values)> Entries(string table, string language)
    {
        // Keys compare ordinally, so two keys that differ only in case are separate entries.
        var entries = new Dictionary<string, (string?, string[])>(StringComparer.Ordinal);
        foreach (var entry in (JArray)JObject.Parse(RoomStrings.Json(table, language))["localizedStrings"]!)
        {
            var key = (string?)entry["key"];
            Assert.False(string.IsNullOrWhiteSpace(key), $"{table}/{language}: an entry without a key");
            // TryAdd refuses the second entry with the same key, where the indexer would silently
            // keep the later text and hide the repeat.
            Assert.True(entries.TryAdd(key!, ((string?)entry["reference"], entry["values"]!.Select(v => (string)v!).ToArray())), $"{table}/{language}: '{key}' twice");
        }
        return entries;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_language_has_every_key_of_the_table_with_one_text(string table)
    {
        var english = Entries(table, "en");
        Assert.NotEmpty(english);
        foreach (var language in AppStrings.Languages)
        {
            var entries = Entries(table, language);
            // Sorting makes the order of entries in the file irrelevant. With English keys A, B
            // and translated keys A, C the message reports B as missing and C as extra.
            Assert.True(english.Keys.Order().SequenceEqual(entries.Keys.Order()),
                $"{table}/{language}: missing [{string.Join(", ", english.Keys.Except(entries.Keys))}], extra [{string.Join(", ", entries.Keys.Except(english.Keys))}]");
            foreach (var (key, (reference, values)) in entries)
            {
                // Comparing with the trimmed text rejects outer spaces: " Gym" differs from "Gym"
                // and fails.
                Assert.True(values.Length == 1 && !string.IsNullOrWhiteSpace(values[0]) && values[0] == values[0].Trim(), $"{table}/{language}: '{key}' needs one text without outer spaces");
                // The reference is what a translator works from: the English text of the same key.
                Assert.Equal(english[key].Values[0], reference);
            }
        }
    }

    [Fact]
    public void The_baked_tables_answer_every_key_in_every_language_and_the_font_draws_every_text()
    {
        m_Host.Start(null);
        foreach (var table in RoomStrings.Tables)
        {
            var baked = BuiltInResources.Load<LocalizedStringReference>(RoomStrings.ResourceName(table));
            Assert.NotNull(baked);
            foreach (var language in AppStrings.Languages)
            {
                foreach (var (key, (_, values)) in Entries(table, language))
                {
                    // The language is passed explicitly, so the machine's locale plays no part. A
                    // silent fallback to English fails too wherever the translation differs from
                    // it.
                    Assert.Equal(values[0], baked!.GetString(key, "(missing)", new Language(language)));
                    // Walks runes and not chars, so a character stored as a surrogate pair is
                    // tested as one code point. The answer depends on the fonts installed where
                    // the test runs.
                    var missing = values[0].EnumerateRunes().Where(r => !Font.Default.CanDraw(r.Value)).Select(r => r.ToString()).ToArray();
                    Assert.True(missing.Length == 0, $"{table}/{language} '{key}': no installed font draws [{string.Join(" ", missing)}]");
                }
            }
        }
        Assert.Empty(Complaints());
    }

    /// <summary>
    /// Each row holds LANG, the room's scene, the path of the sign's text below a root object, and
    /// the expected text.
    /// </summary>
    public static TheoryData<string, string, string, string> Signs() => new()
    {
        { "ja_JP.UTF-8", PuzzleRoom.Path, "Sign/Text", "パズル" },
        { "de_DE.UTF-8", PuzzleRoom.Path, "Sign/Text", "Puzzles" },
        { "pt_BR.UTF-8", PuzzleRoom.Path, "Sign/Text", "Quebra-cabeças" },
        { "ja_JP.UTF-8", GardenRoom.Path, "Backyard/Sign/Text", "おにわ" },
        { "ru_RU.UTF-8", GymScene.Path, "Banner/Text", "Спортзал" },
        { "zh_TW.UTF-8", GymScene.Path, "Banner/Text", "健身房" },
        { "fr_FR.UTF-8", VacuumRoom.Path, "LivingRoom/Sign/Text", "Rangement" },
        // A language the game does not ship falls back to English.
        { "nl_NL.UTF-8", GymScene.Path, "Banner/Text", "Gym" },
    };

    [Theory]
    [MemberData(nameof(Signs))]
    public void A_room_sign_shows_its_text_in_the_players_language_and_stays_on_its_board(string lang, string scene, string sign, string expected)
    {
        // Has to come before the room opens, so that the sign finds the language in place when it
        // first sets its text.
        UseLang(lang);
        var text = OpenRoom(scene, sign);

        Assert.Equal(expected, text.Text);
        var localized = text.GetComponent<LocalizedTextMesh>()!;
        // The small allowance absorbs float rounding when a text has been shrunk to exactly the
        // board's width.
        Assert.True(text.TextRect.Width <= localized.MaxWidth + 1e-4f, $"'{text.Text}' is {text.TextRect.Width} wide on a board that holds {localized.MaxWidth}");
        // Board and text are whole on the screen.
        var camera = Camera.Main!;
        // The orthographic size is half the visible height. At 1280 by 720 the aspect is about
        // 1.78, so a size of 5 would show 5 units above and below the middle and about 8.9 to
        // either side.
        float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * camera.Aspect;
        var middle = camera.Transform.Position;
        // The text's parent is the board, so both go through the same bounds check.
        foreach (var part in new[] { text.SceneObject, text.Transform.Parent!.SceneObject })
        {
            var bounds = part.GetComponent<MeshRenderer>()!.Bounds;
            Assert.True(bounds.Min.X >= middle.X - halfWidth && bounds.Max.X <= middle.X + halfWidth && bounds.Min.Y >= middle.Y - halfHeight && bounds.Max.Y <= middle.Y + halfHeight,
                $"{part.Name} reaches out of the picture: {bounds.Min}..{bounds.Max}");
        }
        Assert.Empty(Complaints());
    }

    [Fact]
    public void A_sign_follows_a_change_of_language_while_the_room_is_open()
    {
        UseLang("en_US.UTF-8");
        var text = OpenRoom(PuzzleRoom.Path, "Sign/Text");
        Assert.Equal("Puzzles", text.Text);
        float englishSize = text.CharacterSize;

        // No frame is stepped after the assignment, so the sign must react to the change of locale
        // itself and not on a later update.
        Locale.Current = new Locale("pt-BR");
        Assert.Equal("Quebra-cabeças", text.Text);
        // The longer word is drawn smaller to stay on the board; back in English it is full size again.
        Assert.True(text.CharacterSize < englishSize);
        Locale.Current = new Locale("en-US");
        Assert.Equal("Puzzles", text.Text);
        // The comparison is exact, so the size has to return to its full value; scaling the
        // shrunken size back up could miss it by rounding.
        Assert.Equal(englishSize, text.CharacterSize);
    }

    /// <summary>
    /// Follows the tubs for 600 frames and compares each label with the authored French text. A
    /// label is checked only if the tub held the same config in the frame before, since a fresh
    /// filling may not be named yet.
    /// </summary>
    [Fact]
    public void Each_tub_names_its_own_flavour_and_a_new_tub_names_the_next()
    {
        UseLang("fr_FR.UTF-8");
        // The returned sign is not needed here; the call is made to open the room.
        OpenRoom(IceCreamPath, "Sign/Text");
        var french = Entries(RoomStrings.IceCream, "fr");
        var seen = new HashSet<string>();
        var before = new Dictionary<IcecreamBowl, IcecreamConfig>();
        for (int frame = 0; frame < 600; frame++)
        {
            m_Host.Step();
            // Built anew each frame, so a tub that vanishes or loses its config is forgotten and
            // counts as newly filled when it gets one again.
            var now = new Dictionary<IcecreamBowl, IcecreamConfig>();
            foreach (var tub in EngineObject.FindAll<IcecreamBowl>())
            {
                // A tub without a config has no flavour to compare and is skipped.
                if (tub.IcecreamConfig is not { } config) continue;
                now[tub] = config;
                // A tub filled late in a frame is named by the next.
                if (!before.TryGetValue(tub, out var last) || last != config) continue;
                var label = tub.Transform.Find("Picture/Label")!.SceneObject;
                // Cuts the prefix off the config object's name: FlavourMint would give Mint, which
                // is then looked up under the key "Flavour.Mint".
                var flavour = config.SceneObject.Name["Flavour".Length..];
                Assert.True(label.ActiveInHierarchy, $"the {flavour} tub shows no label");
                Assert.Equal(french["Flavour." + flavour].Values[0], label.GetComponent<TextMesh>()!.Text);
                seen.Add(flavour);
            }
            before = now;
            // A tub emptied by hand sinks and the next rises with a flavour of its own.
            if (frame == 240) foreach (var tub in EngineObject.FindAll<IcecreamBowl>()) tub.BallsLeft = 0;
        }
        // Guards against a run in which the checks above were hardly reached, and shows that
        // several different flavours came up.
        Assert.True(seen.Count >= 3, $"only [{string.Join(", ", seen)}] were seen");
    }

    static string IceCreamPath => Dwellton.Content.Rooms.PlaceholderRooms.PathOf(Dwellton.Content.Rooms.IceCream.ParlourScene.Floor);

    /// <summary>
    /// Opens a room from the game's bundles and returns the text mesh found at the given path. The
    /// bundles are loaded and the screen size is set before the scene starts, because the scene
    /// comes from them and the camera's aspect follows from the size.
    /// </summary>
    TextMesh OpenRoom(string scene, string sign)
    {
        foreach (var name in new[] { GameContentInfo.ResourceBundle, GameContentInfo.SceneBundle })
            m_Bundles.Add(AssetBundle.LoadFromFile(Path.Combine(Application.StreamingAssetsPath, name))!);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Start(scene);
        m_Host.Step(2);
        // Single throws unless exactly one root object has the path, so an absent or ambiguous
        // sign stops the test here.
        var root = SceneManager.ActiveScene.GetRootObjects().Single(o => o.Transform.Find(sign) != null);
        return root.Transform.Find(sign)!.SceneObject.GetComponent<TextMesh>()!;
    }
}
