/*
 * Turns the attribution JSON into plain text fields and three parameter maps. The constructor does
 * the work in a fixed order: copy the known fields, default the status, parse the referrer, parse
 * the install link found in it, settle the deep link, then parse that. The named properties read
 * the stored fields through Get, so a missing field is an empty string and never null.
 * LinkParameters does the link parsing for all three maps, and GetUrlParametersFromData merges
 * them for a caller.
 */
using System.Text.Json;
using System.Web;

namespace WendleBiz;

/// <summary>
/// The install-attribution answer, parsed: its fields as text, and the parameters of the referrer, of the install
/// link the referrer names ("action") and of the deep link. Outside input: links are capped at 2 KiB and 64 pairs.
/// </summary>
public sealed class ConversionData
{
    public const string OrganicValue = "Organic";
    public const string HttpReferrerActionValue = "action";
    public const string DeepLinkParameterValue = "af_dp";
    public const int MaxLinkChars = 2048;
    public const int MaxLinkPairs = 64;

    /// <summary>
    /// Only these fields are copied from the answer; a property reading another name would get an
    /// empty string until the name is added here.
    /// </summary>
    static readonly string[] s_Keys =
    {
        "click_time", "af_status", "clickid", "cost_cents_usd", "idfa", "af_r", "install_time", "campaign",
        "media_source", "ts", "af_click_lookback", "orig_cost", "http_referrer", "af_dp",
    };

    readonly Dictionary<string, string> m_ConversionDataJson = new(StringComparer.Ordinal);

    public ConversionData(string? conversionDataJson)
    {
        try
        {
            // Null input is parsed as empty text, which is not valid JSON, so it takes the catch
            // path and ends as an organic install.
            using var doc = JsonDocument.Parse(conversionDataJson ?? "");
            // Text is kept as it is, JSON null becomes empty, and other kinds keep their JSON
            // spelling: 12.5 gives "12.5" and true gives "true".
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (var key in s_Keys)
                    if (doc.RootElement.TryGetProperty(key, out var v))
                        m_ConversionDataJson[key] = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ValueKind is JsonValueKind.Null ? "" : v.GetRawText();
        }
        catch (JsonException)
        {
            m_ConversionDataJson.Clear();
        }
        // An unreadable answer, one that is not an object and one without a status all count as
        // organic from here on.
        if (string.IsNullOrEmpty(Status)) m_ConversionDataJson["af_status"] = OrganicValue;

        HttpReferrerParameters = LinkParameters(HttpReferrerRaw);
        InstallLinkInstallRaw = HttpReferrerParameters.TryGetValue(HttpReferrerActionValue, out var action) ? action : "";
        InstallLinkInstallParameters = LinkParameters(InstallLinkInstallRaw);
        // The answer's own deep link wins, then the referrer's, then the install link's. This must
        // come before DeepLinkParameters is built, which reads the result.
        if (string.IsNullOrEmpty(DeepLinkRaw))
        {
            if (HttpReferrerParameters.TryGetValue(DeepLinkParameterValue, out var fromReferrer)) DeepLinkRaw = fromReferrer;
            else if (InstallLinkInstallParameters.TryGetValue(DeepLinkParameterValue, out var fromLink)) DeepLinkRaw = fromLink;
        }
        DeepLinkParameters = LinkParameters(DeepLinkRaw);
    }

    string Get(string key) => m_ConversionDataJson.TryGetValue(key, out var v) ? v : "";

    public string ClickTime => Get("click_time");
    public string Status => Get("af_status");
    public string ClickId => Get("clickid");
    public string CostCentsUSD => Get("cost_cents_usd");
    public string InstallTime => Get("install_time");
    public string CampaignName => Get("campaign");
    public string MediaSource => Get("media_source");
    public string OriginalCost => Get("orig_cost");
    public string RedirectUrl => Get("af_r");
    public string DeviceId => Get("idfa");
    public string TimeStamp => Get("ts");
    public string ClickLookback => Get("af_click_lookback");

    /// <summary>
    /// DeepLinkParameters is built once in the constructor, so assigning here later changes the raw
    /// text but not the map.
    /// </summary>
    public string DeepLinkRaw
    {
        get => Get("af_dp");
        set => m_ConversionDataJson["af_dp"] = value ?? "";
    }

    public string HttpReferrerRaw => Get("http_referrer");

    public Dictionary<string, string> HttpReferrerParameters { get; }
    public string InstallLinkInstallRaw { get; }
    public Dictionary<string, string> InstallLinkInstallParameters { get; }
    public Dictionary<string, string> DeepLinkParameters { get; }

    public bool IsOrganicInstall => string.Equals(Status, OrganicValue, StringComparison.OrdinalIgnoreCase);

    /// <summary>The deep link's parameters, then (when asked) the referrer's and the install link's that are not there yet.</summary>
    public Dictionary<string, string> GetUrlParametersFromData(bool includeHttpReferrerParameters)
    {
        // Works on a copy, so a caller's edits do not reach DeepLinkParameters; TryAdd below lets
        // the earlier source win when a name occurs twice.
        var map = new Dictionary<string, string>(DeepLinkParameters, StringComparer.Ordinal);
        if (!includeHttpReferrerParameters) return map;
        foreach (var (k, v) in HttpReferrerParameters) map.TryAdd(k, v);
        foreach (var (k, v) in InstallLinkInstallParameters) map.TryAdd(k, v);
        return map;
    }

    /// <summary>
    /// The query pairs of an absolute address, names lower-cased, repeated names joined by commas; parsing stops at the
    /// first bad pair (no name, or a name that clashes after lower-casing) and keeps the pairs before it.
    /// </summary>
    public static Dictionary<string, string> LinkParameters(string? link)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // An overlong link is dropped whole rather than cut, because a cut could end inside a
        // pair.
        if (string.IsNullOrEmpty(link) || link.Length > MaxLinkChars) return result;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return result;
        var query = uri.Query.TrimStart('?');
        if (query.Length == 0) return result;
        var seen = new Dictionary<string, string>(StringComparer.Ordinal); // lower-cased name -> name as written
        int pairs = 0;
        foreach (var pair in query.Split('&'))
        {
            if (pair.Length == 0) continue;
            // Empty pieces, as in "a=1&&b=2", are skipped before the count; the 65th non-empty
            // pair ends the parsing.
            if (++pairs > MaxLinkPairs) break;
            // The split is at the first equals sign and comes before decoding: "a=b=c" gives a
            // with "b=c", "a" gives a with an empty value, and an encoded equals sign stays inside
            // its part.
            int eq = pair.IndexOf('=');
            var name = HttpUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : HttpUtility.UrlDecode(pair[(eq + 1)..]);
            if (string.IsNullOrEmpty(name)) break;
            var key = name.ToLowerInvariant();
            if (seen.TryGetValue(key, out var written))
            {
                // "x=1&x=2" gives x "1,2", whereas "X=1&x=2" stops at the second pair and keeps x
                // "1".
                if (!string.Equals(written, name, StringComparison.Ordinal)) break;
                result[key] = result[key] + "," + value;
                continue;
            }
            seen[key] = name;
            result[key] = value;
        }
        return result;
    }
}
