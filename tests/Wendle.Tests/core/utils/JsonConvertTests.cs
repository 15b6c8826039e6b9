/*
 * Checks JsonConvert, the layer over System.Text.Json that turns objects into text and back,
 * together with the name converters behind its underscore settings. The converters are tested
 * first on bare strings, then through SerializeObject and DeserializeObject with a Settings value
 * picking the options. UnwrapDictionary is a separate writer with its own layout, escaping and
 * list of supported types, so its expected texts differ from those of the serializer. Its warnings
 * are read back through Logged, which stays empty until EnableLogging is set.
 */
using Engine;
using WendleUtils;
using Formatting = WendleUtils.JsonConvert.Formatting;
using Settings = WendleUtils.JsonConvert.Settings;

namespace Wendle.Tests.Core.Utils;

/// <summary>
/// Mixes properties with a public field, so the tests fail if fields are left out. The field is
/// declared second but written last in the expected texts, because properties come before fields.
/// </summary>
public class AppInfo
{
    public string AppId { get; set; } = "";
    public int BundleVersionCode;
    public string URLScheme { get; set; } = "";
    public Dictionary<string, object> Extras { get; set; } = new();
}

public class JsonConvertTests : WorldTest
{
    /// <summary>
    /// A capital after the first character gets an underscore in front and is lowered, with no
    /// grouping of acronyms: "URLScheme" gives "u_r_l_scheme". A digit starts no word, so "Item2D"
    /// becomes "item2_d" and "Version2" gains no underscore.
    /// </summary>
    [Theory]
    [InlineData("AppId", "app_id")]
    [InlineData("BundleVersionCode", "bundle_version_code")]
    [InlineData("URLScheme", "u_r_l_scheme")]
    [InlineData("Item2D", "item2_d")]
    [InlineData("ScreenAdjustedHeight", "screen_adjusted_height")]
    [InlineData("A", "a")]
    [InlineData("", "")]
    [InlineData("already_lower", "already_lower")]
    [InlineData("appID", "app_i_d")]
    [InlineData("Version2", "version2")]
    public void Every_inner_capital_starts_an_underscore_word(string name, string expected)
        => Assert.Equal(expected, name.PascalToUnderscoreCase());

    /// <summary>
    /// Empty words between, before or after underscores vanish, and only the first letter of a word
    /// changes. "iOS_build" therefore keeps its inner capitals and becomes "IOSBuild", which the
    /// opposite conversion would turn into "i_o_s_build".
    /// </summary>
    [Theory]
    [InlineData("app_id", "AppId")]
    [InlineData("app__id", "AppId")]
    [InlineData("_a_", "A")]
    [InlineData("x", "X")]
    [InlineData("", "")]
    [InlineData("bundle_version_code", "BundleVersionCode")]
    [InlineData("iOS_build", "IOSBuild")]
    public void Underscore_words_join_into_pascal_case(string name, string expected)
        => Assert.Equal(expected, name.UnderscoreWordsToPascalCase());

    /// <summary>
    /// The "BundleId" key inside Extras shows whether dictionary keys are converted along with
    /// member names.
    /// </summary>
    static AppInfo Sample() => new()
    {
        AppId = "dwellton",
        BundleVersionCode = 12,
        URLScheme = "dw",
        Extras = new Dictionary<string, object> { ["BundleId"] = "com.x" },
    };

    [Theory]
    [InlineData(Settings.ObjectToJson)]
    [InlineData(Settings.JsonToObject)]
    public void The_shared_settings_write_underscore_keys_for_members_and_dictionary_keys(Settings settings)
    {
        var text = JsonConvert.SerializeObject(Sample(), Formatting.None, settings);
        Assert.Equal("{\"app_id\":\"dwellton\",\"u_r_l_scheme\":\"dw\",\"extras\":{\"bundle_id\":\"com.x\"},\"bundle_version_code\":12}", text);
    }

    [Fact]
    public void Without_settings_keys_are_the_names_as_declared()
    {
        Assert.Equal("{\"AppId\":\"dwellton\",\"URLScheme\":\"dw\",\"Extras\":{\"BundleId\":\"com.x\"},\"BundleVersionCode\":12}",
            JsonConvert.SerializeObject(Sample()));
        // 7 is not a setting used elsewhere here; such a value must act like no settings instead
        // of throwing.
        Assert.Equal(JsonConvert.SerializeObject(Sample()), JsonConvert.SerializeObject(Sample(), Formatting.None, (Settings)7));
    }

    [Fact]
    public void Reading_matches_converted_names_then_ignoring_case_and_keeps_dictionary_keys()
    {
        // "BUNDLE_VERSION_CODE" differs from the converted name "bundle_version_code" in case
        // alone, so this row needs the case-insensitive match.
        var info = JsonConvert.DeserializeObject<AppInfo>(
            "{\"app_id\":\"a\",\"BUNDLE_VERSION_CODE\":3,\"u_r_l_scheme\":\"s\",\"extras\":{\"bundle_id\":\"x\"}}", Settings.JsonToObject)!;
        Assert.Equal("a", info.AppId);
        Assert.Equal(3, info.BundleVersionCode);
        Assert.Equal("s", info.URLScheme);
        Assert.Equal("x", info.Extras["bundle_id"]);

        // The round trip is not symmetric: writing turns "BundleId" into "bundle_id", and reading
        // leaves dictionary keys as they stand in the text. Code that looks entries up after
        // reading must use the underscore form.
        var written = JsonConvert.SerializeObject(new Dictionary<string, object> { ["BundleId"] = 1 }, Formatting.None, Settings.ObjectToJson);
        var read = JsonConvert.DeserializeObject<Dictionary<string, object>>(written, Settings.JsonToObject)!;
        Assert.Equal(new[] { "bundle_id" }, read.Keys);

        var plain = JsonConvert.DeserializeObject<AppInfo>("{\"AppId\":\"p\",\"bundleversioncode\":4}")!;
        Assert.Equal("p", plain.AppId);
        Assert.Equal(4, plain.BundleVersionCode);
    }

    [Fact]
    public void Values_read_into_objects_are_plain_values()
    {
        // Values typed as object must arrive as .NET values, not as JsonElement. 5 fits an int,
        // while 5000000000 is above int.MaxValue (2147483647) and is expected as a long.
        var map = JsonConvert.DeserializeObject<Dictionary<string, object>>(
            "{\"s\":\"t\",\"i\":5,\"big\":5000000000,\"d\":1.5,\"b\":true,\"n\":null,\"list\":[1,\"x\"],\"map\":{\"k\":false}}")!;
        Assert.Equal("t", map["s"]);
        Assert.Equal(5, map["i"]);
        Assert.Equal(5000000000L, map["big"]);
        Assert.Equal(1.5, map["d"]);
        Assert.Equal(true, map["b"]);
        Assert.Null(map["n"]);
        Assert.Equal(new List<object?> { 1, "x" }, map["list"]);
        // The cast throws unless the nested JSON object was itself read into a dictionary of the
        // same kind.
        Assert.Equal(false, ((Dictionary<string, object?>)map["map"])["k"]);
    }

    [Fact]
    public void Formatting_and_settings_objects()
    {
        var indented = JsonConvert.SerializeObject(Sample(), Formatting.Indented, Settings.ObjectToJson);
        // Carriage returns are removed so that the check holds with either line ending.
        Assert.Contains("\n  \"app_id\": \"dwellton\"", indented.Replace("\r", ""));
        Assert.DoesNotContain("\n", JsonConvert.SerializeObject(Sample(), Formatting.None));
        Assert.True(JsonConvert.MapFormatting(Formatting.Indented));
        Assert.False(JsonConvert.MapFormatting(Formatting.None));

        // None maps to null, meaning no options object. The other two have distinct objects, and
        // asking again returns the same instance, so a change to it would reach later callers.
        Assert.Null(JsonConvert.MapSettings(Settings.None));
        var write = JsonConvert.MapSettings(Settings.ObjectToJson);
        var read = JsonConvert.MapSettings(Settings.JsonToObject);
        Assert.NotNull(write);
        Assert.NotSame(write, read);
        Assert.Same(write, JsonConvert.MapSettings(Settings.ObjectToJson));
        Assert.IsType<UnderscoreLowerCasePropertyNameContractResolver>(write!.PropertyNamingPolicy);
    }

    /// <summary>
    /// The text stops after a colon. ThrowsAny also accepts subclasses of JsonException, so the
    /// test does not depend on the exact type thrown.
    /// </summary>
    [Fact]
    public void Errors_of_the_reader_reach_the_caller()
        => Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonConvert.DeserializeObject<AppInfo>("{\"app_id\":", Settings.JsonToObject));

    /// <summary>
    /// The opening brace brings a line break after it and the closing brace one before it, which
    /// leaves an empty line when there are no entries.
    /// </summary>
    [Fact]
    public void UnwrapDictionary_of_an_empty_dictionary()
        => Assert.Equal("{\n\n}", JsonConvert.UnwrapDictionary(new Dictionary<string, object>()));

    /// <summary>
    /// The array and the null sit between "off" and "inner", so the expected text also proves that
    /// skipped entries leave no stray comma or blank line. Booleans appear as True and False, the
    /// form bool.ToString gives.
    /// </summary>
    [Fact]
    public void UnwrapDictionary_writes_supported_values_in_order_and_skips_the_rest()
    {
        var dict = new Dictionary<string, object>
        {
            ["name"] = "Dwellton",
            ["count"] = 3,
            ["ratio"] = 0.25f,
            ["big"] = 1.5,
            ["on"] = true,
            ["off"] = false,
            ["skipped"] = new[] { 1, 2 },
            ["missing"] = null!,
            ["inner"] = new Dictionary<string, object> { ["k"] = "v" },
        };
        Assert.Equal("{\n\"name\": \"Dwellton\",\n\"count\": 3,\n\"ratio\": 0.25,\n\"big\": 1.5,\n\"on\": True,\n\"off\": False,\n\"inner\": {\n\"k\": \"v\"\n}\n}",
            JsonConvert.UnwrapDictionary(dict));
        // Two entries were skipped above, yet nothing is logged while EnableLogging is off.
        Assert.Empty(Logged);

        JsonConvert.EnableLogging = true;
        // A long is not among the supported types although an int is, so 7L is reported and
        // dropped. With logging on, the finished text is logged too.
        JsonConvert.UnwrapDictionary(new Dictionary<string, object> { ["id"] = 7L, ["ok"] = "yes" });
        Assert.Contains("JsonConvert: Unsupported value type.\nKey: id, Val: 7", Logged.Select(m => m.Text));
        Assert.Contains("{\n\"ok\": \"yes\"\n}", Logged.Select(m => m.Text));
    }

    [Fact]
    public void UnwrapDictionary_escapes_quotes_and_backslashes_but_leaves_plain_text()
    {
        var text = JsonConvert.UnwrapDictionary(new Dictionary<string, object> { ["say \"hi\""] = "C:\\dir", ["café"] = "naïve <b>" });
        Assert.Equal("{\n\"say \\\"hi\\\"\": \"C:\\\\dir\",\n\"café\": \"naïve <b>\"\n}", text);
    }
}
