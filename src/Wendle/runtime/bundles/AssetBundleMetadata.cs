using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace WendleCore.AssetBundles;

/// <summary>What the asset-bundle map records for one bundle. Immutable.</summary>
public sealed class AssetBundleMetadata
{
    readonly string? m_Name;
    readonly Hash128 m_Hash;
    readonly uint m_Crc;
    readonly string? m_Path;
    readonly AssetBundleAdaptorType m_AdaptorType;
    readonly string? m_Sha256;

    /// <summary>The map file's form of one entry. "sha256" is optional: lower-case hex of the bundle file's SHA-256.</summary>
    public sealed class Json
    {
        public string? name;
        public string? hash;
        public uint crc;
        public string? path;
        public AssetBundleAdaptorType adaptorType;
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? sha256;
    }

    /// <summary>From the map file's form; a hash that is present must be 32 hexadecimal digits.</summary>
    public AssetBundleMetadata(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        m_Name = json.name;
        m_Hash = ParseHash(json.hash);
        m_Crc = json.crc;
        m_Path = json.path;
        m_AdaptorType = json.adaptorType;
        m_Sha256 = string.IsNullOrEmpty(json.sha256) ? null : json.sha256;
    }

    public AssetBundleMetadata(string? name, Hash128 hash, uint crc, string? path, AssetBundleAdaptorType adaptorType, string? sha256 = null)
    {
        m_Name = name;
        m_Hash = hash;
        m_Crc = crc;
        m_Path = path;
        m_AdaptorType = adaptorType;
        m_Sha256 = string.IsNullOrEmpty(sha256) ? null : sha256;
    }

    /// <summary>
    /// For the content build: the entry of a baked bundle file, with its content hash, checksum and SHA-256
    /// computed from the file's bytes.
    /// </summary>
    public static AssetBundleMetadata FromFile(string name, string file, AssetBundleAdaptorType adaptorType, string? path = null)
    {
        var bytes = File.ReadAllBytes(file);
        return new AssetBundleMetadata(name, Hash128.Compute(bytes), BundleCache.ComputeCrc32(bytes), path ?? "", adaptorType,
            Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    public string? Name => m_Name;
    public Hash128 Hash => m_Hash;
    public uint Crc => m_Crc;
    public string? Path => m_Path;
    public AssetBundleAdaptorType AdaptorType => m_AdaptorType;

    /// <summary>The bundle file's SHA-256 as lower-case hex, when the map gives one.</summary>
    public string? Sha256 => m_Sha256;

    public Json ToJson() => new()
    {
        name = m_Name,
        hash = m_Hash.ToString(),
        crc = m_Crc,
        path = m_Path,
        adaptorType = m_AdaptorType,
        sha256 = m_Sha256,
    };

    public string ToJsonString(bool prettyPrint = false) => JsonSerializer.Serialize(ToJson(), MapJson.Options(prettyPrint));

    static Hash128 ParseHash(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        return Hash128.TryParse(text, out var hash) ? hash : throw new FormatException($"\"{text}\" is not a 128-bit hash.");
    }
}
