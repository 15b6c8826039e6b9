namespace Engine;

/// <summary>
/// A component on a graphic's object that rewrites the graphic's vertices after the graphic filled them,
/// in component order. It is asked again whenever the graphic rebuilds.
/// </summary>
public interface IVertexModifier
{
    void ModifyVertices(VertexBuilder builder);
}
