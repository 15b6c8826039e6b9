using Engine;

namespace WendlePlatform;

/// <summary>On the built-in template "PlatformVariantManager": the variant this build is for, and all variants.</summary>
public sealed class PlatformVariantManager : Component
{
    public const string ResourceName = "PlatformVariantManager";

    [Serialized] PlatformVariant? m_ActivePlatformVariant;
    [Serialized] List<PlatformVariant> m_AllPlatformVariants = new();

    /// <summary>Set when the build is prepared; nothing changes it at run time.</summary>
    public PlatformVariant? ActivePlatformVariant
    {
        get => m_ActivePlatformVariant;
        set => m_ActivePlatformVariant = value;
    }

    public List<PlatformVariant> AllPlatformVariants => m_AllPlatformVariants ??= new List<PlatformVariant>();
}
