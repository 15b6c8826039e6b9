/*
 * Waits the given seconds on the host and looks at no bundle, so it never reports a content as on
 * the device.
 */
using System.Collections;
using Engine;

namespace WendleApp.ContentDownloader;

/// <summary>The test double's refresh: ends unknown after a set time.</summary>
public sealed class MockRefreshYieldInstruction : AbstractDownloaderYieldInstruction
{
    readonly float m_MockQueuedTime;

    public MockRefreshYieldInstruction(Behaviour? host, float time)
    {
        m_MockQueuedTime = time;
        // Comes last, since Run reads the time.
        Begin(host);
    }

    protected override IEnumerator Run()
    {
        yield return Wait.Seconds(m_MockQueuedTime);
        m_DownloadState = ContentDownloadState.Unknown;
        Complete();
    }
}
