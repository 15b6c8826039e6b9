using System.Text.Json;

namespace Engine;

/// <summary>
/// Objects the engine itself makes once per host (the shared quad, the plain textures, the default font and
/// its material and atlas, the canvas's default materials). Stored references to them are their names
/// (<c>{"builtin":"Engine/Quad"}</c>), so a document never embeds a copy and reading gives the live object.
/// </summary>
internal static class BuiltInObjects
{
    sealed record Entry(string Name, Func<EngineObject?> Peek, Func<EngineObject> Get);

    // Peek gives the object only if it was already made, so writing never makes one (nor scans the font folders).
    static readonly Entry[] s_Entries =
    {
        new("Engine/Quad", static () => Primitives.QuadIfMade, static () => Primitives.Quad),
        new("Engine/WhiteTexture", static () => Texture2D.s_White, static () => Texture2D.WhiteTexture),
        new("Engine/BlackTexture", static () => Texture2D.s_Black, static () => Texture2D.BlackTexture),
        new("Engine/ClearTexture", static () => Texture2D.s_Clear, static () => Texture2D.ClearTexture),
        new("Engine/DefaultFont", static () => Font.s_Default, static () => Font.Default),
        new("Engine/DefaultFont/Material", static () => Font.s_Default?.m_Material, static () => Font.Default.Material),
        new("Engine/DefaultFont/Texture", static () => Font.s_Default?.Texture, static () => Font.Default.Texture),
        new("Engine/UI/DefaultMaterial", static () => Canvases()?.m_DefaultMaterial, static () => World.Current.System<CanvasSystem>().DefaultMaterial),
        new("Engine/UI/DefaultTextureMaterial", static () => Canvases()?.m_DefaultTextureMaterial, static () => World.Current.System<CanvasSystem>().DefaultTextureMaterial),
    };

    static CanvasSystem? Canvases() => World.HasCurrent ? World.Current.GetSystem<CanvasSystem>() : null;

    /// <summary>The name of a built-in object, or null for every other object.</summary>
    public static string? NameOf(EngineObject? obj)
    {
        if (!obj.Exists()) return null;
        foreach (var e in s_Entries)
            if (ReferenceEquals(e.Peek(), obj)) return e.Name;
        return null;
    }

    /// <summary>The built-in object of that name (made now if it was not yet), or null for an unknown name.</summary>
    public static EngineObject? Find(string name)
    {
        foreach (var e in s_Entries)
            if (e.Name == name) return e.Get();
        return null;
    }

    public static void Write(Utf8JsonWriter w, string name)
    {
        w.WriteStartObject();
        w.WriteString("builtin", name);
        w.WriteEndObject();
    }

    /// <summary>Reads a <c>{"builtin":..}</c> reference; false when the element is not one.</summary>
    public static bool TryRead(JsonElement e, string source, out EngineObject? found)
    {
        found = null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("builtin", out var n)) return false;
        string name = n.GetString() ?? "";
        found = Find(name);
        if (found == null) Log.Error($"{source}: the built-in object '{name}' it refers to does not exist; the reference is none.");
        return true;
    }
}
