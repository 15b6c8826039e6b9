/*
 * Covers the scene map: turning asset paths into scene paths, resolving a SceneReference through
 * its record, and the results for unknown, missing and repeated entries. A test that resolves
 * references installs its own map with UseSceneMap first; the test of the missing map leaves that
 * call out.
 */
using Engine;
using WendleCore.Scenes;

namespace Wendle.Runtime.Tests.Runtime.Resources;

/// <summary>
/// Carries a SceneReference through the JSON round trip below.
/// </summary>
public sealed class SceneDoor : Behaviour
{
    public SceneReference Target;
}

public sealed class SceneMapTests : RuntimeTest
{
    const string BuildingGuid = "aa11aa11aa11aa11aa11aa11aa11aa11";
    const string BuildingPath = "Assets/Dwellton/Scenes/Building.scene";

    /// <summary>
    /// Only the last extension goes, and only a dot after the last slash counts:
    /// "Dwellton.v2/Scenes/Building" keeps its ".v2" and "Building.scene.bak" loses just ".bak".
    /// </summary>
    [Theory]
    [InlineData("Assets/Dwellton/Scenes/Building.scene", "Dwellton/Scenes/Building")]
    [InlineData("Assets/Dwellton/Scenes/Building", "Dwellton/Scenes/Building")]
    [InlineData("Assets/Dwellton.v2/Scenes/Building", "Dwellton.v2/Scenes/Building")]
    [InlineData("Assets/Building.scene.bak", "Building.scene")]
    [InlineData("Building.scene", "")]
    [InlineData("Building", "")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Scene_path_drops_the_top_folder_and_the_extension(string? assetPath, string? expected)
        => Assert.Equal(expected, SceneMap.AssetPathToScenePath(assetPath));

    [Fact]
    public void Scene_references_resolve_through_the_map()
    {
        UseSceneMap(new SceneMapValue(BuildingPath, BuildingGuid, "scenes"));

        var reference = SceneMap.GetSceneReference(BuildingPath);
        Assert.Equal(BuildingGuid, reference.Guid);
        Assert.Equal("scenes", reference.AssetBundleName);
        Assert.Equal(BuildingPath, reference.AssetPath);
        Assert.Equal("Dwellton/Scenes/Building", reference.ScenePath);
        Assert.Equal("Dwellton/Scenes/Building", SceneMap.GetScenePath(BuildingGuid));
        Assert.True(SceneMap.Contains(BuildingGuid));
        // ValueForGuid also accepts an asset path and returns the stored record itself.
        Assert.Same(SceneMap.Instance.Values[0], SceneMap.Instance.ValueForGuid(BuildingPath));

        // A reference built from the bare GUID equals the one the map gave, and their hash codes
        // agree, so either works as a dictionary key.
        Assert.Equal(new SceneReference(BuildingGuid), reference);
        Assert.Equal(new SceneReference(BuildingGuid).GetHashCode(), reference.GetHashCode());
        Assert.NotEqual(default, reference);
    }

    /// <summary>
    /// An unknown path does not throw; callers have to compare with default or check AssetPath for
    /// null.
    /// </summary>
    [Fact]
    public void An_unknown_path_gives_the_empty_reference()
    {
        UseSceneMap(new SceneMapValue(BuildingPath, BuildingGuid, ""));

        var reference = SceneMap.GetSceneReference("Assets/Dwellton/Scenes/Nowhere.scene");
        Assert.Equal(default(SceneReference), reference);
        Assert.True(reference == new SceneReference(""));
        Assert.Null(reference.AssetPath);
        Assert.Null(reference.ScenePath);
    }

    [Fact]
    public void A_scene_reference_in_content_keeps_its_identifier()
    {
        // No scene map is installed here, so storing and reading back the GUID must not need one.
        var template = ObjectTemplate.Build("Door", root => root.AddComponent<SceneDoor>().Target = new SceneReference(BuildingGuid));

        var copy = ObjectTemplate.FromJson(template.ToJson());

        Assert.Equal(BuildingGuid, copy.Root.GetComponent<SceneDoor>()!.Target.Guid);
    }

    [Fact]
    public void A_missing_scene_map_fails_with_its_own_text()
        => Assert.Equal("Could not load scene map.", Assert.Throws<InvalidOperationException>(() => SceneMap.Instance).Message);

    /// <summary>
    /// The GUIDs differ and only the path repeats. Installing the map passes; the first lookup
    /// throws, even for a GUID that occurs once.
    /// </summary>
    [Fact]
    public void A_scene_map_with_a_repeated_path_is_unusable()
    {
        UseSceneMap(new SceneMapValue(BuildingPath, BuildingGuid, ""), new SceneMapValue(BuildingPath, "bb", ""));
        var ex = Assert.Throws<InvalidOperationException>(() => SceneMap.GetAssetPath(BuildingGuid));
        Assert.StartsWith("The scene map is unusable: the asset path", ex.Message);
    }
}
