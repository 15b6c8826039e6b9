using System.Text.Json;

namespace WendleUtils;

/// <summary>Names members, and the dictionary keys that are written, with <see cref="JsonConvertStringExtensions.PascalToUnderscoreCase"/>.</summary>
public class UnderscoreLowerCasePropertyNameContractResolver : JsonNamingPolicy
{
    public override string ConvertName(string name) => name.PascalToUnderscoreCase();
}
