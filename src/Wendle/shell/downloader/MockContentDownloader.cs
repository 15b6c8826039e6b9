/*
 * Replaces the real fetching by overriding just the two factory methods, so the base class's logic
 * runs on timed instructions instead. The bundle names are ignored. Settings are read when an
 * instruction is created, so a change reaches only later ones.
 */
using Engine;

namespace WendleApp.ContentDownloader;

/// <summary>The test double: refreshes and downloads that take set times and end with a set error.</summary>
public sealed class MockContentDownloader : AbstractContentDownloader
{
    static MockContentDownloader? s_Instance;

    static MockContentDownloader() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    [Serialized] ContentDownloadError m_MockError = ContentDownloadError.None;
    [Serialized] float m_MockQueuedTime = 2f;
    [Serialized] float m_MockDownloadTime = 2f;
    [Serialized] bool m_UseMockDownloader;

    public static MockContentDownloader? Instance
    {
        get
        {
            // An instance whose object is gone fails this test and is replaced below.
            if (s_Instance.Exists()) return s_Instance;
            if (Application.IsQuitting) return null;
            var obj = new SceneObject(nameof(MockContentDownloader));
            // The object stays inactive until s_Instance is set and it is kept across scenes, so
            // code that runs on activation finds both done.
            obj.SetActive(false);
            s_Instance = obj.AddComponent<MockContentDownloader>();
            obj.KeepAcrossScenes();
            obj.SetActive(true);
            return s_Instance;
        }
    }

    public ContentDownloadError MockError { get => m_MockError; set => m_MockError = value; }
    public float MockQueuedTime { get => m_MockQueuedTime; set => m_MockQueuedTime = value; }
    public float MockDownloadTime { get => m_MockDownloadTime; set => m_MockDownloadTime = value; }
    public bool UseMockDownloader { get => m_UseMockDownloader; set => m_UseMockDownloader = value; }

    /// <summary>
    /// The queued time serves as the length of the refresh.
    /// </summary>
    public override AbstractDownloaderYieldInstruction CreateRefreshYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName)
        => new MockRefreshYieldInstruction(this, m_MockQueuedTime);

    public override AbstractDownloaderYieldInstruction CreateDownloadYieldInstruction(string resourceAssetBundleName, string sceneAssetBundleName)
        => new MockDownloadYieldInstruction(this, m_MockDownloadTime, m_MockError);
}
