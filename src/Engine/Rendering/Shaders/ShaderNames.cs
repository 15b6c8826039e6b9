namespace Engine;

/// <summary>Names of the built-in shaders.</summary>
public static class ShaderNames
{
    /// <summary>Vertex colour times "_Color", alpha blended. What a renderer without a material draws with.</summary>
    public const string VertexColor = "Engine/VertexColor";

    /// <summary>Vertex colour times "_Color", written without blending.</summary>
    public const string VertexColorOpaque = "Engine/VertexColorOpaque";

    /// <summary>"_MainTex" times vertex colour times "_Color", alpha blended.</summary>
    public const string Texture = "Engine/Texture";

    /// <summary>"_MainTex" times vertex colour times "_Color", written without blending (what a blit uses).</summary>
    public const string TextureOpaque = "Engine/TextureOpaque";

    /// <summary>One flat "_Color" for the whole mesh, vertex colours ignored, alpha blended.</summary>
    public const string TransparentColor = "Engine/TransparentColor";

    /// <summary>Vertex colour times a blend from "_BottomColor" to "_TopColor" over the mesh's height.</summary>
    public const string VerticalGradient = "Engine/VerticalGradient";

    /// <summary>Vertex colour times "_Color" times the colour "_MainTex" holds at u = "_Progress" (0..1), v = 0.5.</summary>
    public const string Ramp = "Engine/Ramp";
}
