namespace Engine;

/// <summary>Where particles start and which way they go, in the shape's own frame.</summary>
public enum ParticleShapeType
{
    /// <summary>On or in a sphere, outwards.</summary>
    Sphere,

    /// <summary>The +z half of a sphere, outwards.</summary>
    Hemisphere,

    /// <summary>From a disc in the xy plane, along +z, spreading up to the cone's angle at the rim.</summary>
    Cone,

    /// <summary>Inside a unit box (sized by the shape's scale), along +z.</summary>
    Box,

    /// <summary>On or in a circle in the xy plane, outwards within the plane.</summary>
    Circle,

    /// <summary>Along a line on the x axis, along +y.</summary>
    Edge,

    /// <summary>On a mesh's vertices, edges or triangles, along their normals.</summary>
    Mesh,
}
