using System.Collections;
using System.Globalization;
using Engine;

namespace WendleApp.ContentDownloader;

/// <summary>
/// A refresh or a download that a routine waits on. Its own routine runs on a host component; without one
/// it is done at once. Disposing it stops it and gives back the bundle holds it took.
/// </summary>
public abstract class AbstractDownloaderYieldInstruction : WaitObject, IDisposable
{
    protected ContentDownloadState m_DownloadState;
    protected ContentDownloadError m_DownloadError;
    protected string m_DownloadErrorMessage = "";
    protected string m_DownloadErrorAdaptorType = "";
    protected bool m_IsDone;
    protected bool m_IsDisposed;
    protected Behaviour? m_Host;
    protected Routine? m_Coroutine;

    public DownloadAssetBundleReference? ResourceAssetBundle { get; protected set; }
    public DownloadAssetBundleReference? SceneAssetBundle { get; protected set; }
    public ProgressReport ProgressReport { get; } = new();

    public ContentDownloadState DownloadState => m_DownloadState;
    public ContentDownloadError DownloadError => m_DownloadError;
    public string DownloadErrorMessage => m_DownloadErrorMessage;
    public string DownloadErrorAdaptorType => m_DownloadErrorAdaptorType;
    public bool IsDone => m_IsDone;
    public bool IsDisposed => m_IsDisposed;

    public override bool KeepWaiting => !m_IsDone;

    /// <summary>Each kind's constructor ends with this, once its own fields are set.</summary>
    protected void Begin(Behaviour? host)
    {
        if (host == null)
        {
            m_IsDone = true;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}-> The host component reference passed is null.", GetType().Name),
                DebugContext.WendleApp);
            return;
        }
        m_Host = host;
        var routine = host.StartRoutine(Run());
        // One that ended in its first step has already forgotten its host.
        if (!m_IsDone) m_Coroutine = routine;
    }

    protected abstract IEnumerator Run();

    public virtual void Complete()
    {
        ProgressReport.Reset();
        m_IsDone = true;
        m_Host = null;
        m_Coroutine = null;
    }

    public virtual void Dispose()
    {
        if (m_Host != null && m_Coroutine != null)
        {
            m_DownloadState = ContentDownloadState.Unknown;
            m_DownloadError = ContentDownloadError.None;
            m_Host.StopRoutine(m_Coroutine);
            Complete();
        }
        ResourceAssetBundle?.Release();
        ResourceAssetBundle = null;
        SceneAssetBundle?.Release();
        SceneAssetBundle = null;
        m_IsDisposed = true;
    }
}
