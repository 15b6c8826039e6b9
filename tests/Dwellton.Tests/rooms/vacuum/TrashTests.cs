/*
 * Checks how the trash manager throws pieces at free spots and notices a clean room, and which
 * pieces a re-attachable spot or the can will take. Manager builds the manager with its spots, an
 * inactive trash template and one config, and must run before LooseTrash or anything else that
 * uses m_Manager. Throwing then goes on as the host steps, so those tests count CurrentTrash over
 * frames. Pieces from LooseTrash are not thrown; a test places or registers them by hand.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Tests;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests.Vacuum;

public class TrashTests : RoomTest
{
    /// <summary>
    /// Null until Manager has run, so a test must call that first.
    /// </summary>
    TrashManager m_Manager = null!;

    /// <summary>
    /// Plain spots come first and re-attachable ones after them, 2 units apart: with 1 and 1,
    /// TrashSpots[0] is plain and TrashSpots[1] is the re-attachable one at x = 2.
    /// </summary>
    TrashManager Manager(int spots, int reattachable = 0)
    {
        m_Manager = On<TrashManager>("Trash manager");
        for (int i = 0; i < spots + reattachable; i++)
            On<TrashSpot>("Spot" + i, new Vector3(i * 2f, 0f, 0f), m_Manager.Transform).ReattachableTrashSpot = i >= spots;
        var template = new SceneObject("TrashTemplate");
        // Switched off before the components are added, so the template does not act as a piece of
        // its own.
        template.SetActive(false);
        template.Transform.SetParent(m_Manager.Transform, false);
        var trash = template.AddComponent<Trash>();
        template.AddComponent<Layer>();
        template.AddComponent<Mover>();
        template.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        m_Manager.Prefab_Trash = trash;
        m_Manager.Configs.Add(On<TrashConfig>("Peel", default, m_Manager.Transform));
        return m_Manager;
    }

    /// <summary>
    /// Makes a piece with no config and no spot. A kinematic body stands for a piece lying still, a
    /// dynamic one for a piece that is falling.
    /// </summary>
    Trash LooseTrash(Vector3 at, bool kinematic)
    {
        var obj = new SceneObject("Piece");
        obj.Transform.SetParent(m_Manager.Transform, false);
        obj.Transform.Position = at;
        var trash = obj.AddComponent<Trash>();
        obj.AddComponent<Rigidbody2D>().BodyType = kinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        return trash;
    }

    [Fact]
    public void Five_free_spots_get_five_pieces_0_143_s_apart_and_a_second_routine_keeps_its_lowered_amount()
    {
        Manager(5);
        var frames = new List<int>();
        for (int f = 0; f < 60; f++)
        {
            int before = m_Manager.CurrentTrash.Count;
            Host.Step();
            if (m_Manager.CurrentTrash.Count > before) frames.Add(f);
        }
        Assert.Equal(5, frames.Count);
        // 0.143 s is 8.6 frames, so 9 whole frames, and one more ends the throw: 10, give or take
        // one.
        for (int i = 1; i < 5; i++) Assert.InRange(frames[i] - frames[i - 1], 9, 11); // 0.143 s, then a frame to end each throw
        Assert.Empty(m_Manager.AvailableSpots);
        Assert.All(m_Manager.TrashSpots, s => Assert.False(s.IsFree));

        // Three pieces go; with two spots still taken, eight asked for become three.
        var gone = m_Manager.CurrentTrash.Take(3).ToList();
        foreach (var t in gone) EngineObject.Destroy(t.SceneObject);
        Host.Step();
        Assert.Equal(3, m_Manager.AvailableSpots.Count);
        // The manager's own routines are stopped so that every new piece comes from the call
        // below. Of five spots two are taken, which lowers the eight to three and brings the total
        // back to five.
        m_Manager.StopAllRoutines();
        m_Manager.TrashItUp(8);
        Host.Step(60);
        Assert.Equal(5, m_Manager.CurrentTrash.Count);
    }

    [Fact]
    public void Lingering_trash_brings_one_more_piece_after_10_s_and_a_clean_room_celebrates_then_throws_again()
    {
        Manager(2);
        int cleaned = 0;
        m_Manager.OnTrashCleaned += () => cleaned++;
        var particles = On<ParticleSystem>("Sparkles");
        // Emission starts switched off, so finding it on later can only be the celebration's
        // doing.
        particles.Emission.Enabled = false;
        m_Manager.CleanParticleSystems = new[] { particles };
        Host.Step(40);
        Assert.Equal(2, m_Manager.CurrentTrash.Count);
        // One spot freed, the other still taken: after 10 s of lingering one extra piece is thrown.
        EngineObject.Destroy(m_Manager.CurrentTrash[0].SceneObject);
        Host.Step(2);
        // With the two steps before, this is 562 frames or about 9.4 s, still short of 10 s; the
        // next 40 frames pass it.
        Host.Step(560);
        Assert.Single(m_Manager.CurrentTrash);
        Host.Step(40);
        Assert.Equal(2, m_Manager.CurrentTrash.Count);

        foreach (var t in m_Manager.CurrentTrash.ToList()) EngineObject.Destroy(t.SceneObject);
        Host.Step(2);
        Assert.Equal(1, cleaned);
        Assert.True(particles.Emission.Enabled);
        // 142 frames after the cleaning are about 2.37 s, just before the sparkles end, and the
        // ten frames after that reach 2.53 s, just past it.
        Host.Step(140); // 2.43 s of sparkles
        Assert.True(particles.Emission.Enabled);
        Host.Step(10);
        Assert.False(particles.Emission.Enabled);
        Assert.Empty(m_Manager.CurrentTrash);
        // 302 frames, about 5.03 s, have then passed since the cleaning. 2.43 s of sparkles and
        // the 2 s pause leave 0.6 s for two throws.
        Host.Step(150); // then a 2 s pause and the next batch
        Assert.Equal(2, m_Manager.CurrentTrash.Count);
        Assert.Equal(1, cleaned);
    }

    /// <summary>
    /// The reach excludes its end, so 0.29 counts and 0.3 does not. A spot that holds a piece
    /// refuses another only while that piece's body is kinematic.
    /// </summary>
    public static TheoryData<string, float, string, bool> Spots => new()
    {
        // why, distance, what the re-attachable spot holds, over it
        { "a free spot just within reach", 0.29f, "none", true },
        { "a free spot at exactly the reach", 0.3f, "none", false },
        { "a spot holding a piece lying still", 0.29f, "kinematic", false },
        { "a spot holding a piece that is falling", 0.29f, "dynamic", true },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_dropped_piece_is_over_a_reattachable_spot_only_within_0_3_when_the_spot_can_take_it(string why, float distance, string held, bool over)
    {
        Manager(0, reattachable: 1);
        var spot = m_Manager.TrashSpots[0];
        // The held piece is far away at (5, 5), so the spot must judge it by its body type and not
        // by where it is.
        if (held != "none") spot.RegisterTrash(LooseTrash(new Vector3(5f, 5f, 0f), held == "kinematic"));
        var piece = LooseTrash(spot.Transform.Position + new Vector3(distance, 0f, 0f), false);
        var flag = On<SF_OverReAttachableTrashSpot>("Flag", default, piece.Transform);
        flag.Transform.LocalPosition = Vector3.Zero;
        Host.Step();
        Assert.True(over == flag.IsActive, why);
    }

    [Fact]
    public void Laying_a_piece_on_a_reattachable_spot_takes_it_whether_the_spot_was_free_or_not()
    {
        Manager(1, reattachable: 1);
        var shelf = m_Manager.TrashSpots[1];
        var resting = LooseTrash(new Vector3(9f, 9f, 0f), true);
        // The resting piece is kinematic, the case in which the flag says the spot cannot take
        // another. The action does not ask and replaces it.
        shelf.RegisterTrash(resting);
        var piece = LooseTrash(shelf.Transform.Position + new Vector3(0.1f, 0f, 0f), false);
        var move = piece.SceneObject.AddComponent<SA_SetMoverPosition>();
        var action = On<SA_RegisterTrashToSpot>("Lay", default, piece.Transform);
        action.SA_SetMoverPosition = move;
        action.Transform.LocalPosition = Vector3.Zero;
        Host.Step();
        action.Run();
        Assert.Same(piece, shelf.CurrentTrash);
        // The action passes the spot on to the linked move action, which gives the piece its goal.
        Assert.Same(shelf.Transform, move.TransformPosition);
        // The thrown-to floor spot is not re-attachable and is not taken.
        Assert.Null(m_Manager.TrashSpots[0].CurrentTrash);
        // The replaced piece signs off late. Unregistering clears a spot only if it still holds
        // that very piece, or the new one would lose its place here.
        shelf.UnregisterTrash(resting);
        Assert.Same(piece, shelf.CurrentTrash);
    }

    /// <summary>
    /// A kinematic body must move down, since at speed 0 it is lying on a spot. A dynamic one may
    /// also rise a little: 0.1 is taken and 0.5 is not.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, true, "kinematic but falling")]
    [InlineData(true, 0.5f, false, "kinematic and rising")]
    [InlineData(true, 0f, false, "kinematic and still: lying on its spot")]
    [InlineData(false, 0.1f, true, "resting on the rim under physics")]
    [InlineData(false, 0.5f, false, "bouncing up under physics")]
    public void The_can_takes_a_piece_that_falls_or_rests_in_its_opening(bool kinematic, float vy, bool taken, string why)
    {
        var body = On<Rigidbody2D>("Piece");
        body.BodyType = kinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        Host.Step();
        // The velocity is set after the step, so the step cannot change it before Takes reads it.
        body.Velocity = new Vector2(0f, vy);
        Assert.True(taken == TrashCanTrashEnterTrigger.Takes(body), why);
    }

    [Fact]
    public void A_piece_destroyed_another_way_frees_its_spot_leaves_the_list_and_takes_its_path_along()
    {
        Manager(1);
        Host.Step(30);
        var trash = m_Manager.CurrentTrash.Single();
        var pathObj = new SceneObject("Path");
        var path = pathObj.AddComponent<ThrowPath>();
        pathObj.Transform.SetParent(trash.Transform, false);
        // Initialized a second time, now with the path hanging below it, because this call moves
        // the path out.
        trash.Initialize(m_Manager.Configs[0], m_Manager.TrashSpots[0]);
        Assert.NotSame(trash.Transform, pathObj.Transform.Parent); // moved out to the room
        EngineObject.Destroy(trash.SceneObject);
        Host.Step();
        Assert.Empty(m_Manager.CurrentTrash);
        Assert.True(m_Manager.TrashSpots[0].IsFree);
        // The path is no longer a child of the piece, so it does not go with the hierarchy; the
        // piece has to destroy it itself.
        Assert.False(pathObj.Exists());
    }
}
