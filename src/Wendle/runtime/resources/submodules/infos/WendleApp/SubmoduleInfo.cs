namespace WendleApp;

/// <summary>The info asset of the WendleApp library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
