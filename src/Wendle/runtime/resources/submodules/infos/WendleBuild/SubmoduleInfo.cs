namespace WendleBuild;

/// <summary>The info asset of the WendleBuild library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
