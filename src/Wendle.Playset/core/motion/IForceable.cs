using System.Numerics;

namespace WendlePlayset.Core;

/// <summary>Takes a push, in scene units per frame times mass.</summary>
public interface IForceable
{
    void ApplyForce(Vector2 force);
}
