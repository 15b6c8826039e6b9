/*
 * Checks how a Face puts expressions onto its parts, how expressions time and voice themselves,
 * how tables and items look them up, and how an Eye places its pupil. Static helpers build small
 * box meshes, animations and parts, and MakeFace joins an eye and a mouth under one face. Most
 * tests apply or query directly and compare at once; the host is stepped only where audio or
 * timestamps need time to pass. Log messages are gathered in Logged from construction until
 * Dispose.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Expressions;
using WendleAudio;
using WendleMesh;

namespace Dwellton.Puppet.Tests;

public class FaceTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    /// <summary>
    /// The event is static, so Dispose has to unsubscribe; otherwise this instance would stay
    /// referenced and go on collecting messages from later tests.
    /// </summary>
    public FaceTests() => Log.MessageLogged += OnLog;

    /// <summary>
    /// The lock keeps the list intact if messages are logged from more than one thread.
    /// </summary>
    void OnLog(LogMessage m) { lock (Logged) Logged.Add(m); }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A flat rectangle centred on the origin: Box(1, 0.5f) spans -0.5 to 0.5 across and -0.25 to
    /// 0.25 up.
    /// </summary>
    static Mesh Box(float w, float h, string name = "box")
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(new[] { new Vector3(-w / 2, -h / 2, 0f), new Vector3(w / 2, -h / 2, 0f), new Vector3(w / 2, h / 2, 0f), new Vector3(-w / 2, h / 2, 0f) });
        // Both triangles share the diagonal from corner 0 to corner 2 and wind the same way. The
        // bounds come afterwards because they are computed from the vertices.
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 });
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Lasts frames / fps seconds, so Book(12) at the default rate runs for 1.2 s. Each frame holds
    /// one mesh, matching the single layer.
    /// </summary>
    static MeshAnimation Book(int frames, int fps = 10)
        => new()
        {
            Name = "book",
            FramesPerSecond = fps,
            PixelsPerMeter = 100,
            Frames = Enumerable.Range(0, frames).Select(_ => new MeshAnimationFrame { Meshes = new Mesh?[] { Box(1, 1) } }).ToArray(),
            Layers = new[] { new MeshAnimationLayer() },
        };

    static FacePart Part(Transform parent, FacePartKey key, bool animated)
    {
        var go = new SceneObject(key.ToString());
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var part = go.AddComponent<FacePart>();
        part.Key = key;
        if (animated)
        {
            // The child is inactive before it gets its components and is complete before the
            // FacePartAnimator joins the part. Its active state later tells the tests whether an
            // animation is showing.
            var child = new SceneObject("animator");
            child.Transform.SetParent(go.Transform, false);
            child.SetActive(false);
            child.AddComponent<MeshAnimationSource>();
            child.AddComponent<MeshAnimator>();
            part.FacePartAnimator = go.AddComponent<FacePartAnimator>();
        }
        return part;
    }

    (Face face, FacePart eye, FacePart mouth) MakeFace()
    {
        // The parts are tied to the face only by being its children and carrying a key. The mouth
        // alone gets an animator.
        var go = new SceneObject("face");
        var face = go.AddComponent<Face>();
        var eye = Part(go.Transform, FacePartKey.Eye, animated: false);
        var mouth = Part(go.Transform, FacePartKey.Mouth, animated: true);
        return (face, eye, mouth);
    }

    [Fact]
    public void A_mesh_beats_an_animation_an_empty_slot_keeps_the_part_and_an_animation_clears_the_mesh()
    {
        var (face, eye, mouth) = MakeFace();
        var open = Box(1, 1, "open");
        var smile = Box(1, 0.5f, "smile");
        // The mouth slot is given both a mesh and an animation, so that the mesh can be seen to
        // win and MeshAnimation to stay null.
        var first = new FaceExpression();
        first.SetMesh(FacePartKey.Eye, open);
        first.SetMesh(FacePartKey.Mouth, smile);
        first.SetMeshAnimation(FacePartKey.Mouth, Book(3));
        face.ApplyExpression(first, false);
        Assert.Same(open, eye.Mesh);
        Assert.Same(smile, mouth.Mesh);
        Assert.Null(mouth.MeshAnimation);

        // Fills only the mouth slot, so the eye has to keep the mesh that the previous expression
        // gave it.
        var chomp = new FaceExpression();
        var book = Book(3);
        chomp.SetMeshAnimation(FacePartKey.Mouth, book);
        face.ApplyExpression(chomp, false);
        Assert.Same(open, eye.Mesh);
        Assert.Null(mouth.Mesh);
        Assert.Same(book, mouth.MeshAnimation);
        Assert.True(mouth.FacePartAnimator!.MeshAnimator!.SceneObject.ActiveSelf);

        // No force is needed, since chomp is the current expression. Going back to a mesh must
        // switch the animator child off again.
        face.ApplyExpression(first, false);
        Assert.False(mouth.FacePartAnimator.MeshAnimator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reapplying_needs_force_and_the_transition_keeps_the_timestamp()
    {
        var (face, eye, _) = MakeFace();
        // 4410 samples at 44100 Hz last 0.1 s, short enough to finish during the 30 steps below.
        var clip = AudioClip.Create("giggle", 4410, 1, 44100);
        var happy = new FaceExpression { Voiceovers = new[] { new AudioClipWithVolume(clip, 0.5f) } };
        happy.SetMesh(FacePartKey.Eye, Box(1, 1));
        var lids = new FaceExpression();
        face.Transition = lids;

        face.ApplyExpression(happy, false);
        Assert.Equal(1, Playing());
        Host.Step(30);
        float stamp = face.ExpressionTimestamp;
        // Clearing the mesh by hand makes a reapply detectable: the unforced call leaves it null
        // and starts no voice, while the forced one restores it.
        eye.Mesh = null;
        face.ApplyExpression(happy, false);
        Assert.Null(eye.Mesh);
        Assert.Equal(0, Playing());
        face.ApplyExpression(happy, true);
        Assert.NotNull(eye.Mesh);
        Assert.Equal(1, Playing());
        // The count stays at 1 because the voice from the previous forced call is still playing; a
        // second one would make it 2.
        face.SuppressAudio = true;
        face.ApplyExpression(happy, true);
        Assert.Equal(1, Playing());
        Assert.True(face.ExpressionTimestamp > stamp - 1e-6f);

        // Time has to move on first, or a refreshed timestamp would equal the old one and the
        // check below would prove nothing.
        Host.Step(10);
        float before = face.ExpressionTimestamp;
        // This is the face's Transition, so it becomes the current expression while the timestamp
        // stays that of the one before.
        face.ApplyExpression(lids, false);
        Assert.Equal(before, face.ExpressionTimestamp);
        Assert.Same(lids, face.Expression);
    }

    /// <summary>
    /// Searches the engine's players rather than one face, so a voice is counted wherever its
    /// player sits.
    /// </summary>
    static int Playing() => EngineObject.FindAll<AudioPlayer>(true).Count(p => p.IsPlaying);

    [Fact]
    public void Duration_is_the_longest_animation_and_voiceover_volumes_are_clamped_and_default_to_full()
    {
        var e = new FaceExpression();
        Assert.Equal(0f, e.Duration);
        var animated = new FaceExpression();
        // 12 frames at 10 per second take 1.2 s and 8 take 0.8 s; the longer one sets the
        // duration. With no animation it is 0.
        animated.SetMeshAnimation(FacePartKey.Mouth, Book(12));
        animated.SetMeshAnimation(FacePartKey.Eye, Book(8));
        Assert.Equal(1.2f, animated.Duration, 4);

        Assert.Equal(1f, new AudioClipWithVolume(null, 1.5f).Volume);
        // Deserializing without an earlier OnBeforeSerialize resets the volume to 1, so 0.3 is
        // lost here.
        var legacy = new AudioClipWithVolume(null, 0.3f);
        ((ISerializationHooks)legacy).OnAfterDeserialize();
        Assert.Equal(1f, legacy.Volume);
        // With OnBeforeSerialize run first the volume counts as stored, and 0.3 survives the round
        // trip.
        var saved = new AudioClipWithVolume(null, 0.3f);
        ((ISerializationHooks)saved).OnBeforeSerialize();
        ((ISerializationHooks)saved).OnAfterDeserialize();
        Assert.Equal(0.3f, saved.Volume);
        Assert.Null(e.GetRandomVoiceover().AudioClip);
    }

    [Fact]
    public void A_table_answers_by_key_the_first_row_wins_and_items_prefer_their_own_expression()
    {
        var sad1 = new FaceExpression { Name = "sad1" };
        var sad2 = new FaceExpression { Name = "sad2" };
        var table = new FaceExpressionTable
        {
            Name = "Cat",
            Elements = new[]
            {
                new FaceExpressionTableElement(typeof(SadExpression), sad1),
                new FaceExpressionTableElement(typeof(SadExpression), sad2),
            },
        };
        Assert.Same(sad1, table.GetFaceExpression<SadExpression>());
        Assert.Null(table.GetFaceExpression<IdleExpression>());
        // The table has been asked twice by now, yet the duplicate is reported only once.
        Assert.Single(Logged, m => m.Text == "Cat contains duplicate key: SadExpression");

        var lookup = new SceneObject("cat").AddComponent<FaceExpressionLookup>();
        Assert.Null(new FaceExpressionItem(typeof(SadExpression)).GetExpression(lookup));
        lookup.FaceExpressionTable = table;
        Assert.Same(sad1, new FaceExpressionItem(typeof(SadExpression)).GetExpression(lookup));
        // The table would answer sad1 for this key, so sad2 can only come from the item itself.
        Assert.Same(sad2, new FaceExpressionItem(sad2).GetExpression(lookup));
        // A type that is not an expression key is not kept.
        Assert.Null(new FaceExpressionItem(typeof(string)).Key);
    }

    /// <summary>
    /// The eye is 1 by 1.4 and a 0.3 pupil has radius 0.15, leaving 0.5 - 0.15 = 0.35 sideways and
    /// 0.7 - 0.15 = 0.55 vertically. A pupil 1 wide has 0.5 - 0.5 = 0 sideways.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.3f, 0.3f, 0.35f, 0f, "right: the pupil's room is the eye's half width minus its radius")]
    [InlineData(0f, -1f, 0.3f, 0.3f, 0f, -0.55f, "down")]
    [InlineData(1f, 0f, 1f, 1f, 0f, 0f, "a pupil as wide as its eye has no horizontal room")]
    public void Pupils_move_inside_their_eye(float lx, float ly, float pupilW, float pupilH, float x, float y, string why)
    {
        var go = new SceneObject("eye");
        var shape = Part(go.Transform, FacePartKey.Eye, false);
        shape.Mesh = Box(1f, 1.4f);
        var pupil = Part(go.Transform, FacePartKey.Pupil, false);
        pupil.Mesh = Box(pupilW, pupilH);
        var eye = go.AddComponent<Eye>();
        eye.Shape = shape;
        eye.Pupil = pupil;
        // At a response of 1 a single call carries the pupil the full distance, so no stepping is
        // needed.
        eye.PupilResponse = 1f;
        eye.ApplyLookVector(new Vector2(lx, ly));
        Assert.True(Vector2.Distance(new Vector2(x, y), pupil.LocalPosition) < 1e-4f, why + " " + pupil.LocalPosition);
    }
}
