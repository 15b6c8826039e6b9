namespace WendleAudio;

/// <summary>The info asset of the WendleAudio library module.</summary>
public sealed class SubmoduleInfo : WendleCore.Submodules.SubmoduleInfo
{
}
