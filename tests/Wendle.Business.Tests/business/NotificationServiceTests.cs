/*
 * Exercises the notification service from scheduling to the event tag. The service keeps its list
 * as JSON in Preferences, so several tests read that text back instead of asking the live object,
 * which is also what a restart would find. Due times are wall-clock times, so tests that need one
 * to pass really sleep, then call Host.Step or send a pause and return to let the service notice.
 * Each test gets the service through Service(), which initializes it with the event name that will
 * carry the tag.
 */
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>The local notifications: the stored list, refusals, the check, the desktop timer and the event tag.</summary>
public sealed class NotificationServiceTests : BusinessTest
{
    /// <summary>
    /// The Preferences key of the stored list. Changing it would lose lists that are already saved.
    /// </summary>
    const string Key = "Dwellton.Notifications.NotificationService";

    public NotificationServiceTests()
    {
        Begin();
        DesktopNotifications.BusAddress = ""; // the log line, whatever bus the machine has
    }

    /// <summary>
    /// The event name decides which tracked event receives the campaign of the last fired
    /// notification.
    /// </summary>
    static NotificationService Service(string eventName = "App Started")
    {
        var s = NotificationService.Instance!;
        s.InitializeService("Dwellton", eventName);
        return s;
    }

    /// <summary>
    /// Due times count from now, so a negative value lies in the past. The default identifier is
    /// shared on purpose: two calls without one give a duplicate.
    /// </summary>
    static WendleNotification In(double seconds, string id = "n1", Dictionary<string, string>? extra = null)
        => new(id, DateTime.Now.AddSeconds(seconds), "Time to play!", extra);

    /// <summary>
    /// The number is written to the stored list as IDNumber, so it has to be the same in each run,
    /// which string.GetHashCode does not promise.
    /// </summary>
    [Theory]
    [InlineData("", 757602046)]
    [InlineData("abc", -320589142)]
    public void The_identifier_hash_is_fixed(string id, int hash)
        => Assert.Equal(hash, WendleNotification.GetDeterministicHashCode(id));

    [Fact]
    public void The_stored_list_keeps_its_member_order_and_names()
    {
        var service = Service();
        // A fixed local time far enough ahead to be accepted, so the stored text can be compared
        // exactly.
        var local = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Local);
        Assert.True(service.ScheduleNotification(new WendleNotification("abc", local, "Hi", new Dictionary<string, string> { ["Action"] = "open" })));
        var stored = JsonNode.Parse(Preferences.GetString(Key))!["notifications"]![0]!.AsObject();
        // The comparison is by sequence: a renamed, added or moved member fails here.
        Assert.Equal(new[] { "ID", "IDNumber", "BodyText", "ImageFile", "SoundFile", "m_ScheduledTimeInvariantString", "m_Keys", "m_Values" }, stored.Select(p => p.Key));
        Assert.Equal(-320589142, (int)stored["IDNumber"]!);
        Assert.Equal("", (string?)stored["ImageFile"]);
        // The "o" format keeps fractions of a second and, for a local time, the offset from UTC,
        // so the text can be read back without loss.
        Assert.Equal(local.ToString("o", System.Globalization.CultureInfo.InvariantCulture), (string?)stored["m_ScheduledTimeInvariantString"]);
        // The extra data is stored as two parallel lists: the value at index 0 belongs to the key
        // at index 0.
        Assert.Equal("open", (string?)stored["m_Values"]![0]);
    }

    [Theory]
    [InlineData(-1, false, "a second in the past")]
    [InlineData(60, true, "a minute ahead")]
    public void Scheduling_refuses_past_times(double seconds, bool stored, string why)
    {
        var service = Service();
        Assert.True(service.ScheduleNotification(In(seconds)) == stored, why);
        // The return value and the list must agree, so a refused notification leaves no entry
        // behind.
        Assert.Equal(stored ? 1 : 0, service.GetCurrentListOfWendleNotifications().Count);
    }

    [Fact]
    public void A_known_identifier_is_refused_and_a_removed_one_stays_gone_after_a_restart()
    {
        var service = Service();
        var first = In(60);
        Assert.True(service.ScheduleNotification(first));
        // Same identifier "n1" at a later time: the identifier alone makes it a duplicate, and the
        // new time does not replace the old one.
        Assert.False(service.ScheduleNotification(In(120)));
        Assert.True(service.RemoveAndCancelNotification(first));
        // Parsing the stored text stands in for a restart, since the removal has to be saved and
        // not just made in memory.
        Assert.Empty(WendleNotificationData.FromJson(Preferences.GetString(Key))!.notifications);
    }

    /// <summary>
    /// The second case is valid JSON with a number where the list should be, so a check for JSON
    /// syntax alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData("", "nothing stored")]
    [InlineData("{\"notifications\": 3}", "not a list")]
    [InlineData("not json", "damaged")]
    public void A_stored_text_that_is_not_a_list_gives_an_empty_one(string stored, string why)
    {
        // Stored before Service() runs, so that the service meets the damaged text when it starts.
        Preferences.SetString(Key, stored);
        Assert.True(Service().GetCurrentListOfWendleNotifications().Count == 0, why);
    }

    [Fact]
    public void The_check_after_a_return_drops_what_has_passed()
    {
        var service = Service();
        service.ScheduleNotification(In(0.5, "soon"));
        service.ScheduleNotification(In(600, "later"));
        // Real time, because the due time was set from the clock: 0.7 s passes "soon" at 0.5 s and
        // leaves "later" far ahead.
        Thread.Sleep(700);
        // Leaving and returning without a call to Host.Step, so the removal is put down to the
        // check on return rather than to the timer.
        Host.SendPause(true);
        Host.SendPause(false);
        Assert.Equal(new[] { "later" }, WendleNotificationData.FromJson(Preferences.GetString(Key))!.notifications.Select(n => n.ID));
    }

    [Fact]
    public void A_notification_shows_at_its_time_and_tags_only_the_next_matching_event()
    {
        var service = Service("Tap");
        service.ScheduleNotification(In(0.3, "spring", new Dictionary<string, string> { ["Action"] = "garden" }));
        // A step before the due time must not fire it; the one after the 0.4 s sleep must.
        Host.Step();
        Assert.Null(service.LastFiredNotification);
        Thread.Sleep(400);
        Host.Step();
        Assert.Contains("[Notification] Dwellton: Time to play!", Lines(LogLevel.Info));
        Assert.Equal("spring", service.LastFiredNotification!.ID);

        // TrackEvent writes the tag into the dictionary it is given. An event with another name
        // gets nothing and does not use the tag up.
        var other = new Dictionary<string, object?>();
        AnalyticsController.TrackEvent("Other", other);
        Assert.Empty(other);
        var first = new Dictionary<string, object?>();
        AnalyticsController.TrackEvent("Tap", first);
        Assert.Equal("spring", first[NotificationService.CampaignProperty]);
        Assert.Equal("garden", first[NotificationService.ActionProperty]);
        // The first "Tap" consumed the tag, so a second one stays empty.
        var second = new Dictionary<string, object?>();
        AnalyticsController.TrackEvent("Tap", second);
        Assert.Empty(second);
    }

    [Fact]
    public void Extra_data_with_uneven_lists_adds_no_action()
    {
        var n = In(60);
        // A key without a value makes the lists 1 and 0 long. They can no longer be paired, so the
        // result is null with an error in the log.
        n.m_Keys.Add("Action");
        Assert.Null(n.GetExtraData());
        Assert.Contains("[WendleNotification] incorrect number of keys (1) and values (0)", Lines(LogLevel.Error));
    }

    /// <summary>
    /// Names that are missing or point outside the top level of the content folder fall back to
    /// AppIcon.png. "resources/manifest.json" shows that even a path staying inside the folder is
    /// turned down once it has a sub-folder.
    /// </summary>
    [Theory]
    [InlineData("", "AppIcon.png", "no picture of its own")]
    [InlineData("content.json", "content.json", "a file in the content folder")]
    [InlineData("missing.png", "AppIcon.png", "not there")]
    [InlineData("../AppIcon.png", "AppIcon.png", "outside the folder")]
    [InlineData("resources/manifest.json", "AppIcon.png", "a sub-folder")]
    [InlineData("/etc/passwd", "AppIcon.png", "a rooted path")]
    public void A_notification_picture_is_a_plain_name_in_the_content_folder(string imageFile, string shown, string why)
    {
        var path = DesktopNotifier.IconPath(imageFile);
        Assert.True(path == System.IO.Path.Combine(System.IO.Path.GetFullPath(Application.StreamingAssetsPath), shown), why);
        // Both possible answers must be real files, so the content folder needs AppIcon.png and
        // content.json.
        Assert.True(File.Exists(path), why);
    }
}
