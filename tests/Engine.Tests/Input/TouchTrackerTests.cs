/*
 * Checks how TouchTracker turns bare reports of finger positions into phases and deltas. A frame
 * runs BeginFrame, then one Report for each finger that is down, then EndFrame with the frame
 * time, after which Touches holds the result. A lift is never reported as such: the tracker infers
 * it from an id that is missing. The table-driven test writes both input and result as short
 * strings, and Describe produces the text for the comparison.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class TouchTrackerTests
{
    /// <summary>Each frame is "id@x,y ..." of the fingers down; the expected text is "id:Phase(dx,dy) ...".</summary>
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        {
            "one finger: begin, move, hold, lift, gone",
            new[] { "1@0,0", "1@5,0", "1@5,0", "", "" },
            new[] { "1:Began(0,0)", "1:Moved(5,0)", "1:Stationary(0,0)", "1:Ended(0,0)", "" }
        },
        {
            "a second finger lifts while the first stays; order is first-seen",
            new[] { "4@0,0", "4@0,0 2@9,9", "4@1,1", "4@1,1" },
            new[] { "4:Began(0,0)", "4:Stationary(0,0) 2:Began(0,0)", "4:Moved(1,1) 2:Ended(0,0)", "4:Stationary(0,0)" }
        },
        {
            "an id reported again right after it ended begins anew",
            new[] { "1@0,0", "", "1@3,3" },
            new[] { "1:Began(0,0)", "1:Ended(0,0)", "1:Began(0,0)" }
        },
        {
            "a second report of one id in a frame is ignored",
            new[] { "1@0,0 1@8,8", "1@2,0 1@9,9" },
            new[] { "1:Began(0,0)", "1:Moved(2,0)" }
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Phases_follow_what_the_device_reports(string name, string[] frames, string[] expected)
    {
        // The name only labels the case in the test output; discarding it keeps the parameter from
        // counting as unused.
        _ = name;
        var tracker = new TouchTracker();
        var actual = new List<string>();
        foreach (var frame in frames)
        {
            tracker.BeginFrame();
            // Dropping empty entries lets the text "" stand for a frame with no finger down;
            // without it, the parsing below would fail on the missing '@'.
            foreach (var f in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (id, pos) = (f.Split('@')[0], f.Split('@')[1].Split(','));
                tracker.Report(int.Parse(id), new Vector2(float.Parse(pos[0], CultureInfo.InvariantCulture), float.Parse(pos[1], CultureInfo.InvariantCulture)));
            }
            tracker.EndFrame(1f / 60f);
            actual.Add(Describe(tracker.Touches));
        }
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Cancelling_cancels_live_fingers_once_drops_new_ones_and_lets_them_begin_again()
    {
        var tracker = new TouchTracker();
        // Finger 1 has to be live before the cancel, as only a known finger can be reported as
        // cancelled.
        Frame(tracker, 1);
        tracker.CancelAll();
        Frame(tracker, 1, 2); // 2 lands in the frame of the cancel
        Assert.Equal("1:Cancelled(0,0)", Describe(tracker.Touches));
        // The cancelled finger still shows in Touches for this frame but no longer counts as live,
        // so the same id can begin again in the next one.
        Assert.Equal(0, tracker.LiveCount);
        Frame(tracker, 1, 2);
        Assert.Equal("1:Began(0,0) 2:Began(0,0)", Describe(tracker.Touches));
    }

    [Fact]
    public void Delta_time_is_the_time_since_the_finger_last_changed()
    {
        var tracker = new TouchTracker();
        float[] times = new float[4];
        for (int i = 0; i < 4; i++)
        {
            tracker.BeginFrame();
            tracker.Report(0, i == 1 ? new Vector2(1, 0) : (i == 0 ? Vector2.Zero : new Vector2(1, 0)));
            // Half-second frames add up exactly in binary floating point, so the times can be
            // compared without a tolerance.
            tracker.EndFrame(0.5f);
            times[i] = tracker.Touches[0].DeltaTime;
        }
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1.5f }, times);
    }

    [Fact]
    public void Reporting_outside_a_frame_is_a_usage_error()
    {
        // A new tracker has no open frame, so Report must throw until BeginFrame has been called.
        Assert.Throws<InvalidOperationException>(() => new TouchTracker().Report(0, Vector2.Zero));
    }

    static void Frame(TouchTracker t, params int[] ids)
    {
        t.BeginFrame();
        foreach (var id in ids) t.Report(id, Vector2.Zero);
        t.EndFrame(1f / 60f);
    }

    /// <summary>
    /// Touches are written in the tracker's own order, unsorted, so comparing the text also checks
    /// that order.
    /// </summary>
    internal static string Describe(IReadOnlyList<TouchPoint> touches)
        => string.Join(" ", touches.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.FingerId}:{t.Phase}({t.DeltaPosition.X:0.##},{t.DeltaPosition.Y:0.##})")));
}
