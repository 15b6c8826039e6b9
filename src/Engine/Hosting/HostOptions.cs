namespace Engine;

public sealed class HostOptions
{
    /// <summary>Seed of the shared random source; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Assemblies searched for load-time initialisers; null means every loaded app assembly.</summary>
    public IReadOnlyList<System.Reflection.Assembly>? InitializerAssemblies { get; set; }

    /// <summary>Write the log to a file in the persistent-data folder.</summary>
    public bool LogToFile { get; set; }

    public bool LogToConsole { get; set; } = true;

    /// <summary>Sets <see cref="Application.IsDevelopmentBuild"/>.</summary>
    public bool DevelopmentBuild { get; set; }

    /// <summary>The program's platform settings (dpi, safe area, platform override); null keeps the defaults.</summary>
    public PlatformSettings? Platform { get; set; }
}
