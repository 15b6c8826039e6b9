/*
 * Checks the helper that writes, parses and localizes dates and converts them to and from
 * milliseconds since the Unix epoch. The tests share one fixed UTC time, given as text, as a
 * number and in several languages, so the conversions are held against the same moment. The test
 * of local times switches the time zone of the whole process for its duration and then puts it
 * back.
 */
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class DateTimeUtilTests : WorldTest
{
    /// <summary>
    /// The 89 milliseconds tell the formats apart: the ISO text must show .089, the sortable text
    /// drops them.
    /// </summary>
    static readonly DateTime s_Utc = new(2021, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);

    /// <summary>
    /// An unspecified time is taken to be UTC already, so it gets its Z without any shift.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void Utc_and_unspecified_times_are_written_as_they_are(DateTimeKind kind)
    {
        var value = DateTime.SpecifyKind(s_Utc, kind);
        Assert.Equal("2021-03-04 05:06:07Z", DateTimeUtil.ToString(value));
        Assert.Equal("2021-03-04T05:06:07.089Z", DateTimeUtil.ToIso8601String(value));
    }

    [Fact]
    public void Local_times_are_converted_to_utc_before_the_Z()
    {
        InZone("Asia/Kolkata", () =>
        {
            // Kolkata is 5:30 ahead of UTC, so 10:36:07 there is 05:06:07 UTC.
            var local = new DateTime(2021, 3, 4, 10, 36, 7, 89, DateTimeKind.Local); // 05:06:07.089 UTC
            Assert.Equal("2021-03-04 05:06:07Z", DateTimeUtil.ToString(local));
            Assert.Equal("2021-03-04T05:06:07.089Z", DateTimeUtil.ToIso8601String(local));
            Assert.Equal(DateTimeUtil.ToUtcMillisecondsSinceEpoch(s_Utc), DateTimeUtil.ToUtcMillisecondsSinceEpoch(local));
        });
    }

    /// <summary>
    /// The zone is read from TZ and cached by TimeZoneInfo, so the cache has to be cleared after
    /// setting the variable and again after restoring it. The finally block does this even when a
    /// check throws; otherwise later tests would run in the wrong zone.
    /// </summary>
    static void InZone(string zone, Action check)
    {
        var saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
            // A machine without zone data stays on UTC, where local and UTC texts agree anyway.
            check();
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }

    /// <summary>
    /// Slashed dates are read month first, so 03/04 is 4 March, and a date alone means midnight.
    /// Text that cannot be parsed makes ToDateTime return the zero date instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("2021-03-04 05:06:07Z", true, "2021-03-04 05:06:07Z")]
    [InlineData("2021-03-04", true, "2021-03-04 00:00:00Z")]
    [InlineData("03/04/2021 05:06:07", true, "2021-03-04 05:06:07Z")]
    [InlineData("not a date", false, "0001-01-01 00:00:00Z")]
    [InlineData("", false, "0001-01-01 00:00:00Z")]
    public void Parsing_tries_the_sortable_pattern_then_any_invariant_text(string text, bool parses, string written)
    {
        Assert.Equal(parses, DateTimeUtil.TryParse(text, out _));
        var value = DateTimeUtil.ToDateTime(text);
        Assert.Equal(written, DateTimeUtil.ToString(value));
        if (!parses) Assert.Equal(0, value.Ticks);
    }

    /// <summary>
    /// Whole milliseconds of this size are exact in a double, so the comparison needs no tolerance.
    /// The negative row is one day before the epoch.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1500.0)]
    [InlineData(-86400000.0)]
    [InlineData(1614834367089.0)]
    public void Epoch_milliseconds_round_trip(double ms)
    {
        var value = DateTimeUtil.ToUtcDateTime(ms);
        Assert.Equal(DateTimeKind.Utc, value.Kind);
        Assert.Equal(ms, DateTimeUtil.ToUtcMillisecondsSinceEpoch(value));
    }

    [Fact]
    public void Epoch_milliseconds_of_a_known_time_and_of_now()
    {
        Assert.Equal(1614834367089.0, DateTimeUtil.ToUtcMillisecondsSinceEpoch(s_Utc));
        double before = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        double now = DateTimeUtil.UtcNowMillisecondsSinceEpoch();
        // The first reading is taken earlier and is a firm lower bound; the minute above it leaves
        // room for a slow machine.
        Assert.InRange(now, before, before + 60000);
    }

    [Fact]
    public void Iso_texts_parse_exactly_or_not_at_all()
    {
        Assert.True(DateTimeUtil.TryParseIso8601StringToDateTime("2021-03-04T05:06:07.089Z", out var parsed));
        Assert.Equal(s_Utc.Ticks, parsed.Ticks);
        Assert.Equal(s_Utc.Ticks, DateTimeUtil.Iso8601StringToDateTime("2021-03-04T05:06:07.089Z").Ticks);
        // The exact pattern requires the milliseconds, so the same time without them is refused.
        // The throwing variant reports bad text with a FormatException.
        Assert.False(DateTimeUtil.TryParseIso8601StringToDateTime("2021-03-04T05:06:07Z", out _));
        Assert.Throws<FormatException>(() => DateTimeUtil.Iso8601StringToDateTime("2021-03-04 05:06:07"));
    }

    /// <summary>
    /// Month names that a culture writes in lower case, such as marzo, get a capital first letter.
    /// The bare codes zh and pt come out in English, unlike their longer forms.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "3月 04, 2021")]
    [InlineData("zh-Hans", "三月 04, 2021")]
    [InlineData("es", "Marzo 04, 2021")]
    [InlineData("ru", "Марта 04, 2021")]
    [InlineData("fr", "Mars 04, 2021")]
    [InlineData("de", "März 04, 2021")]
    [InlineData("pt-BR", "Março 04, 2021")]
    [InlineData("ja", "3月 04, 2021")]
    [InlineData("en", "March 04, 2021")]
    [InlineData("zh", "March 04, 2021")]
    [InlineData("pt", "March 04, 2021")]
    public void Localized_dates_use_the_culture_of_the_language(string language, string expected)
        => Assert.Equal(expected, DateTimeUtil.ToLocalizedString(s_Utc, language));

    [Fact]
    public void Localized_dates_take_a_format_and_may_keep_the_first_letter()
    {
        Assert.Equal("março 04, 2021", DateTimeUtil.ToLocalizedString(s_Utc, "pt-BR", capitalizeFirstLetter: false));
        Assert.Equal("Donnerstag", DateTimeUtil.ToLocalizedString(s_Utc, "de", "dddd"));
        // The format is a quoted empty literal and yields no text, so capitalizing must cope with
        // a missing first letter.
        Assert.Equal("", DateTimeUtil.ToLocalizedString(s_Utc, "de", "''"));
        Assert.Empty(Errors);
    }
}
