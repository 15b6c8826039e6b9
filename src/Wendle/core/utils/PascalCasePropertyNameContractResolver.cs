using System.Text.Json;

namespace WendleUtils;

/// <summary>Names members with <see cref="JsonConvertStringExtensions.UnderscoreWordsToPascalCase"/>; no settings use it.</summary>
public class PascalCasePropertyNameContractResolver : JsonNamingPolicy
{
    public override string ConvertName(string name) => name.UnderscoreWordsToPascalCase();
}
