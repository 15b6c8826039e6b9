namespace Engine;

/// <summary>A behaviour that rewrites the vertices of the graphic on its object; switching it on or off rebuilds the graphic.</summary>
public abstract class VertexModifier : Behaviour, IVertexModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyVertices(VertexBuilder builder);

    /// <summary>Call after changing a setting so the graphic rebuilds.</summary>
    protected void SetDirty() => Graphic?.SetVerticesDirty();

    internal override void EngineEnable() => SetDirty();

    internal override void EngineDisable() => SetDirty();
}
