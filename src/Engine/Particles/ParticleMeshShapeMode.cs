namespace Engine;

/// <summary>Which part of a mesh shape particles start on.</summary>
public enum ParticleMeshShapeMode
{
    Vertex,
    Edge,
    Triangle,
}
