using Engine;

namespace WendlePlatform;

/// <summary>The root of a settings template; the settings components sit beside it on the same object.</summary>
public sealed class PlatformSettingsPrefab : Component
{
    [Serialized] Platform m_Platform;

    public Platform Platform
    {
        get => m_Platform;
        set => m_Platform = value;
    }
}
