/*
 * Turns the animation's flat crop into an axis-aligned box in scene space and remembers the
 * result. Reading Crop compares the stored animation crop and matrix with the current ones, and
 * works the box out again only when either differs. The three stored values are replaced together,
 * so they describe the same computation.
 */
using System.Numerics;
using Engine;

namespace WendleEngine;

/// <summary>The animation's crop in scene space, kept until the crop or the animator's placement changes.</summary>
public class MeshAnimatorCropMediator
{
    readonly Transform? m_Transform;

    public MeshAnimatorCropMediator(MeshAnimator animator)
    {
        Animator = animator;
        m_Transform = animator?.Transform;
    }

    public Bounds AnimationCrop { get; private set; }
    public MeshAnimator? Animator { get; }
    public Bounds AnimatorCrop { get; private set; }
    public Matrix4x4 AnimatorMatrix { get; private set; } = Matrix4x4.Identity;

    public Bounds Crop
    {
        get
        {
            var animation = Animator?.Animation;
            var matrix = m_Transform?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            if (animation != null && animation.Crop == AnimationCrop && matrix == AnimatorMatrix) return AnimatorCrop;
            // Clears the result and its keys first, so a missing animation or transform yields an
            // empty crop instead of the previous box.
            AnimationCrop = default;
            AnimatorCrop = default;
            AnimatorMatrix = Matrix4x4.Identity;
            if (animation == null || m_Transform == null) return AnimatorCrop;
            var crop = animation.Crop;
            var c = crop.Center;
            var e = crop.Extents;
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            // All four corners are needed because rotation can move the extremes to other corners:
            // x -2..4, y 1..3 turned a quarter counterclockwise gives x -3..-1, y -2..4.
            foreach (var corner in new[] { new Vector3(c.X - e.X, c.Y - e.Y, 0f), new Vector3(c.X + e.X, c.Y - e.Y, 0f), new Vector3(c.X - e.X, c.Y + e.Y, 0f), new Vector3(c.X + e.X, c.Y + e.Y, 0f) })
            {
                var p = Vector3.Transform(corner, matrix);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            float z = m_Transform.Position.Z;
            var box = new Bounds();
            box.SetMinMax(new Vector3(min, z), new Vector3(max, z));
            AnimationCrop = crop;
            AnimatorCrop = box;
            AnimatorMatrix = matrix;
            return box;
        }
    }
}
