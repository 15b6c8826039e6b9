using Engine;

namespace WendlePlatform;

/// <summary>
/// On the built-in template "PlatformSettingsMultiplexer": per environment, the settings template of each
/// platform variant. The loaded template's component is kept for the rest of the run.
/// </summary>
public sealed class PlatformSettingsMultiplexer : Component
{
    public const string ResourceName = "PlatformSettingsMultiplexer";

    static PlatformSettingsMultiplexer? s_Instance;

    /// <summary>Indexed by <see cref="Environment"/> value.</summary>
    [Serialized] List<PlatformSettingsPrefabDictionary>? m_Environments = new();

    static PlatformSettingsMultiplexer()
    {
        EngineHost.RegisterStaticReset(static () => s_Instance = null);
    }

    /// <summary>Set when the app quits; then no load is tried.</summary>
    public static bool IsQuitting => Application.IsQuitting;

    /// <summary>The template's component, loaded on first use (not copied); none when the template is missing.</summary>
    public static PlatformSettingsMultiplexer? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            if (IsQuitting) return null;
            s_Instance = BuiltInResources.Load<PlatformSettingsMultiplexer>(ResourceName);
            return s_Instance;
        }
    }

    public IReadOnlyList<PlatformSettingsPrefabDictionary> Environments
        => m_Environments ?? (IReadOnlyList<PlatformSettingsPrefabDictionary>)Array.Empty<PlatformSettingsPrefabDictionary>();

    public PlatformSettingsPrefab? GetPrefab() => GetPrefab(Environment.Production, PlatformVariantUtil.ActivePlatformVariant);

    /// <summary>None for an environment outside the list, a none or unlisted variant.</summary>
    public PlatformSettingsPrefab? GetPrefab(Environment environment, PlatformVariant? variant)
    {
        var dictionary = Dictionary(environment);
        return dictionary == null || variant == null ? null : dictionary.Get(variant);
    }

    /// <summary>Replaces the template of a listed variant or appends the pair; ignored outside the list or for a none variant.</summary>
    public void SetPrefab(Environment environment, PlatformVariant? variant, PlatformSettingsPrefab? prefab)
        => Dictionary(environment)?.Set(variant, prefab);

    public T? GetPrefabComponent<T>() where T : class
        => GetPrefabComponent<T>(PlatformEnvironmentUtil.TargetPlatformEnvironment, PlatformVariantUtil.ActivePlatformVariant);

    public T? GetPrefabComponent<T>(Environment environment, PlatformVariant? variant) where T : class
    {
        var prefab = GetPrefab(environment, variant);
        return prefab.Exists() ? prefab.GetComponent<T>() : null;
    }

    /// <summary>Authoring: the dictionary of an environment, adding empty ones up to it.</summary>
    public PlatformSettingsPrefabDictionary EnvironmentForAuthoring(Environment environment)
    {
        if ((int)environment < 0) throw new ArgumentOutOfRangeException(nameof(environment));
        m_Environments ??= new List<PlatformSettingsPrefabDictionary>();
        while (m_Environments.Count <= (int)environment) m_Environments.Add(new PlatformSettingsPrefabDictionary());
        return m_Environments[(int)environment];
    }

    PlatformSettingsPrefabDictionary? Dictionary(Environment environment)
    {
        int i = (int)environment;
        if (m_Environments == null || i < 0 || i >= m_Environments.Count) return null;
        return m_Environments[i];
    }
}
