namespace WendleCore;

/// <summary>The info asset of the WendleCore library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
