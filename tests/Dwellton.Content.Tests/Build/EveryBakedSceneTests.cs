using System.Text.Json;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Tests.Build;

/// <summary>Every scene of the shipped content builds from its compact documents and runs a second without an error.</summary>
public sealed class EveryBakedSceneTests : BakedGame
{
    /// <summary>
    /// Every scene, and whether it ships in a bundle (a room, whose bundles the title would have opened). The building
    /// opens and holds the game's bundles itself; it is entered through the title by the play-through and ride tests.
    /// </summary>
    public static TheoryData<string, bool> Scenes()
    {
        using var index = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", ContentBaker.IndexFile)));
        var data = new TheoryData<string, bool>();
        foreach (var a in index.RootElement.GetProperty("assets").EnumerateArray()
            .Where(a => a.GetProperty("kind").GetString() == "scene" && a.GetProperty("path").GetString() != Dwellton.Content.Building.BuildingScene.Path))
            data.Add(a.GetProperty("path").GetString()!, a.TryGetProperty("bundle", out _));
        return data;
    }

    [Theory, MemberData(nameof(Scenes))]
    public void A_baked_scene_builds_and_runs_without_an_error(string path, bool inBundle)
    {
        if (inBundle) LoadGameBundles();
        var built = new List<(string Path, int Roots)>();
        SceneManager.SceneLoaded += s => built.Add((s.Path, s.GetRootObjects().Length));
        m_Host.Start(path);
        m_Host.Step(60);

        // Built with its objects (the boot scene then moves on by itself).
        Assert.Contains(built, s => s.Path == path && s.Roots > 0);
        AssertNoErrors();
    }
}
