/*
 * Checks the resource map, which finds a record by asset path or by identifier, and
 * ResourceReference, which holds an identifier and asks the map for the rest. Tests install
 * records with UseResourceMap before they touch ResourceMap.Instance or the static getters, which
 * answer from the same map. Two outcomes are kept apart: an unknown key reads as null or as a
 * record with null fields, while a missing or inconsistent map throws. The scene and submodule
 * maps appear only where the editor mode is refused.
 */
using Engine;
using WendleCore.Resources;

namespace Wendle.Runtime.Tests.Runtime.Resources;

public sealed class ResourceMapTests : RuntimeTest
{
    const string FadeGuid = "e351f7bdd660e4972aca465aecbb0b37";
    const string FadePath = "Assets/Wendle/App/Templates/FadeTransition.prefab";

    /// <summary>
    /// Fade has a resource path and no bundle, Room has a bundle and no resource path. Each access
    /// builds a new record, so identity has to be checked against map.Values and not against these
    /// properties.
    /// </summary>
    static ResourceMapValue Fade => new(FadePath, FadeGuid, "", "Wendle/FadeTransition");
    static ResourceMapValue Room => new("Assets/Dwellton/Rooms/Gym.prefab", "0123456789abcdef0123456789abcdef", "rooms", "");

    [Fact]
    public void Paths_and_identifiers_share_one_index()
    {
        UseResourceMap(Fade, Room);
        var map = ResourceMap.Instance;

        Assert.Same(map.Values[0], map.ValueForGuid(FadeGuid));
        // The method names do not limit the key: ValueForGuid also takes a path and
        // ValueForAssetPath also takes an identifier.
        Assert.Same(map.Values[0], map.ValueForGuid(FadePath));
        Assert.Same(map.Values[1], map.ValueForAssetPath(Room.Guid));
        Assert.True(map.HasValueForAssetPath(FadePath));
        Assert.True(ResourceMap.Contains(FadeGuid));

        Assert.Equal("Wendle/FadeTransition", ResourceMap.GetResourcePath(FadeGuid));
        // An empty string means that the record exists but has no bundle. For an unknown key the
        // same call gives null, so callers must tell the two apart.
        Assert.Equal("", ResourceMap.GetAssetBundleName(FadeGuid));
        Assert.Equal("rooms", ResourceMap.GetAssetBundleName(Room.Guid));
        Assert.Equal(FadePath, ResourceMap.GetAssetPath(FadeGuid));
        Assert.Equal(FadeGuid, ResourceMap.GetResourceReference(FadePath)!.Guid);

        var reference = new ResourceReference { Guid = Room.Guid! };
        Assert.Equal("rooms", reference.AssetBundleName);
        Assert.Equal(Room.AssetPath, reference.AssetPath);
        Assert.Equal("", reference.ResourcePath);
    }

    [Theory]
    [InlineData("ffffffffffffffffffffffffffffffff")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_keys_read_as_none(string? key)
    {
        UseResourceMap(Fade);
        var map = ResourceMap.Instance;

        Assert.False(ResourceMap.Contains(key));
        Assert.Null(ResourceMap.GetAssetBundleName(key));
        Assert.Null(ResourceMap.GetAssetPath(key));
        Assert.Null(ResourceMap.GetResourcePath(key));
        Assert.Null(ResourceMap.GetResourceReference(key));
        Assert.False(map.HasValueForGuid(key));
        // The result is a record with null fields and not null itself, so its members can be read
        // without a check.
        var empty = map.ValueForGuid(key);
        Assert.Null(empty.Guid);
        Assert.Null(empty.AssetPath);
        Assert.Null(empty.AssetBundleName);
        Assert.Null(empty.ResourcePath);
    }

    /// <summary>
    /// Records are counted from 0, and the message blames the later one and names the earlier one
    /// as the owner of the key. A null asset path is reported as empty.
    /// </summary>
    public static TheoryData<ResourceMapValue[], string> BrokenMaps => new()
    {
        { new[] { Fade, new ResourceMapValue("Assets/Other.prefab", FadeGuid, "", "x") }, $"the identifier \"{FadeGuid}\" of record 1 is already used by record 0" },
        { new[] { Fade, new ResourceMapValue(FadePath, "11111111111111111111111111111111", "", "x") }, $"the asset path \"{FadePath}\" of record 1 is already used by record 0" },
        // A path that equals another record's identifier collides too: both live in one key space.
        { new[] { Fade, new ResourceMapValue(FadeGuid, "22222222222222222222222222222222", "", "x") }, $"the asset path \"{FadeGuid}\" of record 1 is already used by record 0" },
        { new[] { Fade, new ResourceMapValue("Assets/Other.prefab", "", "", "x") }, "record 1 has an empty identifier" },
        { new[] { new ResourceMapValue(null, FadeGuid, "", "x") }, "record 0 has an empty asset path" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_repeated_or_empty_key_makes_the_map_unusable(ResourceMapValue[] values, string detail)
    {
        // Installing the bad records does not throw; the check runs when the map is first read. A
        // single bad record makes all lookups fail, even for keys that are sound, and a later
        // lookup throws again.
        UseResourceMap(values);

        var ex = Assert.Throws<InvalidOperationException>(() => ResourceMap.Instance);
        Assert.Equal($"The resource map is unusable: {detail}.", ex.Message);
        Assert.Contains($"[ResourceMap] The map is unusable: {detail}.", ErrorLines());
        Assert.Throws<InvalidOperationException>(() => ResourceMap.GetAssetPath(FadeGuid));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_map_or_one_of_another_type_fails_every_lookup(bool otherType)
    {
        // An object of another type under the right name counts as no map at all. In the other
        // case nothing is installed.
        if (otherType) AddBuiltIn(ResourceMap.ResourceName, new TextAsset("{}"));

        Assert.Equal("Could not load resource map.", Assert.Throws<InvalidOperationException>(() => ResourceMap.Instance).Message);
        Assert.Equal("Could not load resource map.", Assert.Throws<InvalidOperationException>(() => ResourceMap.GetAssetPath(FadeGuid)).Message);
    }

    /// <summary>
    /// The folder name needs a slash on both sides. "Assets/Wendle/Resources" lacks the one after
    /// it, "Resources/Fade.prefab" lacks the one before it, and "MyResources" only ends in the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("Assets/Wendle/_Resources_/Fade.prefab", true, false)]
    [InlineData("Assets/Wendle/Resources/Fade.prefab", false, true)]
    [InlineData("Assets/Wendle/Resources", false, false)]
    [InlineData("Resources/Fade.prefab", false, false)]
    [InlineData("Assets/MyResources/Fade.prefab", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Resource_folders_are_whole_path_components(string? path, bool custom, bool kerno)
    {
        Assert.Equal(custom, ResourceMap.IsCustomResourcePath(path));
        Assert.Equal(kerno, ResourceMap.IsKernoResourcePath(path));
        Assert.Equal(custom || kerno, ResourceMap.IsResourcePath(path));
    }

    [Fact]
    public void The_maps_are_read_only_in_the_app()
    {
        Assert.Equal(ResourceMapMode.Player, ResourceMap.Mode);
        Assert.Throws<InvalidOperationException>(() => ResourceMap.Mode = ResourceMapMode.Editor);
        Assert.Throws<InvalidOperationException>(() => WendleCore.Scenes.SceneMap.Mode = WendleCore.Scenes.SceneMapMode.Editor);
        Assert.Throws<InvalidOperationException>(() => WendleCore.Submodules.SubmoduleMap.Mode = WendleCore.Submodules.SubmoduleMapMode.Editor);
        // A missing map throws the same exception type, so one is installed to make sure that the
        // editor adaptor itself is what refuses the call.
        UseResourceMap(Fade);
        Assert.Throws<InvalidOperationException>(() => ResourceMapEditorAdaptor.GetAssetPath(FadeGuid));
        Assert.Throws<InvalidOperationException>(() => WendleCore.Scenes.SceneMapEditorAdaptor.GetAssetPath(FadeGuid));
        Assert.Throws<InvalidOperationException>(() => WendleCore.Submodules.SubmoduleMapEditorAdaptor.GetSubmoduleType("Assets"));
    }

    [Fact]
    public void A_reference_stores_only_its_identifier()
    {
        var reference = new ResourceReference();
        Assert.Equal("", reference.Guid);
        reference.Guid = FadeGuid;
        Assert.Equal(FadeGuid, reference.Guid);
        // Null is stored as an empty string, so Guid does not read as null, and an empty
        // identifier is looked up as an unknown key.
        reference.Guid = null!;
        Assert.Equal("", reference.Guid);
    }
}
