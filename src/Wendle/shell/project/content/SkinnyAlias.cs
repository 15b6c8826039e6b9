/*
 * Holds a content name and two paths as plain serialized data, with each field an empty string
 * until it is set.
 */
using Engine;

namespace WendleApp.Content;

/// <summary>One entry of the content alias list.</summary>
[SerializedData]
public sealed class SkinnyAlias
{
    public SkinnyAlias() { }

    public SkinnyAlias(string contentName, string contentPath, string linkPath)
    {
        ContentName = contentName;
        ContentPath = contentPath;
        LinkPath = linkPath;
    }

    public string ContentName = "";
    public string ContentPath = "";
    public string LinkPath = "";
}
