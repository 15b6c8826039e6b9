using Engine;

namespace WendleCore.Submodules;

/// <summary>One library module or content package: display name, project folder and the full name of its info type.</summary>
[SerializedData]
public sealed class SubmoduleMapElement
{
    public string? SubmoduleName;
    public string? SubmodulePath;
    public string? SubmoduleType;

    public SubmoduleMapElement() { }

    public SubmoduleMapElement(string? submoduleName, string? submodulePath, string? submoduleType)
    {
        SubmoduleName = submoduleName;
        SubmodulePath = submodulePath;
        SubmoduleType = submoduleType;
    }
}
