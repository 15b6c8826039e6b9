/*
 * Tests TypeUtil.GetType, which turns a full type name into a type but accepts only the app's own
 * types, including those named as generic arguments. The marker types below are targets for
 * nested, generic and array names. Results are kept in a lookup table, where a null entry records
 * a name that was already tried and missed.
 */
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

/// <summary>
/// The test strings spell out this type's full name, so renaming it or moving it to another
/// namespace must be matched there.
/// </summary>
public class TypeUtilMarker
{
    public class Nested { }
}

public class TypeUtilBox<T> { }

public class TypeUtilTests
{
    /// <summary>
    /// Names follow the runtime's syntax: + before a nested type, `1 for one generic parameter,
    /// double brackets round the argument and [] for an array.
    /// </summary>
    [Theory]
    [InlineData("WendleUtils.MathUtil", typeof(MathUtil))]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilMarker", typeof(TypeUtilMarker))]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilMarker+Nested", typeof(TypeUtilMarker.Nested))]
    [InlineData("Engine.SceneObject", typeof(Engine.SceneObject))]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilBox`1[[Wendle.Tests.Core.Utils.TypeUtilMarker]]", typeof(TypeUtilBox<TypeUtilMarker>))]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilMarker[]", typeof(TypeUtilMarker[]))]
    public void Resolves_full_names_of_the_apps_types(string name, Type expected)
        => Assert.Equal(expected, TypeUtil.GetType(name));

    [Theory]
    [InlineData("System.String")] // the runtime's types are not the app's
    [InlineData("MathUtil")]
    [InlineData("WendleUtils.NoSuchMarker")]
    // Generic arguments meet the outer name's check: an assembly named inside the brackets is never loaded, and a
    // runtime type does not come in as an argument.
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilBox`1[[Wendle.Tests.Core.Utils.TypeUtilMarker, Wendle.Tests]]")]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilBox`1[[Evil.Type, Dwellton.Content.Bake]]")]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilBox`1[[System.IO.File]]")]
    [InlineData("System.Collections.Generic.List`1[[Wendle.Tests.Core.Utils.TypeUtilMarker]]")]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilMarker, Wendle.Tests")]
    [InlineData("Wendle.Tests.Core.Utils.TypeUtilBox`1[[Wendle.Tests.Core.Utils.TypeUtilMarker[]")]
    public void Misses_are_cached_as_no_type(string name)
    {
        Assert.Null(TypeUtil.GetType(name));
        // The entry must exist and hold null, which tells a remembered miss from a name that was
        // never looked up. The second call then has to give the same answer.
        Assert.True(TypeUtil._Lookup.TryGetValue(name, out var cached));
        Assert.Null(cached);
        Assert.Null(TypeUtil.GetType(name));
    }

    [Fact]
    public void An_assembly_named_in_a_generic_argument_is_not_loaded()
    {
        static bool Loaded() => AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "Microsoft.VisualBasic.Core");
        // Without this check the last one would prove nothing, as the assembly might have been
        // loaded earlier.
        Assert.False(Loaded());
        Assert.Null(TypeUtil.GetType("Wendle.Tests.Core.Utils.TypeUtilBox`1[[Microsoft.VisualBasic.Constants, Microsoft.VisualBasic.Core]]"));
        Assert.False(Loaded());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_name_is_no_type_and_not_cached(string? name)
    {
        Assert.Null(TypeUtil.GetType(name));
        // Null cannot be a dictionary key, so the table is checked for the empty string in its
        // place.
        Assert.False(TypeUtil._Lookup.ContainsKey(name ?? ""));
    }
}
