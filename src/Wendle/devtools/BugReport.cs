using System.Text;
using System.Text.Json;
using Engine;

namespace WendleDebug;

/// <summary>A bug report: named sections of JSON, written out in the order they were first added.</summary>
public class BugReport
{
    Dictionary<string, string>? m_Sections;
    readonly List<string> m_Order = new();

    public Dictionary<string, string> Sections => m_Sections ??= new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>Stores the record's JSON under the name, replacing a section of the same name in its place.</summary>
    public void Add(string key, object json)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(json);
        if (!Sections.ContainsKey(key)) m_Order.Add(key);
        Sections[key] = JsonUtility.ToJson(json);
    }

    /// <summary>"{", one line per section ("," opening every later one), "}".</summary>
    public string ToJsonString()
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < m_Order.Count; i++)
        {
            if (i > 0) sb.Append(',');
            // The name is ours, but quoted as JSON all the same.
            sb.Append(JsonSerializer.Serialize(m_Order[i])).Append(" : ").Append(Sections[m_Order[i]]).Append('\n');
        }
        return sb.Append("}\n").ToString();
    }
}
