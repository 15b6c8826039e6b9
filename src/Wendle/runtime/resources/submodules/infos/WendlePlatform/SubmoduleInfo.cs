namespace WendlePlatform;

/// <summary>The info asset of the WendlePlatform library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
