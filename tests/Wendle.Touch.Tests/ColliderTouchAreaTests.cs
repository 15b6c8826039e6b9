#if ENGINE_COLLIDERS
using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleTouch.Tests;

public class ColliderTouchAreaTests : AreaTest
{
    readonly ColliderTouchArea m_Area;

    public ColliderTouchAreaTests()
    {
        var obj = new SceneObject("ColliderArea");
        m_Area = obj.AddComponent<ColliderTouchArea>();
        m_Area.Camera = Camera;
        m_Area.Extents = new Vector2(4f, 4f);
        obj.AddComponent<AreaLog>().Calls = Calls;
    }

    SceneObject Child(string name, float x, float y)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(m_Area.Transform, false);
        child.Transform.LocalPosition = new Vector3(x, y, 0f);
        return child;
    }

    void Build(string setup)
    {
        switch (setup)
        {
            case "box":
                Child("Box", 2f, 0f).AddComponent<BoxCollider>();
                break;
            case "disabled box":
                Child("Box", 2f, 0f).AddComponent<BoxCollider>().Enabled = false;
                break;
            case "box beyond twice the far plane":
                Child("Box", 2f, 0f).AddComponent<BoxCollider>();
                Camera.FarClip = 4.5f;
                break;
            case "disabled circle":
                Child("Circle", -2f, 0f).AddComponent<CircleCollider2D>().Enabled = false;
                break;
            case "box and circle":
                Child("Box", 2f, 0f).AddComponent<BoxCollider>();
                Child("Circle", -2f, 0f).AddComponent<CircleCollider2D>();
                break;
            case "collider outside the rectangle":
                Child("Box", 6f, 0f).AddComponent<BoxCollider>();
                break;
            case "inactive child":
                Child("Box", 2f, 0f).AddComponent<BoxCollider>().SceneObject.SetActive(false);
                break;
        }
    }

    [Theory]
    [InlineData("box", "2 0, 2.45 0.45", "0 0, 2.6 0")]
    [InlineData("disabled box", "2 0", "0 0")]
    [InlineData("box beyond twice the far plane", "", "2 0")]
    [InlineData("disabled circle", "-2 0, -2.4 0", "-2.6 0, 0 0")]
    [InlineData("box and circle", "2 0, -2 0", "0 0")]
    [InlineData("collider outside the rectangle", "", "6 0")]
    [InlineData("inactive child", "", "2 0")]
    [InlineData("none", "", "0 0")]
    public void A_hit_must_also_meet_a_3D_collider_on_the_ray_or_a_2D_collider_under_the_point(string setup, string hits, string misses)
    {
        Build(setup);
        foreach (var p in (hits.Length > 0 ? hits.Split(", ") : Array.Empty<string>()).Select(p => (p, true))
                     .Concat((misses.Length > 0 ? misses.Split(", ") : Array.Empty<string>()).Select(p => (p, false))))
        {
            var xy = p.Item1.Split(' ');
            float x = float.Parse(xy[0], CultureInfo.InvariantCulture), y = float.Parse(xy[1], CultureInfo.InvariantCulture);
            Assert.True(m_Area.HitTest(PixelPoint(x, y)) == p.Item2, $"{setup}: ({x}, {y}) should {(p.Item2 ? "hit" : "miss")}");
        }
    }

    [Fact]
    public void Colliders_switched_off_for_physics_stay_off_after_serving_as_touch_shapes()
    {
        var box = Child("Box", 2f, 0f).AddComponent<BoxCollider>();
        var circle = Child("Circle", -2f, 0f).AddComponent<CircleCollider2D>();
        var other = Child("Other", -2f, 2f).AddComponent<CircleCollider2D>();
        box.Enabled = false;
        circle.Enabled = false;
        other.Enabled = false;
        Assert.True(m_Area.HitTest(PixelPoint(-2f, 2f)));
        Assert.True(m_Area.HitTest(PixelPoint(2f, 0f)));
        Assert.False(m_Area.HitTest(PixelPoint(0f, 2f)));
        Assert.False(box.Enabled);
        Assert.False(circle.Enabled);
        Assert.False(other.Enabled);
        // Physics still ignores them.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-2f, 0f)));
    }

    [Fact]
    public void Colliders_are_collected_once_unless_the_area_is_dirty_and_touches_go_down_on_them()
    {
        Assert.Empty(m_Area.Colliders);
        Assert.Empty(m_Area.Colliders2D);
        Child("Circle", -2f, 0f).AddComponent<CircleCollider2D>();
        Assert.Empty(m_Area.Colliders2D);
        m_Area.IsDirty = true;
        Assert.Single(m_Area.Colliders2D);
        m_Area.IsDirty = false;

        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        Lift(0f, 0f);
        FingerAt(-2f, 0f, Engine.TouchPhase.Began);
        Lift(-2f, 0f);
        Assert.Equal("ColliderArea.Down#0 ColliderArea.Up#0", CallText);
    }
}
#endif
