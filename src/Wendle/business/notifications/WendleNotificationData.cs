/*
 * Turns the notification list into JSON text and back for NotificationService, which keeps it in
 * the preference store. The names written in ToJson have to match those read in FromJson, since a
 * name that is not found falls back to an empty or zero value without an error. Writing turns null
 * texts and lists into empty ones, and reading does the same for absent ones.
 */
using System.Text;
using System.Text.Json;

namespace WendleBiz;

/// <summary>The stored list of notifications and its JSON form.</summary>
[Serializable]
public sealed class WendleNotificationData
{
    /// <summary>Stored lists larger than this are not read.</summary>
    public const int MaxStoredChars = 256 * 1024;

    public List<WendleNotification> notifications = new();

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its using block has to end before the stream is read; otherwise
        // the tail of the text would be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("notifications");
            foreach (var n in notifications)
            {
                w.WriteStartObject();
                w.WriteString("ID", n.ID ?? "");
                w.WriteNumber("IDNumber", n.IDNumber);
                w.WriteString("BodyText", n.BodyText ?? "");
                w.WriteString("ImageFile", n.ImageFile ?? "");
                w.WriteString("SoundFile", n.SoundFile ?? "");
                w.WriteString("m_ScheduledTimeInvariantString", n.m_ScheduledTimeInvariantString ?? "");
                WriteList(w, "m_Keys", n.m_Keys);
                WriteList(w, "m_Values", n.m_Values);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void WriteList(Utf8JsonWriter w, string name, List<string>? items)
    {
        w.WriteStartArray(name);
        if (items != null) foreach (var s in items) w.WriteStringValue(s ?? "");
        w.WriteEndArray();
    }

    /// <summary>The list in the text, or none when it is too large or does not read as one.</summary>
    public static WendleNotificationData? FromJson(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxStoredChars) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // The kind of the root is tested first because TryGetProperty throws on an element
            // that is not an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("notifications", out var list) || list.ValueKind != JsonValueKind.Array)
                return null;
            var data = new WendleNotificationData();
            foreach (var item in list.EnumerateArray())
            {
                // One entry that is not an object rejects the whole list, including entries
                // already read.
                if (item.ValueKind != JsonValueKind.Object) return null;
                // The strings are copies, so they outlive the disposed document. An absent
                // IDNumber, or a number too large for an int, becomes 0.
                data.notifications.Add(new WendleNotification
                {
                    ID = Text(item, "ID"),
                    IDNumber = item.TryGetProperty("IDNumber", out var n) && n.TryGetInt32(out var v) ? v : 0,
                    BodyText = Text(item, "BodyText"),
                    ImageFile = Text(item, "ImageFile"),
                    SoundFile = Text(item, "SoundFile"),
                    m_ScheduledTimeInvariantString = Text(item, "m_ScheduledTimeInvariantString"),
                    m_Keys = Texts(item, "m_Keys"),
                    m_Values = Texts(item, "m_Values"),
                });
            }
            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Text(JsonElement e, string name)
        => e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";

    static List<string> Texts(JsonElement e, string name)
    {
        var list = new List<string>();
        // An item that is not a string becomes "" instead of being skipped, so positions still
        // line up between m_Keys and m_Values: ["a", 5, "b"] reads as "a", "", "b".
        if (e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Array)
            foreach (var item in p.EnumerateArray()) list.Add(item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : "");
        return list;
    }
}
