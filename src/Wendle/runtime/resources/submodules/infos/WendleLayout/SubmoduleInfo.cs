namespace WendleLayout;

/// <summary>The info asset of the WendleLayout library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
