namespace WendlePhoto;

/// <summary>The info asset of the WendlePhoto library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
