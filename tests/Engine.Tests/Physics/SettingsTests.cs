/*
 * Checks that physics settings are copied, compared, reset and obeyed in full. The first test
 * walks the properties by reflection, for both the 2D and 3D types, so a newly added property is
 * covered without editing the test. The others go through the static Physics2D and Physics3D
 * settings, which are shared by the whole process, and check that assigning copies, that a new
 * host starts from defaults and that limits reach simulated bodies.
 */
using System.Numerics;
using System.Reflection;

namespace Engine.Tests.Physics;

public class SettingsTests : PhysicsTest
{
    /// <summary>A value different from <paramref name="current"/> of the property's type.</summary>
    static object Other(object current) => current switch
    {
        float f => f + 1.5f,
        int i => i + 3,
        bool b => !b,
        Vector2 v => v + new Vector2(1f, 2f),
        Vector3 v => v + new Vector3(1f, 2f, 3f),
        _ => throw new NotSupportedException(current.GetType().Name),
    };

    /// <summary>
    /// Public instance properties with a setter; read-only ones are left out since nothing can be
    /// assigned to them. Other must know the type of each one found here: a property of a new type
    /// makes it throw, so the test fails instead of skipping it.
    /// </summary>
    static PropertyInfo[] Settable(Type t) => t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToArray();

    public static TheoryData<Type> SettingsTypes => new() { typeof(Physics2DSettings), typeof(Physics3DSettings) };

    [Theory]
    [MemberData(nameof(SettingsTypes))]
    public void Every_value_and_the_layer_matrix_survive_clone_and_copy_and_count_in_equality(Type type)
    {
        var original = Activator.CreateInstance(type)!;
        // Every property is moved off its default. A value that Clone or CopyFrom forgot would
        // stay at the default and differ from the original.
        foreach (var p in Settable(type)) p.SetValue(original, Other(p.GetValue(original)!));
        type.GetMethod("IgnoreLayerCollision")!.Invoke(original, new object[] { 3, 30, true });

        var clone = type.GetMethod("Clone")!.Invoke(original, null)!;
        var copied = Activator.CreateInstance(type)!;
        type.GetMethod("CopyFrom")!.Invoke(copied, new[] { original });
        foreach (var target in new[] { clone, copied })
        {
            foreach (var p in Settable(type)) Assert.Equal(p.GetValue(original), p.GetValue(target));
            // Set as (3, 30) and read as (30, 3), so this also checks that the matrix ignores the
            // order of the layers.
            Assert.True((bool)type.GetMethod("GetIgnoreLayerCollision")!.Invoke(target, new object[] { 30, 3 })!);
            Assert.Equal(original, target);
        }

        foreach (var p in Settable(type))
        {
            // Each round starts from a new clone and changes one property only, so an unequal
            // result can come from that property alone.
            var changed = type.GetMethod("Clone")!.Invoke(original, null)!;
            p.SetValue(changed, Other(p.GetValue(changed)!));
            Assert.False(original.Equals(changed), $"{p.Name} is left out of equality");
        }
        // The same idea for the layer matrix, which is no property and so is missed by the loop:
        // only the pair 3 and 30 differs.
        var unmatrixed = type.GetMethod("Clone")!.Invoke(original, null)!;
        type.GetMethod("IgnoreLayerCollision")!.Invoke(unmatrixed, new object[] { 3, 30, false });
        Assert.False(original.Equals(unmatrixed));
    }

    [Fact]
    public void Content_pushes_its_settings_and_the_shell_restores_the_defaults()
    {
        var defaults = Physics2D.Settings.Clone();
        var content = new Physics2DSettings { Gravity = new Vector2(0f, -3f), QueriesHitTriggers = false };
        content.IgnoreLayerCollision(8, 9);
        Physics2D.Settings = content;
        Assert.Equal(content, Physics2D.Settings);
        // Assigning copies the values into another object, so later edits to content do not reach
        // the running physics.
        Assert.NotSame(content, Physics2D.Settings);
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        Assert.Equal(new Vector2(0f, -3f), Physics2D.Gravity);

        // The clone was taken before the content's settings came in, so putting it back must also
        // clear the ignored pair 8 and 9.
        Physics2D.Settings = defaults;
        Assert.Equal(new Physics2DSettings(), Physics2D.Settings);
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void Disposing_the_host_resets_the_settings_and_layer_names()
    {
        Physics2D.Gravity = Vector2.One;
        Physics3D.Settings.QueriesHitBackfaces = true;
        LayerMask.Names[9] = "Toys";
        Host.Dispose();
        // Settings and layer names are static and outlive a host, so what is read after this line
        // shows whether they were reset between two hosts.
        using var next = new HeadlessHost();
        Assert.Equal(new Physics2DSettings(), Physics2D.Settings);
        Assert.Equal(new Physics3DSettings(), Physics3D.Settings);
        Assert.Equal(-1, LayerMask.NameToLayer("Toys"));
    }

    [Fact]
    public void The_layer_mask_of_a_layer_follows_the_ignore_pairs_both_ways()
    {
        var s = new Physics2DSettings();
        // -1 has all 32 bits set: a new settings object lets layer 5 meet every layer.
        Assert.Equal(-1, s.GetLayerCollisionMask(5));
        // Sets the whole row at once: bits 5 and 7 stay on and every other layer becomes ignored.
        // The checks read it back from the other side, at both ends of the range, 0 and 31.
        s.SetLayerCollisionMask(5, (1 << 5) | (1 << 7));
        Assert.False(s.GetIgnoreLayerCollision(5, 7));
        Assert.True(s.GetIgnoreLayerCollision(0, 5));
        Assert.True(s.GetIgnoreLayerCollision(31, 5));
        Assert.Equal((1 << 5) | (1 << 7), s.GetLayerCollisionMask(5));
        // Layers run from 0 to 31, so 32 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Sleep_and_speed_limits_reach_the_solver()
    {
        Physics2D.Settings.AllowSleeping = false;
        Floor();
        var resting = Ball("resting", new Vector2(0f, 0.5f));
        Host.Step(120);
        Assert.True(resting.IsAwake());

        // Without gravity the measured speed comes only from the velocity set below and the caps:
        // 50 is cut to 5 and 720 to 90 within one step.
        Physics2D.Gravity = Vector2.Zero;
        Physics2D.Settings.MaxTranslationSpeed = 5f;
        Physics2D.Settings.MaxRotationSpeed = 90f;
        var fast = Ball("fast", new Vector2(0f, 10f));
        fast.Velocity = new Vector2(50f, 0f);
        fast.AngularVelocity = 720f;
        Host.Step();
        Assert.Equal(5f, fast.Velocity.Length(), 3);
        Assert.Equal(90f, fast.AngularVelocity, 2);
    }
}
