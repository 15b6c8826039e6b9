/*
 * Checks the version overlay by holding simulated fingers on the screen and reading Display and
 * DisplayExpiryTime. The constructor sets a frame to 0.1 s, so ten steps are one second and the
 * frame counts below read as tenths. Hold supplies the touches and steps the host, and the overlay
 * measures the hold as those frames pass.
 */
using System.Numerics;
using Engine;
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>The hidden version overlay: how long fingers must stay down, and how long the line stays up.</summary>
public sealed class VersionDisplayTests : BusinessTest
{
    readonly VersionDisplayUtil m_Overlay;

    public VersionDisplayTests()
    {
        Host.DeltaTime = 0.1f;
        Begin();
        m_Overlay = new SceneObject("Title").AddComponent<VersionDisplayUtil>();
        Host.Step();
    }

    /// <summary>
    /// Fingers go down on the first frame and rest on the later ones. A last frame without touches
    /// lifts them, so a call takes frames + 1 steps and the next hold starts afresh.
    /// </summary>
    void Hold(int fingers, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            Host.NextInput.Touches.Clear();
            for (int i = 0; i < fingers; i++)
                Host.NextInput.Touches.Add(new TouchPoint(i + 1, new Vector2(100 + 40 * i, 100), Vector2.Zero, f == 0 ? Engine.TouchPhase.Began : Engine.TouchPhase.Stationary));
            Host.Step();
        }
        Host.NextInput.Touches.Clear();
        Host.Step();
    }

    /// <summary>
    /// 29 frames are 2.9 s, just short of the limit; 32 are 3.2 s, past it with a little room for
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(2, 45, false, "two fingers never count")]
    [InlineData(3, 29, false, "three fingers lifted before 3 s")]
    [InlineData(3, 32, true, "three fingers held 3 s")]
    [InlineData(4, 32, true, "more than three count too")]
    public void Three_fingers_held_for_three_seconds_show_the_version_line(int fingers, int frames, bool shown, string why)
    {
        Hold(fingers, frames);
        Assert.True(m_Overlay.Display == shown, why);
    }

    [Fact]
    public void The_line_stays_ten_seconds_and_a_second_hold_keeps_it_ten_from_then()
    {
        Hold(3, 32);
        Assert.True(m_Overlay.Display);
        Assert.Matches(@"^1\.0\.1 \(GooglePlay\) built with Kerno ", m_Overlay.VersionText);
        float first = m_Overlay.DisplayExpiryTime;
        // Less than ten seconds may be left, because the line can appear before Hold has played
        // its last frames and the release.
        Assert.InRange(first - Clock.Time, 9.5f, 10f);

        // 4 s of waiting and 3.3 s of holding stay inside the first ten seconds, so the second
        // hold extends a line that is still up.
        Host.Step(40);
        Hold(3, 32);
        Assert.InRange(m_Overlay.DisplayExpiryTime - Clock.Time, 9.5f, 10f);
        Assert.True(m_Overlay.DisplayExpiryTime > first);

        // 10.1 s is just past the longest time that can remain.
        Host.Step(101);
        Assert.False(m_Overlay.Display);
    }

    [Fact]
    public void An_expiry_further_ahead_is_kept()
    {
        Hold(3, 32);
        m_Overlay.ExtendDisplayExpiryTime(20f);
        float later = m_Overlay.DisplayExpiryTime;
        // A shorter extension must not pull the expiry back: 5 s from now is earlier than the 20 s
        // already granted.
        m_Overlay.ExtendDisplayExpiryTime(5f);
        Assert.Equal(later, m_Overlay.DisplayExpiryTime);
        // 15 s outlasts both the hold's own ten seconds and the refused 5 s, so only the 20 s can
        // keep the line up. Another 6 s makes 21 and ends it.
        Host.Step(150);
        Assert.True(m_Overlay.Display);
        Host.Step(60);
        Assert.False(m_Overlay.Display);
    }

    [Fact]
    public void The_baked_build_details_are_there_to_show()
    {
        Assert.NotNull(m_Overlay.CloudBuildInfo);
        Assert.Equal(new[] { "buildNumber", "commit", "bakeDate" }, m_Overlay.CloudBuildInfo!.Keys);
        Assert.Equal("1", m_Overlay.CloudBuildInfo["buildNumber"]);
        Assert.True(m_Overlay.HasExtendedInfo);
    }
}
