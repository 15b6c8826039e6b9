namespace WendleBiz;

/// <summary>The info asset of the WendleBiz library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
