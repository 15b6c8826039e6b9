/*
 * Checks how look targets are found, lost and followed, and how long face reactions last. The
 * helpers build a small scene by hand, then a test either steps the host or calls the behaviour's
 * own method directly. Messages sent from the driver object land in a RecordingReceiver on that
 * same object, and the assertions read them there. The later classes need no map: one times
 * reactions against Engine.Clock, the other turns a face toward a plain target object.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;

namespace Dwellton.Puppet.Tests;

public class LookTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// IsPaused is static, so a value left behind by another test would still hold here. xUnit
    /// builds a new instance for each test, which makes this constructor run before each of them.
    /// </summary>
    public LookTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    LookTargetMap Map() => new SceneObject("room").AddComponent<LookTargetMap>();

    static LookTarget Target(LookTargetMap map, string name, Vector2 at)
    {
        var go = new SceneObject(name);
        // The parent is set first and the position after it, so the target ends up at the given
        // point whatever the parenting did to its transform.
        go.Transform.SetParent(map.Transform, false);
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddComponent<LookTarget>();
    }

    (PuppetMaster puppet, Face face, RecordingReceiver receiver, RigBehaviourDriver driver) Character(LookTargetMap map)
    {
        // The puppet hangs under the map, and the face and driver hang under the puppet. Tests add
        // the behaviour they study to the driver object, beside the receiver, so moving either one
        // elsewhere would change who hears its messages.
        var puppet = new SceneObject("puppet").AddComponent<PuppetMaster>();
        puppet.Transform.SetParent(map.Transform, false);
        puppet.SceneObject.AddComponent<RigDriver>();
        var face = new SceneObject("face").AddComponent<Face>();
        face.Transform.SetParent(puppet.Transform, false);
        var driverObject = new SceneObject("driver");
        driverObject.Transform.SetParent(puppet.Transform, false);
        var driver = driverObject.AddComponent<RigBehaviourDriver>();
        var receiver = driverObject.AddComponent<RecordingReceiver>();
        return (puppet, face, receiver, driver);
    }

    /// <summary>
    /// The band is 2 wide to either side and only x is measured: x = 3 is out, while x = 1.5 with y
    /// = 5 is in, although that point is more than 5 away.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, false, "three to the side of a band of two is out")]
    [InlineData(1.5f, 5f, true, "one and a half to the side is in, whatever its height")]
    [InlineData(-1.5f, -4f, true, "the other side, below")]
    public void The_focuser_finds_targets_in_its_band(float x, float y, bool found, string why)
    {
        var map = Map();
        var (_, _, receiver, driver) = Character(map);
        var target = Target(map, "t", new Vector2(x, y));
        var focuser = driver.SceneObject.AddComponent<LookTargetFocuser>();
        focuser.ViewExtentX = 2f;
        Host.Step();
        focuser.Scan();
        // The count is checked before the first entry is read, so a missed target fails with the
        // case's reason and not with an index error.
        Assert.True(receiver.Received.Count == (found ? 1 : 0), why);
        if (found) Assert.Same(target, ((LookTargetFocusMessage)receiver.Received[0]).Target);
    }

    [Fact]
    public void A_target_that_moved_is_found_where_it_is_now_and_ties_go_to_the_first_in_x()
    {
        var map = Map();
        var (_, _, receiver, driver) = Character(map);
        var far = Target(map, "far", new Vector2(8f, 0f));
        var focuser = driver.SceneObject.AddComponent<LookTargetFocuser>();
        focuser.ViewExtentX = 2f;
        Host.Step();
        focuser.Scan();
        Assert.Empty(receiver.Received);
        // The target moves from 8, outside the band, to 1, inside it. That puts it exactly as far
        // from the middle as the new target at -1, which wins because its x is lower, even though
        // it was created later.
        far.Transform.Position = new Vector3(1f, 0f, 0f);
        var left = Target(map, "left", new Vector2(-1f, 0f));
        Host.Step();
        focuser.Scan();
        Assert.Same(left, ((LookTargetFocusMessage)receiver.Received[0]).Target);
    }

    [Fact]
    public void The_defocuser_counts_whole_intervals_and_gives_up_at_the_sixth_check()
    {
        var map = Map();
        var (_, _, receiver, driver) = Character(map);
        var look = driver.SceneObject.AddComponent<LookBehaviour>();
        var defocuser = driver.SceneObject.AddComponent<LookTargetDefocuser>();
        defocuser.AttentionSpan = 2f;
        defocuser.Interval = 0.5f;
        defocuser.ViewExtent = 2f;
        defocuser.LookBehaviour = look;
        // The target stands at 5, beyond the extent of 2, so attention runs out with each check.
        // Five checks add 0.5 each and reach 2.5, which is past the span of 2. The sixth and
        // seventh add nothing and send a defocus message each; the receiver only records, so
        // nothing clears the target in between.
        look.Target = Target(map, "gone", new Vector2(5f, 0f));
        var counts = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            defocuser.CheckAttention();
            counts.Add(defocuser.AttentionTime);
        }
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 2.5f, 2.5f }, counts);
        Assert.Equal(2, receiver.Received.Count);
        Assert.All(receiver.Received, m => Assert.IsType<LookTargetDefocusMessage>(m));
    }

    /// <summary>
    /// The expected value follows the sign of x times y: both positive or both negative gives 1,
    /// mixed signs give -1, and a target straight to the side gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f, "straight right: no head turn")]
    [InlineData(5f, 5f, 1f, "far up-right: the full limit")]
    [InlineData(-5f, -5f, 1f, "far down-left: the full limit, positive")]
    [InlineData(-5f, 5f, -1f, "far up-left: the full limit, negative")]
    public void The_head_turns_most_on_the_diagonals(float x, float y, float expected, string why)
    {
        var map = Map();
        var (puppet, face, _, driver) = Character(map);
        var poser = puppet.SceneObject.AddComponent<PuppetPoser>();
        var head = new SceneObject("head");
        head.Transform.SetParent(puppet.Transform, false);
        var spring = head.AddComponent<Dwellton.Motion2D.RotationSpring>();
        var poseable = head.AddComponent<RotatingPoseable>();
        poseable.Target = spring;
        poseable.Key = PuppetControlKeys.NameOf<Head>();
        // The output scale equals the head angle limit set below, so a head turned by its full 20
        // degrees shows up as a setting of exactly 1 or -1.
        poseable.OutputScale = 20f;
        var faceBehaviour = driver.SceneObject.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        var look = driver.SceneObject.AddComponent<LookBehaviour>();
        look.HeadAngleLimit = 20f;
        look.MaxLookDistance = 3f;
        look.Activate();
        look.Target = Target(map, "t", new Vector2(x, y));
        Host.Step();
        look.UpdateBehaviour();
        // The look behaviour's list is picked out by its priority of 100. Single also fails the
        // test if a second list with that priority has been added.
        var settings = poser.Aggregator.Lists.OfType<IKeyedSettingList<float>>().Single(l => l.Priority == 100);
        Assert.True(MathF.Abs(settings.Items![0].SettingValue - expected) < 1e-3f, why + ": " + settings.Items[0].SettingValue);
        // The remembered position is the target's real one. (5, 5) is about 7.07 away and is not
        // shortened to the look distance of 3.
        Assert.Equal(new Vector2(x, y), look.LastTargetPosition);
        // Deactivating has to take the list back out of the aggregator, or the head would stay
        // turned by a behaviour that no longer runs.
        look.Deactivate();
        Assert.DoesNotContain(poser.Aggregator.Lists, l => l.Priority == 100);
    }
}

public class ExpressionBehaviourTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(15, 3.5f, 1.5f, "an animated face's own length wins")]
    [InlineData(0, 3.5f, 3.5f, "a still face lasts the asked time")]
    public void Reactions_last_their_faces_length_or_the_asked_time(int frames, float asked, float lasts, string why)
    {
        var (expression, _) = Rig();
        var face = new FaceExpression { Name = "reaction" };
        // Only the number of frames matters, so the entries stay null: 15 frames at 10 a second
        // last 1.5 seconds, which replaces the 3.5 asked for. With 0 frames no animation is set
        // and the asked time stands.
        if (frames > 0) face.SetMeshAnimation(FacePartKey.Mouth, new WendleMesh.MeshAnimation { FramesPerSecond = 10, Frames = new WendleMesh.MeshAnimationFrame?[frames] });
        // No frame is stepped between this reading and the assertion, so the end time minus the
        // start is the reaction's whole length.
        float start = Engine.Clock.Time;
        expression.DoReactionExpression(face, asked, false);
        Assert.True(MathF.Abs(expression.ReactionEndTime - start - lasts) < 1e-4f, why);
        Assert.True(expression.IsReacting);
    }

    [Fact]
    public void An_unforced_reaction_waits_for_the_running_one_and_a_forced_one_replaces_it()
    {
        var (expression, faceBehaviour) = Rig();
        var first = new FaceExpression { Name = "first" };
        var second = new FaceExpression { Name = "second" };
        expression.DoReactionExpression(first, 2f, false);
        // These frames move the clock on but stay inside the first reaction's 2 seconds, so the
        // unforced request meets a running reaction and is dropped.
        Host.Step(30);
        expression.DoReactionExpression(second, 2f, false);
        Assert.Same(first, faceBehaviour.Expression);
        expression.DoReactionExpression(second, 2f, true);
        Assert.Same(second, faceBehaviour.Expression);
        // The forced reaction counts its 2 seconds from the moment it is asked for, not from the
        // end or the start of the one it replaces.
        Assert.Equal(Engine.Clock.Time + 2f, expression.ReactionEndTime, 4);
    }

    static (ExpressionBehaviour expression, FaceBehaviour face) Rig()
    {
        var puppet = new SceneObject("puppet").AddComponent<PuppetMaster>();
        var faceObject = new SceneObject("face");
        faceObject.Transform.SetParent(puppet.Transform, false);
        var face = faceObject.AddComponent<Face>();
        var go = new SceneObject("expression");
        go.Transform.SetParent(puppet.Transform, false);
        var faceBehaviour = go.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        var look = go.AddComponent<LookBehaviour>();
        var body = go.AddComponent<RecordingBehaviour>();
        var expression = go.AddComponent<ExpressionBehaviour>();
        // The references are assigned by hand. The face behaviour is returned too, because its
        // Expression shows which reaction is really on the face.
        expression.FaceBehaviour = faceBehaviour;
        expression.LookBehaviour = look;
        expression.BodyReaction = body;
        return (expression, faceBehaviour);
    }
}

public class RotatingFaceTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A target without a scene object. It reports itself active and valid at all times, so only
    /// its position can affect the turn.
    /// </summary>
    sealed class Point : ILookTarget
    {
        public Vector2 Position { get; set; }
        public bool IsActive => true;
        public bool IsPositionValid => true;
    }

    [Fact]
    public void Parts_that_stand_out_shift_toward_the_target_more_and_ease_back_to_rest_without_one()
    {
        var faceObject = new SceneObject("face");
        faceObject.AddComponent<Face>();
        var turning = faceObject.AddComponent<RotatingFace>();
        RotatingFacePart Part(string name, float depth)
        {
            var go = new SceneObject(name);
            go.Transform.SetParent(faceObject.Transform, false);
            var part = go.AddComponent<RotatingFacePart>();
            part.VirtualDepth = depth;
            return part;
        }
        // Both parts get the same turn and differ only in depth, so the nose must shift four times
        // as far as the cheek: about 0.283 against 0.071.
        var nose = Part("nose", 0.4f);
        var cheek = Part("cheek", 0.1f);
        Host.Step();
        turning.LookAt(new Point { Position = new Vector2(15f, 0f) });
        // The turn is eased, so one update would not arrive. Sixty direct calls bring it within
        // the three decimals compared below.
        for (int i = 0; i < 60; i++) turning.UpdateLookAt();
        // Aimed 15 to the right at depth 15: a 45° turn, so a part standing out by d moves d·sin 45° right.
        Assert.Equal(0.4f * MathF.Sqrt(0.5f), nose.Transform.LocalPosition.X, 3);
        Assert.Equal(0.1f * MathF.Sqrt(0.5f), cheek.Transform.LocalPosition.X, 3);
        turning.LookAt(null);
        for (int i = 0; i < 60; i++) turning.UpdateLookAt();
        Assert.Equal(0f, nose.Transform.LocalPosition.X, 3);
    }
}
