/*
 * Plays out a pretend download in a routine on the host, adding up frame time until the set time
 * is reached. The outcome shows in DownloadError; the download state isn't set here.
 */
using System.Collections;
using Engine;

namespace WendleApp.ContentDownloader;

/// <summary>The test double's download: fails at once with a set error, or fills its progress over a set time. It holds no bundles.</summary>
public sealed class MockDownloadYieldInstruction : AbstractDownloaderYieldInstruction
{
    readonly float m_MockDownloadTime;
    readonly ContentDownloadError m_MockError;

    public MockDownloadYieldInstruction(Behaviour? host, float time, ContentDownloadError error)
    {
        m_MockDownloadTime = time;
        m_MockError = error;
        Begin(host);
    }

    protected override IEnumerator Run()
    {
        if (m_MockError != ContentDownloadError.None)
        {
            m_DownloadError = m_MockError;
            Complete();
            yield break;
        }
        var item = new MockProgressReport();
        ProgressReport.Index = 0;
        ProgressReport.Count = 1;
        ProgressReport.Item = item;
        float elapsed = 0f;
        while (true)
        {
            // With a time of 2, 0.5 seconds elapsed shows 0.25. A time of 0 or less shows 1, which
            // avoids dividing by zero.
            item.UpdateProgress(m_MockDownloadTime > 0f ? Math.Clamp(elapsed / m_MockDownloadTime, 0f, 1f) : 1f);
            elapsed += Clock.DeltaTime;
            // The current frame's delta already counts, so a time of 0 ends without a yield.
            if (elapsed >= m_MockDownloadTime) break;
            yield return null;
        }
        Complete();
    }
}
