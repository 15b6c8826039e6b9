/*
 * Checks how a creature picks something to look at, loses interest in it, and shows its gaze in
 * head tilt and face. Held builds grabbable targets for a shared map, and Creature builds a rig
 * whose focuser, defocuser and look behaviour share one face. The focuser and defocuser announce
 * their decisions as messages, which a receiver on the rig collects in m_Sent. Tests either call a
 * single scan, check or calculation directly, or step the host when timing matters.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Looking;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Sockets;
using WendlePlayset.Tests.Rigs;
using WendleTouch;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Brains;

public class LookingTests : PlaysetTest
{
    readonly LookTargetMap m_Map;
    /// <summary>
    /// Filled by the receiver that Creature adds. Focused empties it on each call, so a test that
    /// looks for other messages reads the list itself.
    /// </summary>
    readonly List<RigBehaviourMessage> m_Sent = new();

    public LookingTests()
    {
        // The fixed step and the frame are both 0.02 s, so one host step moves the two clocks
        // equally.
        Clock.FixedDeltaTime = 0.02f;
        Host.DeltaTime = 0.02f;
        m_Map = Make("Yard").AddComponent<LookTargetMap>();
    }

    GrabbedLookTarget Held(string name, float x, float y, bool grab = true)
    {
        var obj = Make(name, m_Map.SceneObject, x, y);
        // The target must know its grabbable before it becomes active, because it learns of being
        // held by listening to it. The grab therefore comes after the object is switched on.
        obj.SetActive(false);
        var grabbable = obj.AddComponent<Grabbable>();
        var target = obj.AddComponent<GrabbedLookTarget>();
        target.Grabbable = grabbable;
        obj.SetActive(true);
        if (grab) grabbable.Grab(Camera, new Touch());
        return target;
    }

    /// <summary>A creature whose face sits at the origin, with a driver that writes down what it is told.</summary>
    (LookTargetFocuser Focuser, LookTargetDefocuser Defocuser, LookBehaviour Look) Creature()
    {
        var rig = Make("Critter", m_Map.SceneObject);
        rig.AddComponent<RigBehaviourDriver>();
        // Each message is put straight into m_Sent, in the order it was sent.
        rig.AddComponent<LoggedReceiver>().Then = m_Sent.Add;
        var face = Make("Face", rig).AddComponent<Face>();
        var brain = Make("Brain", rig);
        var focuser = brain.AddComponent<LookTargetFocuser>();
        focuser.Face = face;
        // The focuser and the defocuser below get the same extent of 2 around the face, so a
        // target at x 1.9 is in view for both and one at 2.1 is not.
        focuser.ViewExtentX = 2f;
        focuser.Interval = 0.1f;
        var faceBehaviour = brain.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        var look = brain.AddComponent<LookBehaviour>();
        var defocuser = brain.AddComponent<LookTargetDefocuser>();
        defocuser.Face = face;
        defocuser.ViewExtent = 2f;
        defocuser.Interval = 0.1f;
        // Deliberately between two multiples of the 0.1 interval, so rounding cannot change the
        // check at which the span is passed.
        defocuser.AttentionSpan = 0.25f;
        return (focuser, defocuser, look);
    }

    /// <summary>
    /// Gives the target of the latest focus message since the last call, or null if there was none.
    /// Clearing the list keeps an old focus from passing for a new one in the next assert.
    /// </summary>
    ILookTarget? Focused()
    {
        var focus = m_Sent.OfType<LookTargetFocusMessage>().LastOrDefault();
        m_Sent.Clear();
        return focus?.Target;
    }

    [Fact]
    public void A_scan_focuses_the_nearest_held_thing_in_view()
    {
        var (focuser, _, _) = Creature();
        var right = Held("Right", 1f, 0.5f);
        var left = Held("Left", -1f, 0.5f);  // as near: the smaller x wins
        Held("Far", 2.1f, 0f);                // just outside the view along x
        focuser.Scan();
        Assert.Same(left, Focused());

        // The nearest target is left out of the scan, so the equally near one on the right is next
        // in line.
        focuser.ExcludeTarget = left;
        focuser.Scan();
        Assert.Same(right, Focused());
        focuser.Scan(); // the same target again: focused again
        Assert.Same(right, Focused());

        EngineObject.DestroyImmediate(right.SceneObject);
        focuser.ExcludeTarget = null;
        focuser.Scan();
        Assert.Same(left, Focused()); // the destroyed one is skipped and dropped
        Assert.False(m_Map.Contains(right));

        // Right is destroyed, Left is let go and Far is out of view, so nothing is left to focus.
        left.Grabbable!.Release(left.Grabbable.Touch);
        focuser.Scan();
        Assert.Null(Focused());
    }

    [Fact]
    public void Scans_wait_for_their_interval()
    {
        var (focuser, _, _) = Creature();
        Held("Berry", 0.5f, 0f);
        focuser.Activate(); // a random part of an interval already gone
        int scans = 0;
        for (int i = 0; i < 30; i++)
        {
            focuser.UpdateBehaviour();
            // Focused clears the list every frame, so each scan is counted once.
            if (Focused() != null) scans++;
            Host.Step();
        }
        // 30 steps of 0.02 s make 0.6 s, or about six intervals; the range leaves room for the
        // random start.
        Assert.InRange(scans, 4, 6); // every 0.1 s over 0.6 s
    }

    [Fact]
    public void A_released_target_is_given_up_once_the_attention_span_has_run_out()
    {
        var (_, defocuser, look) = Creature();
        var berry = Held("Berry", 0.5f, 0f);
        look.Target = berry;
        defocuser.Activate();
        // Replaces whatever start time Activate chose. The checks are called directly and the host
        // is not stepped, so the count does not depend on the clock moving.
        defocuser.LastCheckTime = Clock.FixedTime;
        int checks = 0;
        void Check()
        {
            checks++;
            defocuser.CheckAttention();
        }
        Check();
        Check();
        Assert.Equal(0f, defocuser.AttentionTime); // held in view: attention kept
        // After the release the total runs 0.1, 0.2, 0.3. The third check takes it past 0.25 and
        // the fourth sends the defocus, which makes six with the two before the release. The limit
        // of 20 ends the loop if the message never comes.
        berry.Grabbable!.Release(berry.Grabbable.Touch);
        while (!m_Sent.OfType<LookTargetDefocusMessage>().Any() && checks < 20) Check();
        // 0.1 per check; the defocus comes at the first check after the total passed 0.25.
        Assert.Equal(2 + 4, checks);

        m_Sent.Clear();
        // With no target at all there is no attention to run down, so a single check must send the
        // defocus.
        look.Target = null;
        defocuser.CheckAttention();
        Assert.Single(m_Sent.OfType<LookTargetDefocusMessage>());
    }

    [Fact]
    public void A_target_that_leaves_the_view_counts_as_gone()
    {
        var (_, defocuser, look) = Creature();
        // The berry stays held throughout, so position and face alone decide the answers.
        var berry = Held("Berry", 1.9f, 0f);
        look.Target = berry;
        Assert.True(defocuser.IsTargetActive(berry));
        berry.Transform.Position = new Vector3(2.1f, 0f, 0f);
        Assert.False(defocuser.IsTargetActive(berry));
        defocuser.Face = null;
        // The origin is where the face sat, so the distance would be fine; the missing face is
        // what makes it inactive.
        berry.Transform.Position = Vector3.Zero;
        Assert.False(defocuser.IsTargetActive(berry)); // without a face nothing is in view
    }

    [Theory]
    [InlineData(0, 30f)]
    [InlineData(1, 15f)]
    [InlineData(2, 7.5f)]
    [InlineData(3, 3.75f)]
    public void Each_piece_on_the_head_halves_its_tilt(int onHead, float expected)
    {
        var (_, _, look) = Creature();
        look.HeadAngleLimit = 30f; // a full ease at a diagonal gives the whole limit
        look.MaxLookDistance = 1f;
        var head = Make("HeadTop");
        head.AddComponent<Layer>();
        look.HeadSocket = head.AddComponent<Socket>();
        for (int i = 0; i < onHead; i++)
        {
            // The first block goes on the head and each later one on top of the stack. The blocks
            // are thus nested in each other, and the head socket must count all the levels, not
            // just its direct content.
            var block = PieceTests.MakePiece($"Block{i}", "block");
            (look.HeadSocket.GetFirstContent() is Piece bottom ? LastTop(bottom) : look.HeadSocket).Attach(block);
        }
        Assert.Equal(onHead, look.HeadSocket.NestedChildCount);
        // Length 1 gives an ease of (1 - cos π) / 2 = 1, so a bare head tilts the full 30 degrees
        // and three blocks leave 30 / 8 = 3.75.
        var diagonal = Vector2.Normalize(new Vector2(1f, 1f));
        Assert.Equal(expected, look.CalculateTargetHeadAngle(diagonal), 3);
    }

    /// <summary>
    /// Climbs from piece to piece until a socket holds no piece. For a bottom piece with nothing on
    /// it, that is its own socket.
    /// </summary>
    static Socket LastTop(Piece bottom)
    {
        var socket = bottom.Socket!;
        while (socket.GetFirstContent() is Piece above) socket = above.Socket!;
        return socket;
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]     // straight to the side: no tilt
    [InlineData(0f, 1f, 0f)]     // straight up
    [InlineData(1f, 1f, 30f)]    // up-right: counter-clockwise
    [InlineData(-1f, 1f, -30f)]  // up-left: clockwise
    [InlineData(0.5f, 0.5f, 30f)] // |v| ≈ 0.71 of the full distance: eased
    public void The_head_tilts_toward_the_diagonals(float x, float y, float bare)
    {
        var (_, _, look) = Creature();
        look.HeadAngleLimit = 30f;
        look.MaxLookDistance = 1f;
        var v = look.CalculateLookVector(new Vector2(x, y));
        // For (0.5, 0.5) the length is 0.707, the ease about 0.803 and the tilt about 24.1
        // degrees. The input (1, 1) is 1.41 long and has to come back no longer than 1, or the
        // ease would fall again.
        float ease = (1f - MathF.Cos(MathF.PI * v.Length())) / 2f;
        Assert.Equal(bare * ease, look.CalculateTargetHeadAngle(v), 3);
        Assert.True(v.Length() <= 1.0001f);
    }

    [Fact]
    public void The_head_turns_with_its_rest_angle_and_returns_when_the_look_ends()
    {
        var (_, _, look) = Creature();
        var headObj = Make("Head");
        var arm = headObj.AddComponent<Rotatable>();
        arm.LocalEndPoint = new Vector2(0f, 1f);
        var spring = headObj.AddComponent<RotationSpring>();
        look.HeadSpring = spring;
        look.HeadAngleLimit = 30f;
        // Each update covers half of the way to the wanted angle. The berry at (3, 3) is on the
        // diagonal and past the full distance, so the goal is 30 and one update from 0 gives 15.
        look.HeadAngleResponse = 0.5f;
        look.MaxLookDistance = 1f;
        look.Target = Held("Berry", 3f, 3f);
        look.UpdateBehaviour();
        Assert.Equal(15f, spring.RestAngle, 3);
        Assert.Equal(15f, arm.Degrees, 3);
        look.Deactivate();
        Assert.Equal(0f, spring.RestAngle);

        // A full distance of 0 leaves nothing to scale the offset by; the look vector must then be
        // zero, which also keeps the head at 0.
        look.MaxLookDistance = 0f;
        look.UpdateBehaviour();
        Assert.Equal(Vector2.Zero, look.CalculateLookVector(new Vector2(3f, 3f))); // stays centred
        Assert.Equal(0f, spring.RestAngle, 3);
    }

    [Fact]
    public void Food_makes_a_hungry_face_and_anything_else_a_curious_one()
    {
        var (_, _, look) = Creature();
        var hungry = new FaceExpression { Name = "hungry" };
        var looking = new FaceExpression { Name = "looking" };
        look.HungryExpression = hungry;
        look.LookingExpression = looking;
        var berryPiece = PieceTests.MakePiece("Berry", "berry");
        berryPiece.IsEdible = true;
        // The target sits on a child of the piece, so being edible has to be found through the
        // piece above it.
        var berry = Make("Target", berryPiece.SceneObject).AddComponent<GrabbedLookTarget>();

        // Assigning the target is enough to change the face; no update runs before the assert.
        look.Target = berry;
        Assert.Same(hungry, look.FaceBehaviour!.Expression);
        look.Target = Held("Stone", 0f, 1f);
        Assert.Same(looking, look.FaceBehaviour.Expression);
    }

    [Fact]
    public void A_piece_is_a_target_exactly_while_it_is_held()
    {
        // Being in the map is not enough of a reason to be looked at: an ungrabbed piece must
        // report itself inactive.
        var berry = Held("Berry", 0f, 0f, grab: false);
        Assert.False(berry.IsActive);
        berry.Grabbable!.Grab(Camera, new Touch());
        Assert.True(berry.IsActive);
        berry.Grabbable!.Release(berry.Grabbable.Touch);
        Assert.False(berry.IsActive);

        berry.Grabbable.Grab(Camera, new Touch());
        berry.Enabled = false; // its release is no longer heard
        berry.Grabbable!.Release(berry.Grabbable.Touch);
        Assert.True(m_Map.Contains(berry));
    }
}
