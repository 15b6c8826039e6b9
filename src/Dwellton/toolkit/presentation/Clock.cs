using System.Globalization;
using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>
/// A wall clock: hour and minute hands turned clockwise for the local time, or for a fixed time of day. The
/// fixed time is parsed once when set (invariant culture); one that does not parse is logged once and the
/// clock shows local time.
/// </summary>
public class Clock : Behaviour
{
    static readonly string[] s_Formats = { "H:mm", "H:mm:ss", "h:mm tt", "h:mm:ss tt", "HH:mm", "HH:mm:ss" };

    [Serialized] SceneObject? m_HourHandObject;
    [Serialized] SceneObject? m_MinuteHandObject;
    [Serialized] string? m_SpecificTime;
    Transform? m_HourHand;
    Transform? m_MinuteHand;
    TimeSpan? m_Parsed;
    bool m_ParsedText;

    public virtual Transform? HourHand => m_HourHand.Exists() ? m_HourHand : m_HourHand = m_HourHandObject?.Transform;

    public virtual Transform? MinuteHand => m_MinuteHand.Exists() ? m_MinuteHand : m_MinuteHand = m_MinuteHandObject?.Transform;

    public virtual string? SpecificTime
    {
        get => m_SpecificTime;
        set
        {
            m_SpecificTime = value;
            m_ParsedText = false;
        }
    }

    /// <summary>For content builders: the hand objects.</summary>
    public void SetHands(SceneObject? hour, SceneObject? minute)
    {
        m_HourHandObject = hour;
        m_MinuteHandObject = minute;
        m_HourHand = null;
        m_MinuteHand = null;
    }

    public virtual void Reset() => m_SpecificTime = "";

    protected override void OnUpdate() => Step();

    protected virtual void Step()
    {
        var time = TimeOfDay();
        float seconds = time.Seconds;
        float minutes = time.Minutes + seconds / 60f;
        float hours = (time.Hours + minutes / 60f) % 12f;
        if (HourHand != null) HourHand.LocalEulerAngles = new Vector3(0f, 0f, -30f * hours);
        if (MinuteHand != null) MinuteHand.LocalEulerAngles = new Vector3(0f, 0f, -6f * minutes);
    }

    TimeSpan TimeOfDay()
    {
        if (string.IsNullOrEmpty(m_SpecificTime)) return DateTime.Now.TimeOfDay;
        if (!m_ParsedText)
        {
            m_ParsedText = true;
            m_Parsed = DateTime.TryParseExact(m_SpecificTime.Trim(), s_Formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)
                ? at.TimeOfDay
                : null;
            if (m_Parsed == null) Log.Warning($"[Clock] '{m_SpecificTime}' is no time of day; the clock shows local time.", this);
        }
        return m_Parsed ?? DateTime.Now.TimeOfDay;
    }
}
