using System.Globalization;
using Engine;

namespace WendleBiz;

/// <summary>The parents' page settings of a platform: which page opens, or none. The host is a program setting.</summary>
public sealed class ParentsOptions : Component
{
    public enum ParentsMode
    {
        Disabled = 0,
        Staging = 1,
        Production = 2,
    }

    public const string PagePath = "/view?language={0}&platform={1}&app={2}&wendlebiz_sdk_version={3}";

    [Serialized] ParentsMode m_Mode = ParentsMode.Production;

    public ParentsMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public bool IsEnabled => m_Mode != ParentsMode.Disabled;

    public static string StagingUrl => BusinessSettings.Join(BusinessSettings.ParentsHost, PagePath);

    public static string ProductionUrl => BusinessSettings.Join(BusinessSettings.ParentsHost, PagePath);

    public string? BaseUrl => m_Mode switch
    {
        ParentsMode.Staging => StagingUrl,
        ParentsMode.Production => ProductionUrl,
        _ => null,
    };

    /// <summary>The parents' page address with the language and the app code filled in (each value escaped); none without both.</summary>
    public string? AppUrl
    {
        get
        {
            var baseUrl = BaseUrl;
            if (string.IsNullOrEmpty(baseUrl)) return null;
            var appCode = WendlePlatform.PlatformUtil.GetSettings<WendlePlatform.ProductInfo>()?.AppCode;
            if (string.IsNullOrEmpty(appCode)) return null;
            var language = Controller.Instance?.Native?.Language ?? "";
            return string.Format(CultureInfo.InvariantCulture, baseUrl,
                Uri.EscapeDataString(language), Uri.EscapeDataString("GooglePlay"), Uri.EscapeDataString(appCode), Version.Current);
        }
    }
}
