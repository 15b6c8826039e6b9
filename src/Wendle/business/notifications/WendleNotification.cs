using System.Globalization;
using Engine;

namespace WendleBiz;

/// <summary>One scheduled local notification: identifier, fire time, texts and extra data as two parallel lists.</summary>
[Serializable]
public sealed class WendleNotification
{
    public string ID = "";
    public int IDNumber;
    public string BodyText = "";
    public string ImageFile = "";
    public string SoundFile = "";
    public string m_ScheduledTimeInvariantString = "";
    public List<string> m_Keys = new();
    public List<string> m_Values = new();

    public WendleNotification() { }

    public WendleNotification(string id, DateTime date, string bodyText, IDictionary<string, string>? extraData)
    {
        ID = id ?? "";
        IDNumber = GetDeterministicHashCode(ID);
        BodyText = bodyText ?? "";
        m_ScheduledTimeInvariantString = date.ToString("o", CultureInfo.InvariantCulture);
        if (extraData != null)
            foreach (var (key, value) in extraData)
            {
                m_Keys.Add(key);
                m_Values.Add(value);
            }
    }

    /// <summary>The fire time, with its time-zone kind; text that does not parse gives the earliest date.</summary>
    public DateTime ScheduledTime
    {
        get => DateTime.TryParse(m_ScheduledTimeInvariantString, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;
        set => m_ScheduledTimeInvariantString = value.ToString(CultureInfo.InvariantCulture);
    }

    public string ScheduledTimeString => ScheduledTime.ToString("dd-MM-yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    public Dictionary<string, string>? GetExtraData()
    {
        if (m_Keys.Count != m_Values.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[WendleNotification] incorrect number of keys ({0}) and values ({1})", m_Keys.Count, m_Values.Count));
            return null;
        }
        var map = new Dictionary<string, string>();
        for (int i = 0; i < m_Keys.Count; i++) map[m_Keys[i]] = m_Values[i];
        return map;
    }

    /// <summary>A hash of the text that is the same on every machine and in every run.</summary>
    public static int GetDeterministicHashCode(string text)
    {
        unchecked
        {
            int h1 = 352654597, h2 = h1;
            for (int i = 0; i < text.Length; i += 2)
            {
                h1 = (h1 * 33) ^ text[i];
                if (i == text.Length - 1) break;
                h2 = (h2 * 33) ^ text[i + 1];
            }
            return h1 + h2 * 1566083941;
        }
    }
}
