using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace WendleDebug;

/// <summary>
/// Builds bug reports from the sections its subscribers add and posts them to the support service; the outcome is
/// one log line. One upload at a time; nothing is stored or retried.
/// </summary>
public class BugReporter : Behaviour
{
    public const string ObjectName = "BugReporter";
    public const string ExportUrlFormat = "{0}/api/1.0/support/uploadConsoleLog";
    public const string NoAddressReason = "no support service address is set";
    public const int MaxReplyLength = 1000;

    static BugReporter? s_Instance;

    static BugReporter() => EngineHost.RegisterStaticReset(static () =>
    {
        s_Instance = null;
        SupportServiceUrl = "";
    });

    /// <summary>The support service's base address (scheme and host), a setting of the program; empty sends nothing.</summary>
    public static string SupportServiceUrl { get; set; } = "";

    bool m_Sending;
    Routine? m_Upload;

    public event Action<BugReport>? OnCreateBugReport;

    public bool IsSendingBugReport => m_Sending;

    /// <summary>The reporter, made on an object "BugReporter" kept across scenes when there is none.</summary>
    public static BugReporter Instance
    {
        get
        {
            if (!s_Instance.Exists())
            {
                var obj = new SceneObject(ObjectName);
                s_Instance = obj.AddComponent<BugReporter>();
                obj.KeepAcrossScenes();
            }
            return s_Instance;
        }
    }

    /// <summary>The reporter if one exists, without making one.</summary>
    public static BugReporter? Current => s_Instance.Exists() ? s_Instance : null;

    protected override void OnCreate()
    {
        if (!s_Instance.Exists()) s_Instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    public BugReport CreateBugReport()
    {
        var report = new BugReport();
        OnCreateBugReport?.Invoke(report);
        return report;
    }

    /// <summary>Starts an upload of a fresh report; ignored while one runs.</summary>
    public void SendBugReport()
    {
        if (IsSendingBugReport) return;
        string data;
        try
        {
            data = CreateBugReport().ToJsonString();
        }
        catch (ArgumentException ex)
        {
            // A section that cannot be made (a damaged build manifest) stops the report.
            Log.Exception(ex, this);
            return;
        }
        // Set before the routine starts: its first step may already finish it.
        m_Sending = true;
        var routine = StartRoutine(ExportAsync(data, GetExportUrl()));
        if (routine == null) m_Sending = false;
        m_Upload = m_Sending ? routine : null;
    }

    /// <summary>The upload address under the support service's base address; empty when none is set.</summary>
    public static string GetExportUrl()
    {
        var host = (SupportServiceUrl ?? "").Trim().TrimEnd('/');
        return host.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, ExportUrlFormat, host);
    }

    /// <summary>
    /// The report carries the console history and device details: only an absolute http(s) address, and https
    /// unless the host is this machine.
    /// </summary>
    public static bool IsAllowedAddress(string url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = NoAddressReason;
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            reason = $"'{url}' is not an absolute http or https address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            reason = $"'{url}' is not https; plain http is only for this machine";
            return false;
        }
        return true;
    }

    IEnumerator ExportAsync(string data, string url)
    {
        try
        {
            if (!IsAllowedAddress(url, out var reason))
            {
                Log.Warning($"[Export] Upload failed: status = {reason}", this);
                yield break;
            }
            using var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(data), "application/json");
            request.SetRequestHeader("Content-Type", "application/json");
            Log.Info($"[Export] Starting upload to {url}...", this);
            request.Send();
            while (!request.IsDone) yield return null;

            // A redirect that was refused (to another host, or from https to http) carries no answer of the service.
            if (request.Result == WebRequestResult.ConnectionError || request.StatusCode is >= 300 and < 400)
            {
                Log.Warning($"[Export] Upload failed: status = {request.Error}", this);
                yield break;
            }
            // An error status still carries the service's answer.
            var text = request.Text ?? "";
            Json.ExportUploadResponse? response = null;
            try { response = JsonUtility.FromJson<Json.ExportUploadResponse>(text); }
            catch (ArgumentException) { }
            if (response == null)
                Log.Info($"[Export] Request failed: data = {Cut(text)}", this);
            else if (response.status == 1 && request.StatusCode == 200)
                Log.Info("[Export] Upload complete", this);
            else if (string.IsNullOrEmpty(response.errorTitle))
                Log.Info($"[Export] Request failed: data = {Cut(text)}", this);
            else
                Log.Info($"[Export] Request failed: error = {Cut(response.errorTitle)}: {Cut(response.errorDescription ?? "")}", this);
        }
        finally
        {
            m_Sending = false;
            m_Upload = null;
        }
    }

    static string Cut(string text) => text.Length <= MaxReplyLength ? text : text[..MaxReplyLength];
}
