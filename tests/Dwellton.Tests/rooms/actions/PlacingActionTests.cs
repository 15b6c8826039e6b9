/*
 * Checks actions that place, turn, re-layer and toggle objects, along with a bounce that spreads
 * through a hierarchy and a list of clips played in turn. Each test builds a small scene, runs the
 * action and reads the objects back. The bounce test alone needs frames to pass, because its
 * effect reaches each level later. Several cases pin down what must stay unchanged when the input
 * names nothing usable, such as an empty clip list or a mask with two layers.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using Clock = Engine.Clock;

namespace Dwellton.FSM.Tests;

public class PlacingActionTests : RoomTest
{
    /// <summary>
    /// Friction is subtracted per level, not multiplied, which is why the walk can end: 0.3 gives
    /// forces 1, 0.7, 0.4 and 0.1, then nothing above 0, so four levels move.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 15, 10, "each level loses a tenth: the eleventh gets force 0 and the walk ends there")]
    [InlineData(0f, 15, 15, "no friction: every active level bounces in full")]
    [InlineData(0.3f, 15, 4, "a third lost per level")]
    public void A_recursive_bounce_travels_down_the_hierarchy_weaker_and_later(float friction, int levels, int moved, string why)
    {
        var root = On<Transform>("root");
        var chain = new List<BounceScale>();
        var parent = root;
        for (int i = 0; i < levels; i++)
        {
            var bounce = On<BounceScale>("level" + i, parent: parent);
            bounce.Configure(Vector3.One, false, 0f);
            chain.Add(bounce);
            parent = bounce.Transform;
        }
        var hidden = On<BounceScale>("hidden", parent: root);
        hidden.Configure(Vector3.One, false, 0f);
        hidden.SceneObject.SetActive(false);

        var action = root.SceneObject.AddComponent<SA_RecursiveBounce>();
        action.Target = chain[0].Transform;
        action.Friction = friction;
        action.Run();
        // Zero means a level has not moved yet, so frames are counted from 1 and only the first
        // movement is kept.
        var firstMove = new int[levels];
        for (int frame = 1; frame <= 90; frame++)
        {
            Host.Step();
            for (int i = 0; i < levels; i++)
                if (firstMove[i] == 0 && chain[i].Velocity != Vector3.Zero) firstMove[i] = frame;
        }
        Assert.True(moved == firstMove.Count(f => f > 0), why);
        // Comparing neighbours strictly means two levels starting in the same frame would fail.
        for (int i = 1; i < moved; i++) Assert.True(firstMove[i] > firstMove[i - 1], $"level {i} moves after level {i - 1}");
        Assert.Equal(Vector3.Zero, hidden.Velocity);
    }

    [Fact]
    public void Clips_play_in_turn_and_wrap_and_an_empty_list_does_nothing()
    {
        var clips = Enumerable.Range(0, 3).Select(i => AudioClip.Create("c" + i, 100, 1, 44100)).ToArray();
        var action = On<SA_PlayAudioSetManager>("sounds");
        action.Audio = clips;
        var played = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Read before Run, because the run advances the index; this is the clip about to play.
            // Three clips give 0, 1, 2, and the fourth run wraps to 0.
            int before = action.CurrentIndex;
            action.Run();
            played.Add(before);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, played);

        action.Audio = Array.Empty<AudioClip>();
        action.Run();
        // Random choice takes another path to an index, so the empty list is tried there too.
        action.PlayRandom = true;
        action.Run();
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Rotating_upright_from_270_turns_back_through_0_one_step_per_run()
    {
        var box = On<Transform>("box");
        box.EulerAngles = new Vector3(0f, 0f, 270f);
        var holder = new SceneObject("state");
        // The holder stays inactive until the target is set, because the action takes its starting
        // angle from the target on activation.
        holder.SetActive(false);
        var action = holder.AddComponent<SA_RotateUpToVector>();
        action.TargetTransform = box;
        holder.SetActive(true);
        // 270 degrees is held as -90, so the turn to upright covers 90 degrees forward through 0
        // instead of 270 back.
        Assert.True(MathF.Abs(action.CurrentRotation + 90f) < 1e-3f);
        action.Run();
        // The first run moves a fifth of the remaining angle: 0.2 × 90 = 18, from -90 to -72.
        Assert.True(MathF.Abs(action.CurrentRotation - (-90f + 0.2f * 90f)) < 1e-3f); // velocity 18 toward 0
        for (int i = 0; i < 200; i++) action.Run();
        Assert.True(MathF.Abs(action.CurrentRotation) < 0.5f);
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 3 names layer 3 and 1 names layer 0, while 6 sets
    /// bits 1 and 2 and so is ambiguous. In the refused cases the bag keeps its starting layer 5.
    /// </summary>
    [Theory]
    [InlineData(1 << 3, 3, false, "one layer: its index")]
    [InlineData(1, 0, false, "layer 0")]
    [InlineData(0, 5, true, "no layer: unchanged")]
    [InlineData(6, 5, true, "two layers: unchanged")]
    public void A_collision_layer_mask_must_name_one_layer(int mask, int layer, bool error, string why)
    {
        var target = new SceneObject("bag") { Layer = 5 };
        var action = On<SA_ChangeGameObjectCollisionLayer>("action");
        action.Target = target;
        action.ToMask = new Engine.LayerMask(mask);
        action.Run();
        Assert.True(layer == target.Layer, why);
        Assert.Equal(error, Lines(LogLevel.Error).Any(l => l.Contains("bag", StringComparison.Ordinal)));
    }

    [Fact]
    public void Adding_to_a_keyed_layer_goes_last_and_a_stored_name_that_is_not_a_layer_key_does_nothing()
    {
        var scene = On<LayerLookup>("scene");
        var dragLayer = On<Layer>("drag", parent: scene.Transform);
        var existing = On<Layer>("existing");
        // With one child already at index 0, finding the prop at index 1 shows that it was added
        // last. The key is not set here, so the action's Reset has to supply DragLayer.
        dragLayer.Add(existing);
        scene.Layers = new[] { new LayerLookup.LayerLookupConfig { Layer = dragLayer, LayerKey = typeof(DragLayer) } };
        var prop = On<Layer>("prop", parent: scene.Transform);
        var action = prop.SceneObject.AddComponent<SA_AddToLayer>();
        action.Reset();
        action.Run();
        Assert.Same(prop, dragLayer.GetChildAt(1));

        var other = On<Layer>("other", parent: scene.Transform);
        var refused = other.SceneObject.AddComponent<SA_AddToLayer>();
        refused.Reset();
        refused.ParentLayerKey = typeof(string);
        refused.Run();
        // Still the existing child and the prop: the refused action added nothing.
        Assert.Equal(2, dragLayer.ChildCount);
    }

    [Fact]
    public void Toggling_only_the_first_collider_of_a_root_without_one_changes_nothing()
    {
        var root = new SceneObject("root");
        var child = On<BoxCollider2D>("child", parent: root.Transform);
        var action = On<SA_ToggleColliders2D>("action");
        action.RootObject = root;
        // With All off only the root's own collider would count, and it has none, so the child's
        // must stay enabled.
        action.All = false;
        action.Run();
        Assert.True(child.Enabled);
        action.All = true;
        // The child is switched off first to show that toggling all colliders reaches inactive
        // objects as well.
        child.SceneObject.SetActive(false);
        action.Run();
        Assert.False(child.Enabled);
    }

    [Fact]
    public void Placing_with_retained_depth_keeps_the_moved_object_z()
    {
        var target = On<Transform>("target", new Vector3(1f, 2f, 7f));
        var moved = On<Transform>("moved", new Vector3(0f, 0f, -3f));
        var action = On<SA_SetTransformPosition>("action");
        action.Mover = moved;
        action.Target = target;
        action.RetainDepth = true;
        action.Run();
        // x and y come from the target, and z stays at the moved object's -3 instead of the
        // target's 7.
        Assert.Equal(new Vector3(1f, 2f, -3f), moved.Position);
        action.RetainDepth = false;
        action.Run();
        Assert.Equal(target.Position, moved.Position);
    }
}
