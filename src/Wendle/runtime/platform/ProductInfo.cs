using System.Globalization;
using Engine;

namespace WendlePlatform;

/// <summary>The product's names, code, identifier, version and build: a settings component on a platform settings template.</summary>
public class ProductInfo : Component
{
    const string DefaultVersion = "1.0";

    [Serialized] string m_DisplayName = "";
    [Serialized] string m_AnalyticsName = "";
    [Serialized] string m_AppCode = "";
    [Serialized] string m_Identifier = "";
    [Serialized, ProductInfoVersion] string m_Version = DefaultVersion;
    [Serialized] int m_Build;
    [Serialized] KernoConnectOptions? m_KernoConnectOptions;

    public string DisplayName
    {
        get => m_DisplayName;
        set => m_DisplayName = value ?? "";
    }

    public string AnalyticsName
    {
        get => m_AnalyticsName;
        set => m_AnalyticsName = value ?? "";
    }

    /// <summary>The product's short code; it picks the localized app name.</summary>
    public string AppCode
    {
        get => m_AppCode;
        set => m_AppCode = value ?? "";
    }

    public string Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value ?? "";
    }

    /// <summary>Major and minor number joined by a point; written through <see cref="CheckVersion"/>.</summary>
    public string Version
    {
        get => m_Version;
        set => m_Version = CheckVersion(value);
    }

    /// <summary>Never below 0; written through <see cref="CheckBuild"/>.</summary>
    public int Build
    {
        get => m_Build;
        set => m_Build = CheckBuild(value);
    }

    public KernoConnectOptions? KernoConnectOptions => m_KernoConnectOptions;

    /// <summary>Authoring: the engine vendor's cloud-project settings.</summary>
    public void SetKernoConnectOptions(KernoConnectOptions? options) => m_KernoConnectOptions = options;

    /// <summary>A dotted version kept to major and minor ("2.5.7" → "2.5"); anything unparsable gives "1.0".</summary>
    public static string CheckVersion(string? version)
    {
        if (!System.Version.TryParse(version, out var v)) return DefaultVersion;
        return v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture);
    }

    public static int CheckBuild(int build) => Math.Max(build, 0);
}
