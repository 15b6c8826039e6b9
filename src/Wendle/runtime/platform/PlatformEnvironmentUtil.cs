using Engine;

namespace WendlePlatform;

public static class PlatformEnvironmentUtil
{
    static PlatformEnvironmentUtil()
    {
        EngineHost.RegisterStaticReset(static () => DefineSupportedEnvironments = null);
    }

    /// <summary>Always <see cref="Environment.Production"/>; writing it has no effect.</summary>
    public static Environment TargetPlatformEnvironment
    {
        get => Environment.Production;
        set { }
    }

    /// <summary>A hook giving the supported environments; nothing in the app sets it.</summary>
    public static Func<Environment[]>? DefineSupportedEnvironments { get; set; }

    public static bool HasDefinedSupportedEnvironments => DefineSupportedEnvironments != null;

    public static Environment[] AllPlatformEnvironments => DefineSupportedEnvironments?.Invoke() ?? new[] { Environment.Production };
}
