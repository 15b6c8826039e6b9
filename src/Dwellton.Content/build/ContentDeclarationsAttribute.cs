namespace Dwellton.Content.Build;

/// <summary>
/// Marks a static method <c>void Name(ContentCatalog catalog)</c> in the content assembly that declares
/// assets. The bake calls every such method (ordered by type and method name) to collect the content.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ContentDeclarationsAttribute : Attribute
{
}
