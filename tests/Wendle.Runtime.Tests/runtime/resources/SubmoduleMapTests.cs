/*
 * Checks how the submodule map links folders, names and SubmoduleInfo types. Each test that needs
 * a map installs one with UseSubmoduleMap and then asks by type or by path, through SubmoduleMap
 * or an info object.
 */
using WendleCore.Submodules;

namespace Wendle.Runtime.Tests.Runtime.Resources;

public sealed class SubmoduleMapTests : RuntimeTest
{
    /// <summary>
    /// Core's folder contains Audio's, so the order in which the two are given to the map decides
    /// path lookups.
    /// </summary>
    static SubmoduleMapElement Core => new("Wendle Core", "Assets/Wendle/Core", typeof(WendleCore.SubmoduleInfo).FullName);
    static SubmoduleMapElement Audio => new("Wendle Audio", "Assets/Wendle/Core/Audio", typeof(WendleAudio.SubmoduleInfo).FullName);

    [Fact]
    public void Infos_find_their_name_and_folder_by_their_own_type()
    {
        UseSubmoduleMap(Core, Audio);

        var info = new WendleAudio.SubmoduleInfo();
        Assert.Equal("Wendle Audio", info.SubmoduleName);
        Assert.Equal("Assets/Wendle/Core/Audio", info.SubmodulePath);
        Assert.True(SubmoduleMap.Contains<WendleCore.SubmoduleInfo>());
        Assert.Equal("Wendle Core", SubmoduleMap.GetSubmoduleName<WendleCore.SubmoduleInfo>());

        // A type without a record gives null for name and folder; it does not throw.
        var stray = new WendleBiz.SubmoduleInfo();
        Assert.Null(stray.SubmoduleName);
        Assert.Null(stray.SubmodulePath);
        Assert.False(SubmoduleMap.Contains(typeof(WendleBiz.SubmoduleInfo)));
    }

    /// <summary>
    /// The match goes in map order and does not look for the longest folder: Pop.wav lies under
    /// both, and Core wins because it is listed first.
    /// </summary>
    [Theory]
    [InlineData("Assets/Wendle/Core/Audio/Clips/Pop.wav", typeof(WendleCore.SubmoduleInfo))]
    [InlineData("Assets/Wendle/Core/Touch.cs", typeof(WendleCore.SubmoduleInfo))]
    [InlineData("Assets/Wendle/App/Title.scene", null)]
    [InlineData(null, null)]
    public void The_first_element_whose_folder_prefixes_the_path_wins(string? path, Type? expected)
    {
        UseSubmoduleMap(Core, Audio);
        Assert.Equal(expected, SubmoduleMap.GetSubmoduleType(path));
    }

    [Fact]
    public void Stored_type_names_resolve_only_to_info_types()
    {
        UseSubmoduleMap(
            Core,
            new SubmoduleMapElement("Missing", "Assets/Missing", "WendleNowhere.SubmoduleInfo"),
            new SubmoduleMapElement("Not an info", "Assets/System", typeof(System.IO.File).FullName),
            new SubmoduleMapElement("No type", "Assets/Empty", ""));

        // A type that cannot be found, or is no info type, leaves a null in its slot, so positions
        // still match the elements.
        Assert.Equal(new Type?[] { typeof(WendleCore.SubmoduleInfo), null, null, null }, SubmoduleMap.SubmoduleTypes);
        Assert.Null(SubmoduleMap.GetSubmoduleType("Assets/System/Thing"));
        Assert.Null(SubmoduleMap.GetSubmoduleType("Assets/Empty/Thing"));
    }

    [Fact]
    public void The_absolute_path_lies_beside_the_data_folder()
    {
        UseSubmoduleMap(Core);
        // Without the trim, GetDirectoryName would only drop the slash: "/proj/Assets/" gives
        // "/proj/Assets", whereas "/proj/Assets" gives the wanted "/proj".
        var data = Engine.Application.DataPath.TrimEnd('/');
        Assert.Equal(Path.Combine(Path.GetDirectoryName(data)!, "Assets/Wendle/Core"), SubmoduleMap.GetAbsoluteSubmodulePath<WendleCore.SubmoduleInfo>());
        Assert.Null(SubmoduleMap.GetAbsoluteSubmodulePath<WendleApp.SubmoduleInfo>());
    }

    /// <summary>
    /// Without a map the property throws, in contrast to the null for a type that a loaded map does
    /// not list.
    /// </summary>
    [Fact]
    public void A_missing_submodule_map_fails_with_its_own_text()
        => Assert.Equal("SubmoduleMap not found.", Assert.Throws<InvalidOperationException>(() => new WendleCore.SubmoduleInfo().SubmoduleName).Message);
}
