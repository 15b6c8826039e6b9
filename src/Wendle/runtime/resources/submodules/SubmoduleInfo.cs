using Engine;

namespace WendleCore.Submodules;

/// <summary>The info asset of a library module or content package; its name and folder come from the submodule map.</summary>
public abstract class SubmoduleInfo : OptionAsset
{
    public string? SubmoduleName => SubmoduleMap.GetSubmoduleName(GetType());

    public string? SubmodulePath => SubmoduleMap.GetSubmodulePath(GetType());
}
