using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class TypeUtilMarker
{
    public class Nested { }
}

public class TypeUtilTests
{
    [Theory]
    [InlineData("WendleUtils.MathUtil", typeof(MathUtil))]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilMarker", typeof(TypeUtilMarker))]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilMarker+Nested", typeof(TypeUtilMarker.Nested))]
    [InlineData("Engine.SceneObject", typeof(Engine.SceneObject))]
    public void Resolves_full_names_of_the_apps_types(string name, Type expected)
        => Assert.Equal(expected, TypeUtil.GetType(name));

    [Theory]
    [InlineData("System.String")] // the runtime's types are not the app's
    [InlineData("MathUtil")]
    [InlineData("WendleUtils.NoSuchMarker")]
    public void Misses_are_cached_as_no_type(string name)
    {
        Assert.Null(TypeUtil.GetType(name));
        Assert.True(TypeUtil._Lookup.TryGetValue(name, out var cached));
        Assert.Null(cached);
        Assert.Null(TypeUtil.GetType(name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_name_is_no_type_and_not_cached(string? name)
    {
        Assert.Null(TypeUtil.GetType(name));
        Assert.False(TypeUtil._Lookup.ContainsKey(name ?? ""));
    }
}
