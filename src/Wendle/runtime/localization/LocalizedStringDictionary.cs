namespace WendleLocalization;

/// <summary>One language of a string table by key. Entries without a key are skipped; a repeated key keeps the later entry.</summary>
public sealed class LocalizedStringDictionary : Dictionary<string, LocalizedString>
{
    /// <summary>A table's JSON text for one language.</summary>
    public sealed class Json
    {
        public LocalizedString.Json[]? localizedStrings;
    }

    public LocalizedStringDictionary() : base(StringComparer.Ordinal) { }

    public LocalizedStringDictionary(LocalizedString.Json?[]? entries) : this()
    {
        if (entries == null) return;
        foreach (var e in entries)
            if (e != null) Add(new LocalizedString(e));
    }

    public LocalizedStringDictionary(LocalizedString[]? entries) : this()
    {
        if (entries == null) return;
        foreach (var e in entries) Add(e);
    }

    void Add(LocalizedString entry)
    {
        if (string.IsNullOrEmpty(entry.Key)) return;
        this[entry.Key] = entry;
    }
}
