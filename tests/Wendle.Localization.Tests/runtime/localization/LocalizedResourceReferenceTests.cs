/*
 * Covers the stored mapping from language identifiers to asset guids, and the loads that go
 * through it. A lookup by locale walks the preferred languages until it meets an entry with a
 * guid; GetResourceReference turns that entry into a reference, and Load or LoadAsync fetches the
 * asset behind it. Tests that load real text first add it to Content and call Write, then enter
 * the returned guids with SetGuid.
 */
using Engine;
using WendleLocalization;

namespace Wendle.Localization.Tests.Runtime.Localization;

public class LocalizedResourceReferenceTests : LocalizationTest
{
    /// <summary>
    /// The first language also serves as the identifier, so at least one is needed. The Locale
    /// constructor adds parents and English: Prefer("fr-CH") searches fr-CH, fr and en.
    /// </summary>
    static Locale Prefer(params string[] languages) => new(languages[0], languages.Select(l => new Language(l)));

    static LocalizedResourceReference Reference(params (string Language, string Guid)[] entries)
    {
        var reference = new LocalizedResourceReference();
        foreach (var (language, guid) in entries) reference.SetGuid(language, guid);
        return reference;
    }

    /// <summary>
    /// zh-Hans-CN searches zh-Hans-CN, zh-Hans and en, so an entry for plain zh is passed over and
    /// English is chosen. When neither the languages nor English have an entry, as with ja-JP
    /// against de and fr, the result is an invalid info and a null reference.
    /// </summary>
    [Theory]
    [InlineData(new[] { "en", "de" }, new[] { "fr-CH" }, "en")]
    [InlineData(new[] { "en", "zh-Hans" }, new[] { "zh-Hans-CN" }, "zh-Hans")]
    [InlineData(new[] { "en", "zh" }, new[] { "zh-Hans-CN" }, "en")]
    [InlineData(new[] { "en", "pt-BR", "pt" }, new[] { "pt-BR" }, "pt-BR")]
    [InlineData(new[] { "de", "fr" }, new[] { "ja-JP" }, null)]
    public void The_first_preferred_language_with_an_entry_is_chosen(string[] entries, string[] preferred, string? chosen)
    {
        // Guids derived from the path differ per entry, so the last assertion can tell which asset
        // was picked.
        var reference = Reference(entries.Select(e => (e, AssetIdentity.IdFromPath("Assets/" + e))).ToArray());

        var info = reference.GetInfo(Prefer(preferred));

        Assert.Equal(chosen, info.Identifier);
        Assert.Equal(chosen != null, info.IsValid);
        Assert.Equal(chosen == null ? null : AssetIdentity.IdFromPath("Assets/" + chosen), reference.GetResourceReference(Prefer(preferred))?.Guid);
    }

    /// <summary>
    /// Walking a locale passes over an entry with an empty guid, while asking for fr directly
    /// returns that entry, marked as invalid. A null or empty identifier gives an invalid info and
    /// does not throw.
    /// </summary>
    [Fact]
    public void An_entry_without_an_asset_is_skipped()
    {
        var reference = Reference(("fr", ""), ("en", "11111111111111111111111111111111"));
        Assert.Equal("en", reference.GetInfo(Prefer("fr-FR")).Identifier);
        Assert.Equal("fr", reference.GetInfo("fr").Identifier);
        Assert.False(reference.GetInfo("fr").IsValid);
        Assert.Null(reference.GetResourceReference("fr"));
        Assert.False(reference.GetInfo("").IsValid);
        Assert.False(reference.GetInfo((string?)null).IsValid);
    }

    /// <summary>
    /// Entries are paired by position: en with a, fr with b, en with c. The fourth identifier, de,
    /// has no guid and is dropped, and the second en replaces the first. The stored arrays
    /// themselves stay as read, with lengths 4 and 3.
    /// </summary>
    [Fact]
    public void Stored_lists_of_unequal_length_give_their_common_prefix_and_a_repeat_replaces()
    {
        var reference = JsonUtility.FromJson<LocalizedResourceReference>("""
            { "m_Identifiers": ["en", "fr", "en", "de"], "m_Guids": ["a0000000000000000000000000000000", "b0000000000000000000000000000000", "c0000000000000000000000000000000"] }
            """);

        Assert.Equal("c0000000000000000000000000000000", reference.GetInfo("en").Guid);
        Assert.Equal("b0000000000000000000000000000000", reference.GetInfo("fr").Guid);
        Assert.False(reference.GetInfo("de").IsValid);
        Assert.Equal(4, reference.Identifiers.Length);
        Assert.Equal(3, reference.Guids.Length);
    }

    /// <summary>
    /// The reference is kept per entry, so reaching en directly, by Language or by falling back
    /// from fr gives the same object. OnAfterDeserialize discards what was kept, and callers
    /// holding the old reference are not updated.
    /// </summary>
    [Fact]
    public void The_same_entry_gives_the_same_reference_until_the_asset_is_read_again()
    {
        var reference = Reference(("en", "11111111111111111111111111111111"));
        var first = reference.GetResourceReference("en");
        Assert.Same(first, reference.GetResourceReference(new Language("en")));
        Assert.Same(first, reference.GetResourceReference(Prefer("fr")));

        reference.OnAfterDeserialize();

        var rebuilt = reference.GetResourceReference("en");
        Assert.NotNull(rebuilt);
        Assert.NotSame(first, rebuilt);
    }

    /// <summary>
    /// Existing entries such as it are thrown away. The new ones can be found by identifier but
    /// stay invalid until they get a guid.
    /// </summary>
    [Fact]
    public void Reset_gives_one_empty_entry_per_default_language()
    {
        var reference = Reference(("it", "11111111111111111111111111111111"));
        reference.Reset();
        Assert.Equal(new[] { "de", "en", "fr", "ja", "ru", "zh-Hans", "zh-Hant", "es", "pt-BR" }, reference.Identifiers);
        Assert.All(reference.Guids, g => Assert.Equal("", g));
        Assert.False(reference.GetInfo("it").IsValid);
        Assert.Equal("en", reference.GetInfo("en").Identifier);
    }

    [Fact]
    public void Loads_choose_the_asset_of_the_locale_and_never_fall_back_after_choosing()
    {
        var en = Content.AddText("Voice/en", "english");
        var fr = Content.AddText("Voice/fr", "français");
        Content.Write();
        var texts = new LocalizedStringReference();
        texts.SetGuid("en", en);
        texts.SetGuid("fr", fr);
        texts.SetGuid("de", "0123456789abcdef0123456789abcdef"); // not in the map

        var french = texts.Load(Prefer("fr-CA"));
        Assert.True(french.isDone);
        Assert.Equal("français", french.asset?.Text);
        Assert.True(string.IsNullOrEmpty(french.error));

        // The entry for de has a guid and is therefore chosen, although its asset can't be found.
        // The failure is reported through error; the load does not go on to English.
        var german = texts.Load(Prefer("de-DE"));
        Assert.True(german.isDone);
        Assert.Null(german.asset);
        Assert.False(string.IsNullOrEmpty(german.error));
    }

    /// <summary>
    /// Without a locale argument, both LoadAsync and Guid follow Locale.Current. The host has to be
    /// stepped for the request to finish, here within a limit of 10.
    /// </summary>
    [Fact]
    public void An_asynchronous_load_finishes_in_a_later_frame()
    {
        var en = Content.AddText("Voice/en", "english");
        Content.Write();
        var table = new LocalizedStringReference();
        table.SetGuid("en", en);
        Locale.Current = new Locale("en-US");

        var request = table.LoadAsync();
        Assert.True(Host.StepUntil(() => request.isDone, 10));
        Assert.Equal("english", request.asset?.Text);
        Assert.Equal(en, table.Guid);
    }

    /// <summary>
    /// With nothing to load, the request is complete when it is returned, so a caller waiting on it
    /// never hangs.
    /// </summary>
    [Fact]
    public void Without_a_valid_entry_a_load_is_done_at_once_with_the_invalid_reference_error()
    {
        var request = new LocalizedMeshReference().Load(Prefer("en"));
        Assert.True(request.isDone);
        Assert.False(request.keepWaiting);
        Assert.Null(request.asset);
        Assert.Equal("Invalid resource reference: ", request.error);
    }

    /// <summary>
    /// The guid leads to an existing text asset, but the reference asks for a Mesh. The request
    /// still completes, and the mismatch shows as a null asset.
    /// </summary>
    [Fact]
    public void An_asset_of_another_type_gives_no_asset()
    {
        var en = Content.AddText("Voice/en", "english");
        Content.Write();
        var meshes = new LocalizedMeshReference();
        meshes.SetGuid("en", en);

        var request = meshes.Load("en");

        Assert.True(request.isDone);
        Assert.Null(request.asset);
        Assert.Equal(typeof(Mesh), meshes.GetResourceType());
    }
}
