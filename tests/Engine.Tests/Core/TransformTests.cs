/*
 * Verifies the maths and the hierarchy rules of Transform: conversions between local and scene
 * space, cached matrices, Euler angles, reparenting and child lists. Vectors are compared through
 * Near, since rotations leave small rounding errors. Several tests read a position or a list first
 * and change the hierarchy afterwards, because a stale cache shows only when something was read
 * before the change, so the order of those lines matters.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests : WorldTest
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    (Transform Parent, Transform Child) Chain()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(3, -2, 1);
        parent.LocalEulerAngles = new Vector3(10, 20, 30);
        // Uneven scale above a child turned by 45 degrees gives a sheared combined matrix, a
        // harder case for the inverse conversions than plain rotation and scale.
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(0, 0, 45);
        child.LocalScale = new Vector3(1, 4, 1);
        return (parent, child);
    }

    public static TheoryData<Vector3> Points => new() { Vector3.Zero, new(1, 0, 0), new(-5, 7.5f, 2), new(0.1f, -0.2f, 100) };

    [Theory]
    [MemberData(nameof(Points))]
    public void Point_vector_and_direction_conversions_round_trip(Vector3 p)
    {
        var (_, child) = Chain();
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, child.InverseTransformVector(child.TransformVector(p)));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        // Directions are only rotated: the length must survive to three decimals although both
        // transforms carry scale.
        Assert.Equal(p.Length(), child.TransformDirection(p).Length(), 3);
    }

    [Fact]
    public void Scene_position_follows_the_parent_chain_and_cached_matrices_follow_parent_moves()
    {
        var (parent, child) = Chain();
        var expected = parent.TransformPoint(child.LocalPosition);
        Near(expected, child.Position);

        // child.Position has just been read, so its matrix may be cached. The parent has no parent
        // of its own, so moving it by 10 along x must move the child by exactly that.
        parent.Position += new Vector3(10, 0, 0);
        Near(expected + new Vector3(10, 0, 0), child.Position);

        child.Position = new Vector3(4, 4, 4);
        Near(new Vector3(4, 4, 4), child.Position);
        // Setting the scene position has to be stored as a local one, found by taking the point
        // back through the parent.
        Near(parent.InverseTransformPoint(new Vector3(4, 4, 4)), child.LocalPosition);
    }

    /// <summary>
    /// Adds nothing to Transform; it exists so that a type other than the plain one can take its
    /// place.
    /// </summary>
    public sealed class MarkedTransform : Transform
    {
    }

    [Theory]
    [InlineData("subclass", 1)] // a Transform subclass added to the parent
    [InlineData("subclass", 2)] // the cached grandchild must follow too
    [InlineData("rect", 1)]     // a rect transform replacing the plain one
    [InlineData("rect", 2)]
    public void Replacing_a_transform_keeps_cached_descendants_following_it(string kind, int depth)
    {
        var parent = new SceneObject("parent");
        var below = parent.Transform;
        for (int i = 0; i < depth; i++)
        {
            var next = new SceneObject($"level{i}").Transform;
            next.SetParent(below, false);
            // Only the first level is offset, so the lowest object sits at x = 1 for either depth
            // and the same expected values serve all cases.
            next.LocalPosition = i == 0 ? new Vector3(1, 0, 0) : Vector3.Zero;
            below = next;
        }
        Near(new Vector3(1, 0, 0), below.Position); // caches the scene matrices
        // Read after the position was cached, so a different value at the end shows that the
        // change reached this descendant.
        int version = below.Version;

        // Adding a component derived from Transform makes it the object's transform. The
        // descendants were attached to the old one and must now follow the new: 1 + 5 gives the x
        // of 6 checked below.
        Transform replaced = kind == "rect" ? parent.AddComponent<RectTransform>() : parent.AddComponent<MarkedTransform>();
        Assert.Same(replaced, parent.Transform);
        replaced.Position += new Vector3(5, 0, 0);

        Near(new Vector3(6, 0, 0), below.Position);
        Assert.NotEqual(version, below.Version);
    }

    [Fact]
    public void Set_parent_keeps_scene_placement_by_default_and_local_values_when_asked()
    {
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 0, 90);
        a.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 1, 0);
        // Keeping the scene placement means undoing the parent in the local values: scale 1 / 2 =
        // 0.5, and rotation 0 - 90, read back as 270.
        kept.SetParent(a);
        Near(new Vector3(1, 1, 0), kept.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);
        Near(new Vector3(0, 0, 270), kept.LocalEulerAngles, 1e-3f);

        var local = new SceneObject("local").Transform;
        local.LocalPosition = new Vector3(1, 1, 0);
        // With false the local values stay and the placement changes: (1, 1, 0) scaled by 2 is (2,
        // 2, 0), turned by 90° it is (-2, 2, 0), and adding the parent's (5, 0, 0) gives (3, 2,
        // 0).
        local.SetParent(a, false);
        Near(new Vector3(1, 1, 0), local.LocalPosition);
        Near(new Vector3(5 - 2, 2, 0), local.Position); // rotated 90° about z, scaled 2
    }

    /// <summary>
    /// The x angles stay away from 90 and 270, where y and z would turn about the same axis and
    /// could not be read back uniquely.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 190, 300)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        foreach (var v in new[] { back.X, back.Y, back.Z }) Assert.InRange(v, 0f, 360f);
        var again = VectorMath.QuaternionEuler(back.X, back.Y, back.Z);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f);
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(90, 90, 90);
        var v = new Vector3(1, 2, 3);
        // Worked through for (1, 2, 3): z gives (-2, 1, 3), then x gives (-2, -3, 1), then y gives
        // (1, -3, 2). Another order would end elsewhere.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Near(stepwise, t.TransformDirection(v));
    }

    [Fact]
    public void Sibling_index_reorders_children_and_a_cycle_is_refused()
    {
        var root = new SceneObject("root").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject($"k{i}").Transform).ToArray();
        foreach (var k in kids) k.SetParent(root);
        // Moving k2 to the front shifts k0 and k1 back by one; sending it last restores the first
        // order, with k2 at index 2.
        kids[2].SetSiblingIndex(0);
        Assert.Equal(new[] { "k2", "k0", "k1" }, root.Children.Select(c => c.Name));
        kids[2].SetAsLastSibling();
        Assert.Equal(2, kids[2].GetSiblingIndex());

        // root would become a child of its own child. The call is refused with one logged error
        // and no exception, and root stays without a parent.
        root.SetParent(kids[0]);
        Assert.Null(root.Parent);
        Assert.Single(Errors);
    }

    [Theory]
    [InlineData("new")]
    [InlineData("copy")]
    [InlineData("replaced")]
    public void A_leaf_s_children_list_once_handed_out_shows_children_that_come_later(string kind)
    {
        var made = new SceneObject("leaf");
        // Covers three ways a childless transform comes about: newly made, copied by Instantiate,
        // and swapped in for a plain one.
        var leaf = kind switch
        {
            "copy" => EngineObject.Instantiate(made).Transform,
            "replaced" => made.AddComponent<RectTransform>(),
            _ => made.Transform,
        };
        Assert.Equal(0, leaf.ChildCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));
        // The list is fetched once, while empty, and never again. It has to be a live view: a
        // snapshot or a shared empty list would miss the child added below.
        var held = leaf.Children;
        Assert.Empty(held);

        var child = new SceneObject("child").Transform;
        child.SetParent(leaf);
        Assert.Same(child, Assert.Single(held));
        Assert.Same(child, leaf.GetChild(0));

        // Detaching must show in the held list as well, and must clear the child's Parent, so both
        // ends of the link agree.
        leaf.DetachChildren();
        Assert.Empty(held);
        Assert.Null(child.Parent);
    }
}
