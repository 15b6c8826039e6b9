/*
 * Checks the flags and actions that find characters through PuppetRegistry, then one action that
 * places a mover on a drawn curve. Friend registers a character whose attach points and touch box
 * have known places, and the inherited On helper puts a component on a named object at a position.
 * The action tests set fields, call Run and look at the prop, the mover or the message logs; the
 * flag tests read IsActive. Characters usually stand at x = 0 and x = 3, so the expected distances
 * can be worked out by hand. The order of the Friend calls matters, since the earlier character
 * wins a tie.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM.Puppet;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.FSM.Tests;

/// <summary>Room logic talking to characters: messages, attach points and touch overlap.</summary>
public class BridgeTests : RoomTest
{
    /// <summary>
    /// A registered character at x with a 1 × 1 touch area, a message log, and front attach layers for its head
    /// (0, 1) and right hand (0.5, 0), plus a back layer at the head.
    /// </summary>
    static (PuppetMaster Puppet, MessageLog Log) Friend(string name, float x)
    {
        var go = new SceneObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var puppet = go.AddComponent<PuppetMaster>();
        var area = go.AddComponent<TouchArea>();
        area.Extents = new Vector2(0.5f, 0.5f);
        puppet.TouchArea = area;
        // The nearest-point search and the All and Closest targets look characters up in the
        // registry, so one that is not registered would not be found. The order of registration
        // also decides ties.
        PuppetRegistry.RegisterPuppet(puppet);
        AttachPoint(go.Transform, "head front", PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetFront, new Vector3(0f, 1f, 0f));
        AttachPoint(go.Transform, "hand front", PuppetAttachPart.RightHand, PuppetAttachLayerGroup.PuppetFront, new Vector3(0.5f, 0f, 0f));
        AttachPoint(go.Transform, "head back", PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetBack, new Vector3(0f, 1f, 0.5f));
        // The log sits on the character's own object, where it records the messages sent to that
        // character.
        return (puppet, go.AddComponent<MessageLog>());
    }

    /// <summary>
    /// The position is relative to the character, so the head of a character at x = 3 lies at (3,
    /// 1). The layer and the attach point share one object, because the part and group on the point
    /// decide which layer is picked.
    /// </summary>
    static Layer AttachPoint(Transform parent, string name, PuppetAttachPart part, PuppetAttachLayerGroup group, Vector3 local)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var layer = go.AddComponent<Layer>();
        var point = go.AddComponent<PuppetAttachPoint>();
        point.Part = part;
        point.LayerGroup = group;
        return layer;
    }

    /// <summary>
    /// With heads at (0, 1) and (3, 1) and hands at (0.5, 0) and (3.5, 0), the point (2.4, 1) is
    /// 0.6 from b's head and (1.5, 2) is about 1.8 from both heads. From (0.6, 0.2) a's hand is
    /// about 0.22 away and its head 1. The limit is exclusive: a distance of exactly 2 fails a
    /// limit of 2, and 0 fails a limit of 0.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 1f, 5f, "b/head front", "the head of the nearer character")]
    [InlineData(1.5f, 2f, 5f, "a/head front", "equally near heads: the earlier character")]
    [InlineData(0.6f, 0.2f, 5f, "a/hand front", "the hand is nearer than the head")]
    [InlineData(0f, 1f, 0f, null, "a limit of 0 finds nothing, even at the point itself")]
    [InlineData(0f, 3f, 2f, null, "every point is two or more away")]
    [InlineData(0f, 2.9f, 2f, "a/head front", "just inside the limit")]
    public void The_nearest_attach_point_of_the_asked_parts_over_every_character(float x, float y, float limit, string? expected, string why)
    {
        Friend("a", 0f);
        Friend("b", 3f);
        var found = SF_IsPuppetAttachNearby.GetNearestAttachPoint(new Vector2(x, y), limit,
            new[] { PuppetAttachPart.Head, PuppetAttachPart.RightHand });
        // Both characters use the same point names, so the parent's name is needed to tell whose
        // point was found.
        Assert.True(expected == (found == null ? null : found.Transform.Parent!.SceneObject.Name + "/" + found.Name), why);
    }

    [Fact]
    public void Attach_points_skip_destroyed_characters_and_missing_parts_and_the_flag_inverts()
    {
        var a = Friend("a", 0f);
        Friend("b", 3f);
        Assert.Null(SF_IsPuppetAttachNearby.GetNearestAttachPoint(Vector2.Zero, 5f, Array.Empty<PuppetAttachPart>()));
        // This overload returns an index into the asked parts, or -1 when the character has none
        // of them. Hips has no attach point, so in the next line the answer is 1, the place of
        // RightHand.
        Assert.Equal(-1, SF_IsPuppetAttachNearby.GetNearestAttachPoint(a.Puppet, Vector2.Zero, new[] { PuppetAttachPart.Hips }));
        Assert.Equal(1, SF_IsPuppetAttachNearby.GetNearestAttachPoint(a.Puppet, Vector2.Zero, new[] { PuppetAttachPart.Hips, PuppetAttachPart.RightHand }));

        // The hat below stands exactly on a's head point. If a still counted, its distance of 0
        // would make the flag true under the 2.5 limit as well.
        EngineObject.DestroyImmediate(a.Puppet.SceneObject);
        var flag = On<SF_IsPuppetAttachNearby>("hat", new Vector3(0f, 1f, 0f));
        // Reset runs before the fields are set, because it writes the defaults, among them the
        // limit of 5 checked next.
        flag.Reset();
        Assert.Equal(5f, flag.DistanceLimit);
        flag.AttachParts = new[] { PuppetAttachPart.Head };
        flag.DistanceLimit = 2.5f;
        Assert.False(flag.IsActive); // b's head is 3 away, a is gone
        flag.DistanceLimit = 3.5f;
        Assert.True(flag.IsActive);
        flag.Invert = true;
        Assert.False(flag.IsActive);
    }

    [Fact]
    public void Attaching_twice_puts_the_second_prop_in_front_in_the_asked_group_at_its_offset()
    {
        Friend("a", 0f);
        var b = Friend("b", 3f);
        // Stands 0.2 from b's head, so the flag reads b's back head layer, the one the hats go
        // into. It is true before they are attached and must be false afterwards.
        var empty = On<SF_PuppetLayerEmpty>("probe", new Vector3(2.8f, 1f, 0f));
        empty.PuppetPart = PuppetAttachPart.Head;
        empty.PuppetLayerGroup = PuppetAttachLayerGroup.PuppetBack;
        Assert.True(empty.IsActive);

        Layer Attach(string name)
        {
            var hat = On<Layer>(name, new Vector3(2.8f, 1.2f, 0f));
            var action = hat.SceneObject.AddComponent<SA_AttachToPuppet>();
            // Nothing else hands the action its layer, so Reset has to pick up the one on the same
            // object. It comes before the assignments below so that its defaults cannot overwrite
            // them.
            action.Reset();
            action.PuppetPart = PuppetAttachPart.Head;
            action.PuppetLayerGroup = PuppetAttachLayerGroup.PuppetBack;
            action.AttachOffset = new Vector2(0.1f, 0.2f);
            action.RotationOffset = 30f;
            action.Run();
            return hat;
        }
        var first = Attach("first");
        var second = Attach("second");

        // measured at b's front head point, placed in b's back head layer
        var back = b.Puppet.GetAttachLayer(PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetBack)!;
        // Children are listed in the order they were attached; the later one gets the smaller Z.
        Assert.Equal(new[] { first, second }, back.GetChildren());
        Assert.Same(back.Transform, second.Transform.Parent);
        Assert.True(second.Transform.Position.Z < first.Transform.Position.Z, "the later prop is nearer the viewer");
        // Place and turn come from the offsets, measured from the back layer. The hat's earlier
        // position of (2.8, 1.2) leaves no trace.
        Assert.Equal(0.1f, second.Transform.LocalPosition.X, 4);
        Assert.Equal(0.2f, second.Transform.LocalPosition.Y, 4);
        Assert.Equal(30f, second.Transform.LocalEulerAngles.Z, 3);
        Assert.False(empty.IsActive);
    }

    /// <summary>
    /// No Friend is made here, so the search has no character to find. The action must then leave
    /// parent and position alone, and the flag counts a layer that does not exist as empty.
    /// </summary>
    [Fact]
    public void Without_characters_attaching_leaves_the_prop_and_the_layer_reads_empty()
    {
        var hat = On<Layer>("hat", new Vector3(1f, 1f, 0f));
        var action = hat.SceneObject.AddComponent<SA_AttachToPuppet>();
        action.Reset();
        action.Run();
        Assert.Null(hat.Transform.Parent);
        Assert.Equal(new Vector3(1f, 1f, 0f), hat.Transform.Position);
        Assert.True(hat.SceneObject.AddComponent<SF_PuppetLayerEmpty>().IsActive);

        var bare = On<SA_AttachToPuppet>("no layer");
        bare.Run(); // an unset layer does nothing
    }

    /// <summary>
    /// Each row holds the target kind, the action's x, the names expected to get the message,
    /// joined by commas, and the reason. The touch boxes span -0.5 to 0.5 and 2.5 to 3.5, so 2.7
    /// lies in b's box and 1.5 in neither.
    /// </summary>
    public static TheoryData<SA_SendMessageToPuppet.MessageTargetType, float, string, string> Targets => new()
    {
        { SA_SendMessageToPuppet.MessageTargetType.Ancestor, 0f, "a", "the character above the action" },
        { SA_SendMessageToPuppet.MessageTargetType.All, 0f, "a,b", "every registered character" },
        { SA_SendMessageToPuppet.MessageTargetType.Closest, 2.7f, "b", "the character whose touch box covers the action" },
        { SA_SendMessageToPuppet.MessageTargetType.Closest, 1.5f, "", "between the two: no overlap, no message" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void One_message_object_goes_to_each_target(SA_SendMessageToPuppet.MessageTargetType target, float x, string expected, string why)
    {
        var a = Friend("a", 0f);
        var b = Friend("b", 3f);
        var prop = new SceneObject("prop");
        // Only the Ancestor row places the prop under a character. In the other rows it has no
        // parent, so a message cannot arrive by way of the hierarchy. The position is set after
        // the parent, so x holds in the scene.
        if (target == SA_SendMessageToPuppet.MessageTargetType.Ancestor) prop.Transform.SetParent(a.Puppet.Transform, false);
        prop.Transform.Position = new Vector3(x, 0f, 0f);
        var action = prop.AddComponent<SA_SendMessageToPuppet>();
        action.Target = target;
        action.MessageToSend = SA_SendMessageToPuppet.MessageType.FaceReaction;
        action.ReactionType = ReactionType.VeryPositive;
        action.Run();

        var got = new[] { a, b }.Where(f => f.Log.Messages.Count > 0).ToList();
        Assert.True(expected == string.Join(",", got.Select(f => f.Puppet.Name)), why);
        // Each log must hold exactly one message, and Distinct must fold them into one, so with
        // All both characters receive the same message. When nobody was reached there is nothing
        // to check, hence the condition below.
        var sent = got.Select(f => Assert.Single(f.Log.Messages)).Distinct().ToList();
        if (got.Count > 0) Assert.Equal(ReactionType.VeryPositive, Assert.IsType<TriggerFaceReactionMessage>(Assert.Single(sent)).Reaction);
    }

    [Fact]
    public void Each_message_kind_carries_its_own_field()
    {
        var a = Friend("a", 0f);
        var star = On<LookTarget>("star");
        var action = On<SA_SendMessageToPuppet>("prop");
        action.Target = SA_SendMessageToPuppet.MessageTargetType.All;
        action.LookTarget = star;
        action.ReferenceObject = star.SceneObject;
        // GetValues runs in order of the enum's numeric values, and the log keeps that order, so
        // the inspectors below must follow it. Assert.Collection also demands one inspector per
        // message: a new kind fails here until it gets its own.
        foreach (var kind in Enum.GetValues<SA_SendMessageToPuppet.MessageType>())
        {
            action.MessageToSend = kind;
            action.Run();
        }
        Assert.Collection(a.Log.Messages,
            m => Assert.Equal(ReactionType.Default, Assert.IsType<TriggerFaceReactionMessage>(m).Reaction),
            m => Assert.Null(Assert.IsType<TimeoutMessage>(m).ReferenceObject),
            m => Assert.Same(star.SceneObject, Assert.IsType<ObjectMessage>(m).Object),
            m => Assert.Same(star, Assert.IsType<TriggerWaveReactionMessage>(m).Target));
    }

    /// <summary>
    /// The toy's box reaches 0.4 from its centre and the character's 0.5, so they overlap while the
    /// centres are less than 0.9 apart: 0.8 does, 2 does not.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, true, "the toy's box overlaps the character")]
    [InlineData(0.8f, true, false, "inverted")]
    [InlineData(2f, false, false, "apart")]
    [InlineData(2f, true, true, "apart, inverted")]
    public void Over_puppet_reads_the_touch_area_of_the_flag(float x, bool invert, bool expected, string why)
    {
        Friend("a", 0f);
        var area = On<TouchArea>("toy", new Vector3(x, 0f, 0f));
        area.Extents = new Vector2(0.4f, 0.4f);
        var child = new SceneObject("flag holder");
        child.Transform.SetParent(area.Transform, false);
        // The flag's own object has no touch area, so it must use the one on its parent.
        var flag = child.AddComponent<SF_IsOverPuppet>();
        flag.Invert = invert;
        Assert.True(expected == flag.IsActive, why);
    }

    /// <summary>
    /// Half way along, the curve's x is (-2 - 3 + 3 + 2) / 8 = 0 and its y is (0 + 3 + 3 + 0) / 8 =
    /// 0.75. Adding the curve's place (1, 2) gives (1, 2.75) in the scene, with the mover's depth
    /// of 4. Taking off the plant's (1, 2, 3) gives (0, 0.75, 1) in the parent's frame.
    /// </summary>
    [Theory]
    [InlineData(0f, MoverSpace.Scene, -1f, 2f, 4f, "the start of a curve drawn around (1, 2)")]
    [InlineData(0.5f, MoverSpace.Scene, 1f, 2.75f, 4f, "half way, the mover's own depth kept")]
    [InlineData(0.5f, MoverSpace.Self, 0f, 0.75f, 1f, "half way in the mover's parent's frame")]
    public void A_mover_goes_to_a_point_along_a_drawn_curve(float at, MoverSpace space, float x, float y, float z, string why)
    {
        var curve = On<KnobAndTubeBezierRenderer>("stalk", new Vector3(1f, 2f, 0f));
        // Reset has to come first, because it supplies the four points that are placed next.
        curve.Reset();
        curve.StartPoint!.LocalPosition = new Vector3(-2f, 0f, 0f);
        curve.StartControl!.LocalPosition = new Vector3(-1f, 1f, 0f);
        curve.EndControl!.LocalPosition = new Vector3(1f, 1f, 0f);
        curve.EndPoint!.LocalPosition = new Vector3(2f, 0f, 0f);
        var plant = new SceneObject("plant");
        plant.Transform.Position = new Vector3(1f, 2f, 3f);
        var mover = On<Mover>("fruit", new Vector3(0f, 0f, 4f), plant.Transform);
        mover.MoveSpace = space;
        var action = mover.SceneObject.AddComponent<SA_SetMoverPositionRelativeToBezier>();
        action.Bezier = curve;
        action.AtPercent = at;
        action.Offset = new Vector3(0f, 0f, 0f);
        action.Run();
        // Compares the goal the action gave the mover, not the mover's present position, so no
        // host step is needed.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), mover.GoToPosition) < 1e-4f, why + ": " + mover.GoToPosition);
    }
}
