using Engine;

namespace Engine.Tests.Serialization;

public class StoredTypeNameTests
{
    static bool IsLoaded(string assembly) => AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == assembly);

    [Theory]
    // The assembly a stored name gives is not loaded on its say-so, whatever it is.
    [InlineData("Nope.Thing, System.Formats.Tar", "System.Formats.Tar")] // a framework assembly nothing here uses (starting a process loads the pipes one)
    [InlineData("Nope.Thing, Microsoft.VisualBasic.Core", "Microsoft.VisualBasic.Core")]
    [InlineData("Nope.Thing, Some.Plugin.From.Elsewhere", "Some.Plugin.From.Elsewhere")]
    public void A_stored_type_name_never_loads_the_assembly_it_names(string stored, string assembly)
    {
        Assert.False(IsLoaded(assembly), $"{assembly} was loaded before the test.");
        Assert.Null(TypeNames.Resolve(stored, typeof(Component)));
        Assert.False(IsLoaded(assembly), $"Resolving '{stored}' loaded {assembly}.");
    }

    [Theory]
    // Found among the program's own assemblies, whatever assembly the name claims.
    [InlineData("Engine.Transform, Engine", typeof(Transform))]
    [InlineData("Engine.Transform, Elsewhere", typeof(Transform))]
    // Found, but not of the kind asked for: no.
    [InlineData("Engine.TextAsset, Engine", null)]
    public void A_stored_type_name_resolves_among_the_program_s_own_types_of_the_expected_kind(string stored, Type? expected)
        => Assert.Equal(expected, TypeNames.Resolve(stored, typeof(Component)));
}
