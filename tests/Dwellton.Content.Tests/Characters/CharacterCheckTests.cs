/*
 * Plays the baked check room and face sheet scenes in a headless host and asserts on what the
 * friends do when the pointer acts on them. A test opens a scene, steps some frames so that
 * springs and poses settle, reads a resting value, then sends input and compares the new state
 * with that value. Pointer input is given in scene units and turned into pixels through the main
 * camera, so a scene must be open first. Frame counts matter: an assertion holds for the moment it
 * is made, and fewer or more frames can land in another phase of a reaction.
 */
using System.Numerics;
using Dwellton.Content.Characters;
using Dwellton.Puppet;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Flooring;
using Engine;

namespace Dwellton.Content.Tests.Characters;

/// <summary>The baked check room: five friends that stand on the floors, pull faces when tapped, stretch when pulled and reach for the firefly.</summary>
public sealed class CharacterCheckTests : IDisposable
{
    /// <summary>
    /// The field initializer builds the host before the constructor body runs, so the log watch
    /// made there subscribes to a host that already exists.
    /// </summary>
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public CharacterCheckTests()
    {
        // Must be set before a test calls Open, because the scene is started from the baked
        // content under this folder.
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Problems = new(LogLevel.Warning);
        // The flag is static and outlives a single test, so each test sets it back to running
        // before it steps the friends.
        RigDriver.IsPaused = false;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Starts the scene, sizes the screen, then steps two frames, so the tests measure positions
    /// and pixels only after frames have run at 1280 by 720.
    /// </summary>
    void Open(string path)
    {
        m_Host.Start(path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    /// <summary>
    /// Places the scene point on the z = 0 plane and asks the main camera for its pixel. The camera
    /// belongs to the opened scene, so calling this before Open fails.
    /// </summary>
    static Vector2 Pixel(Vector2 scene)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Input is set before stepping, so the first of the frames already sees it. One call keeps one
    /// position for all its frames; a drag therefore needs a call for each point along its way.
    /// </summary>
    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        m_Host.NextInput.MousePosition = Pixel(scene);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    static PuppetMaster Friend(string name) => SceneObject.Find(name)!.GetComponent<PuppetMaster>()!;

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Five_friends_stand_with_their_feet_on_the_two_floors_and_every_face_key_resolves()
    {
        Open(CharacterCheckScene.Path);
        // The friends need time to come to rest on their floors before their soles are measured.
        m_Host.Step(60);
        Assert.Equal(5, PuppetRegistry.Instance!.ActivePuppets.Count);
        for (int i = 0; i < CharacterCast.All.Length; i++)
        {
            var friend = Friend(CharacterCast.All[i].Name);
            // The cast and the spots are parallel arrays: entry i of one belongs to entry i of the
            // other, so reordering one alone would check friends against the wrong floor.
            float floor = CharacterCheckScene.Spots[i].Y;
            foreach (var marker in friend.GetComponentsInChildren<FootSoleMarker>())
                Assert.True(MathF.Abs(marker.Position.Y - floor) < 0.08f, $"{friend.Name}'s {marker.Name} at {marker.Position.Y}, floor {floor}");
            var lookup = friend.FaceExpressionLookup!;
            var expressions = FaceBuilder.Keys.Select(k => lookup.GetFaceExpression(k)).ToList();
            Assert.All(expressions, e => Assert.NotNull(e));
            // Two keys that resolved to the same expression would make the distinct count smaller
            // than the number of keys.
            Assert.Equal(FaceBuilder.Keys.Length, expressions.Distinct().Count());
            Assert.NotNull(friend.GetComponentInChildren<Face>()!.Transition);
            Assert.NotNull(friend.IK);
        }
        // Covers the whole run, since the watch was made in the constructor: a warning logged
        // while the scene loaded fails the test too.
        m_Problems.AssertNone();
    }

    [Fact]
    public void A_tap_shows_the_next_face_and_a_pulled_head_stretches_then_settles()
    {
        Open(CharacterCheckScene.Path);
        var bear = Friend("Bear");
        var face = bear.GetComponentInChildren<Face>()!;
        var belly = XY(bear.Transform.Position) + new Vector2(0f, 1.2f);
        // Taps in the clock's first repeat interval are dropped.
        m_Host.Step(30);
        // Pressing for three frames and releasing at the same point makes this a tap and not a
        // pull. The 18 frames after the release end while the in-between face is still showing.
        Mouse(belly, true, 3);
        Mouse(belly, false, 18);
        // The tap reaches the switcher as a positive reaction: the in-between face first, then the reaction's.
        Assert.Same(face.Transition, face.Expression);
        // Now 30 frames after the release, the in-between face has given way to the reaction's
        // own.
        m_Host.Step(12);
        Assert.Same(bear.FaceExpressionLookup!.GetFaceExpression<ContentExpression>(), face.Expression);
        var main = bear.GetComponentInChildren<Dwellton.Puppet.Behaviours.RigBehaviourDriver>()!;
        Assert.IsType<Dwellton.Puppet.Behaviours.FaceReactionBehaviour>(main.Behaviour);
        m_Host.Step(150);
        // Back to resting or looking about, with the face of either.
        Assert.IsType<Dwellton.Puppet.Behaviours.CompoundBehaviour>(main.Behaviour);
        Assert.Contains(face.Expression, new[] { bear.FaceExpressionLookup!.GetFaceExpression<IdleExpression>(),
            bear.FaceExpressionLookup!.GetFaceExpression<LookNormalExpression>(), face.Transition });

        var rabbit = Friend("Rabbit");
        var head = rabbit.GetComponentsInChildren<Transform>().First(t => t.Name == "Head");
        // Measured before the grab, as both the stretch and the later return are judged against
        // it.
        var rest = XY(head.Position);
        var grab = rest + new Vector2(0f, 0.4f);
        // Moves the pointer in twenty equal steps, from an offset of (-0.04, 0.06) in the first
        // frame to the full (-0.8, 1.2) in the last, so the head is dragged along and does not see
        // one big jump.
        for (int i = 1; i <= 20; i++) Mouse(grab + new Vector2(-0.8f, 1.2f) * (i / 20f), true);
        Mouse(grab + new Vector2(-0.8f, 1.2f), true, 10);
        Assert.True(rabbit.GetComponentInChildren<Dwellton.Puppet.Behaviours.PuppetDragBehaviour>()!.IsDragging);
        var pulled = XY(head.Position);
        // The head only has to follow part of the way: 0.15 up and 0.05 to the left, against a
        // pointer that went 1.2 and 0.8.
        Assert.True(pulled.Y > rest.Y + 0.15f && pulled.X < rest.X - 0.05f, $"head at {pulled}, rest {rest}");
        // Pulled up hard enough, the hips' spring carries the body: the feet leave the floor.
        var floorable = rabbit.GetComponentInChildren<Floorable>()!;
        float floor = CharacterCheckScene.Spots[Array.FindIndex(CharacterCast.All, c => c.Name == "Rabbit")].Y;
        Assert.False(floorable.IsFloored);
        Assert.True(floorable.FootAnchor!.Position.Y > floor + 0.2f, $"feet at {floorable.FootAnchor.Position.Y}, floor {floor}");
        // Releases at the point where the pull ended, so only the springs move the rabbit from
        // here on, and gives them 150 frames to bring it down.
        Mouse(grab + new Vector2(-0.8f, 1.2f), false, 150);
        Assert.True(Vector2.Distance(XY(head.Position), rest) < 0.03f, $"head settled at {head.Position}, rest {rest}");
        Assert.True(floorable.IsFloored && MathF.Abs(floorable.FootAnchor!.Position.Y - floor) < 0.08f, "landed on its floor again");
    }

    /// <summary>The pose inputs of a friend's two arms (out from the body is negative on the left, positive on the right).</summary>
    static (float left, float right) Arms(PuppetMaster friend)
        => (friend.Poser!.GetPoseable<ArmLeft>()!.Input, friend.Poser!.GetPoseable<ArmRight>()!.Input);

    [Fact]
    public void A_reaction_makes_the_ears_floppy_and_flings_the_arms_up_and_rest_brings_both_back()
    {
        Open(CharacterCheckScene.Path);
        var cat = Friend("Cat");
        var ear = cat.GetComponentsInChildren<Transform>().First(t => t.Name == "EarLeft").GetComponent<Dwellton.Motion2D.RotationSpring>()!;
        m_Host.Step(30);
        // Stiffness and stance are read after settling and before the message, as the values that
        // rest must bring back.
        float own = ear.Stiffness;
        var stance = Arms(cat);
        // Sends the reaction directly to the cat instead of tapping it. No frame is stepped before
        // the next assertion, so the ears must soften during the dispatch itself.
        Dwellton.Puppet.Behaviours.RigBehaviourMessage.Dispatch(cat, new Dwellton.Puppet.Behaviours.TriggerFaceReactionMessage(Dwellton.Puppet.Behaviours.ReactionType.Positive));
        Assert.True(ear.Stiffness < own, $"ears {ear.Stiffness} should be softer than {own} while reacting");
        // The cheer blends in over the poser's steps, both arms out and up together.
        m_Host.Step(40);
        var cheer = Arms(cat);
        Assert.True(cheer.left < -0.9f && cheer.right > 0.9f, $"arms {cheer} should be flung out, from the stance {stance}");
        m_Host.Step(160);
        // The stiffness must return to exactly its old value, while the arms, which are blended by
        // the poser, may end within 0.02 of the stance.
        Assert.Equal(own, ear.Stiffness);
        var after = Arms(cat);
        Assert.True(MathF.Abs(after.left - stance.left) < 0.02f && MathF.Abs(after.right - stance.right) < 0.02f, $"arms {after} should be back at {stance}");
    }

    [Fact]
    public void The_apple_carried_to_the_mouse_is_eaten_with_crumbs_and_comes_back_to_the_bowl()
    {
        Open(CharacterCheckScene.Path);
        var mouse = Friend("Mouse");
        var mouth = mouse.GetComponentInChildren<Dwellton.Puppet.Food.EatingMouth>()!;
        var apple = SceneObject.Find("RedApple")!.Transform;
        // Kept from before the carry; the apple must return to exactly this position at the end.
        var home = apple.Position;
        int did = 0;
        mouth.OnDidEat += (_, _) => did++;
        m_Host.Step(30);
        Mouse(XY(home), true, 2);
        // The drop point is 0.55 to the left of the mouth and a little below it, so the apple is
        // offered beside the mouth and not laid on its centre.
        var beside = mouth.Position + new Vector2(-0.55f, -0.15f);
        for (int i = 1; i <= 40; i++) Mouse(Vector2.Lerp(XY(home), beside, i / 40f), true);
        Mouse(beside, true, 30);
        // Shown the apple, the mouse opens its mouth for it.
        Assert.True(mouth.IsOpen);
        // Letting go beside the open mouth is what gets the apple eaten. The counter must read
        // exactly one, so a bite reported twice fails as well.
        Mouse(beside, false, 20);
        Assert.Equal(1, did);
        Assert.False(mouth.IsOpen);
        // Munching, both paws come in toward the mouth (the other way from the stance), and go out again after.
        var munch = Arms(mouse);
        // In the stance the left input is negative and the right positive; here both signs have
        // swapped, which places the paws inward.
        Assert.True(munch.left > 0.5f && munch.right < -0.5f, $"paws {munch} should be in under the chin while eating");
        // The chomp plays on the mouth's one layer object, which stays when the mouth goes back to a still mesh.
        var book = mouse.GetComponentsInChildren<WendleMesh.MeshAnimator>(includeInactive: true).First(a => a.Transform.Parent!.Name == "Mouth");
        // Single fails unless there is exactly one layer. The object is held on to so that the end
        // of the test can tell whether it was replaced.
        var layer = Assert.IsType<WendleMesh.MeshAnimatorLayer>(Assert.Single(book.Layers!));
        Assert.True(m_Host.StepUntil(() => book.SceneObject.ActiveInHierarchy, 30), "the chomp should start");
        Assert.NotNull(layer.MeshFilter.SharedMesh);
        var splats = mouse.GetComponentInChildren<Dwellton.Puppet.Food.FoodSplatDriver>()!;
        Assert.NotEmpty(splats.SplatsByLayer);
        m_Host.Step(120);
        Assert.Equal(home, apple.Position);
        // The crumbs seen while eating must all be gone by now, 120 frames later.
        Assert.Empty(splats.SplatsByLayer);
        var rest = Arms(mouse);
        Assert.True(rest.left < 0f && rest.right > 0f, $"paws {rest} should be back out at the sides");
        Assert.False(book.SceneObject.ActiveInHierarchy);
        Assert.Same(layer, Assert.Single(book.Layers!));
        // Holding the same reference does not show that the layer is still live, so that is asked
        // separately.
        Assert.True(layer.Exists());
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_firefly_follows_the_pointer_and_a_friend_reaches_for_it()
    {
        Open(CharacterCheckScene.Path);
        var cat = Friend("Cat");
        var arm = cat.GetComponentsInChildren<Transform>().First(t => t.Name == "ArmRight");
        float hanging = arm.LocalEulerAngles.Z;
        var nearHand = XY(arm.Position) + new Vector2(0.9f, 0.3f);
        Mouse(nearHand, false, 1);
        // Shifts the pointer by 0.01 so that it has moved since the frame before, then leaves 90
        // frames for the firefly to arrive and the arm to follow.
        Mouse(nearHand + new Vector2(0.01f, 0f), false, 90);
        var firefly = SceneObject.Find("Firefly")!.Transform;
        Assert.True(Vector2.Distance(XY(firefly.Position), nearHand) < 0.1f, $"firefly at {firefly.Position}");
        Assert.NotNull(cat.IK!.GetActiveBoneChain(typeof(Dwellton.Puppet.IK.RightHand)));
        // Searched below the right arm only, so an object of the same name elsewhere on the cat
        // cannot be picked.
        var hand = arm.SceneObject.GetComponentsInChildren<Transform>().First(t => t.Name == "Hand");
        // Compares the hand with a point 0.7 straight below the arm, where a hanging hand would
        // be. That point is about 1.35 from the target (0.9 across, 1.0 up), so the hand must be
        // nearer than that.
        Assert.True(Vector2.Distance(XY(hand.Position), nearHand) < Vector2.Distance(XY(arm.Position) + new Vector2(0f, -0.7f), nearHand),
            $"the hand at {hand.Position} should have moved toward {nearHand} (arm at {arm.LocalEulerAngles.Z}, was {hanging})");
    }

    [Fact]
    public void The_face_sheet_shows_every_expression_of_one_friend_and_a_tap_on_the_wall_brings_the_next()
    {
        Open(FaceSheetScene.Path);
        m_Host.Step(5);
        var faces = EngineObject.FindAll<Face>();
        Assert.Equal(FaceBuilder.Keys.Length, faces.Count);
        // Together with the count above, this means one face for each key and no expression shown
        // twice.
        Assert.Equal(FaceBuilder.Keys.Length, faces.Select(f => f.Expression).Distinct().Count());
        var sheet = EngineObject.FindFirst<FaceSheet>()!;
        Mouse(new Vector2(0f, 4.6f), true, 2);
        Mouse(new Vector2(0f, 4.6f), false, 3);
        Assert.Equal(1, sheet.Current);
        // Only the start of the name is compared, so the copies on the sheet may carry different
        // endings.
        Assert.All(EngineObject.FindAll<PuppetMaster>(), p => Assert.StartsWith("Bear", p.Name));
        m_Problems.AssertNone();
    }
}
