namespace Dwellton;

/// <summary>The game's content description; one asset of it lies in the built-in resources at "Template/ContentInfo".</summary>
public sealed class ContentInfo : WendleApp.Content.ContentInfo
{
}
