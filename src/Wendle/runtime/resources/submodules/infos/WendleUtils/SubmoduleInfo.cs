namespace WendleUtils;

/// <summary>The info asset of the WendleUtils library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
