using System.Text.Json;

namespace Engine;

/// <summary>Where references go when writing JSON; also guards against runaway nesting.</summary>
internal abstract class SerialWriter
{
    public const int MaxDepth = 32;
    public int Depth;

    public abstract void WriteReference(Utf8JsonWriter writer, EngineObject? target);

    /// <summary>The name a large byte array is stored under beside the document, or null to keep it in the text.</summary>
    public virtual string? PutBlob(byte[] bytes) => null;
}

/// <summary>Turns stored references back into objects when reading JSON.</summary>
internal abstract class SerialReader
{
    public int Depth;

    public abstract EngineObject? ReadReference(JsonElement element);

    /// <summary>The bytes of a binary entry a document names, or null when there is none.</summary>
    public virtual byte[]? ReadBlob(string name) => null;
}

/// <summary>Maps references while copying: objects inside the copied set go to their copies.</summary>
internal abstract class CloneContext
{
    public int Depth;

    public abstract EngineObject? Remap(EngineObject? target);
}
