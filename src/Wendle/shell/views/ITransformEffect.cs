using System.Numerics;

namespace WendleApp;

/// <summary>One effect a <see cref="TransformController"/> stacks: an offset to the position and a factor on the scale.</summary>
public interface ITransformEffect
{
    Vector3 LocalPositionOffset { get; }

    Vector3 LocalScaleFactor { get; }
}
