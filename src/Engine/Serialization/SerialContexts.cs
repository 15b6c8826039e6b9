using System.Text.Json;

namespace Engine;

/// <summary>Where references go when writing JSON; also guards against runaway nesting.</summary>
internal abstract class SerialWriter
{
    public const int MaxDepth = 32;
    public int Depth;

    public abstract void WriteReference(Utf8JsonWriter writer, EngineObject? target);
}

/// <summary>Turns stored references back into objects when reading JSON.</summary>
internal abstract class SerialReader
{
    public int Depth;

    public abstract EngineObject? ReadReference(JsonElement element);
}

/// <summary>Maps references while copying: objects inside the copied set go to their copies.</summary>
internal abstract class CloneContext
{
    public int Depth;

    public abstract EngineObject? Remap(EngineObject? target);
}
