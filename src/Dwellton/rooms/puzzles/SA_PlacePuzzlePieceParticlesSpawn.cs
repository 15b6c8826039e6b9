/*
 * Gives the particle system the piece's mesh as its emission shape, moves it to this object's
 * place and emits one fixed burst. Without a particle system nothing happens; without a mesh the
 * burst keeps the shape it had.
 */
using System.Numerics;
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>A burst in the shape of the piece, where the piece was put down.</summary>
public class SA_PlacePuzzlePieceParticlesSpawn : StateAction
{
    public const int BurstCount = 12;

    [Serialized] ParticleSystem? m_ParticleSystem;
    [Serialized] MeshFilter? m_MeshHolder;

    public ParticleSystem? ParticleSystem { get => Lookup.Alive(m_ParticleSystem); set => m_ParticleSystem = value; }
    public MeshFilter? MeshHolder { get => Lookup.Alive(m_MeshHolder); set => m_MeshHolder = value; }

    public override void Run()
    {
        if (ParticleSystem is not { } particles) return;
        if (MeshHolder?.SharedMesh is { } mesh)
        {
            var shape = particles.Shape;
            shape.ShapeType = ParticleShapeType.Mesh;
            shape.SetMesh(mesh.Vertices, mesh.Triangles);
        }
        var t = particles.Transform;
        var at = Transform.Position;
        // Only X and Y follow the piece; the system's own Z stays, which keeps its depth in the
        // scene.
        t.Position = new Vector3(at.X, at.Y, t.Position.Z);
        particles.Emit(BurstCount);
    }
}
