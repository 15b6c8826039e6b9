using Engine;
using WendleApp.Content;

namespace WendleApp;

/// <summary>Marks a build dedicated to some contents; nothing in the app reads it.</summary>
public sealed class DedicatedBuild : Behaviour
{
    [Serialized] List<ContentInfo?> m_ContentInfo = new();

    public List<ContentInfo?> ContentInfo => m_ContentInfo;
}
