/*
 * Checks faces, which swap the meshes of their parts and play a voice-over when an expression is
 * applied, and eyes, which move a pupil inside a shape. The helpers make small meshes, short
 * silent clips and face parts, and Expression lists its meshes in the order eye, pupil, mouth,
 * because a part picks its mesh by position. Playing then looks through the live audio players to
 * see what sounded. The eye tests work from mesh sizes alone: first the target offset, then the
 * easing toward it.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Rigs;
using Xunit;

namespace WendlePlayset.Tests.Rigs;

public class FaceTests : PlaysetTest
{
    static Mesh Box(string name, float w, float h)
    {
        var mesh = new Mesh { Name = name };
        // Two opposite corners are enough to give the mesh bounds of w by h centred on the origin,
        // and there are no triangles to draw.
        mesh.SetVertices(new[] { new Vector3(-w / 2f, -h / 2f, 0f), new Vector3(w / 2f, h / 2f, 0f) });
        return mesh;
    }

    /// <summary>
    /// 4800 samples at 48000 a second make a clip of 0.1 s.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[4800], 1, 48000);

    static FacePart Part(SceneObject parent, string name, FacePartKey key, Mesh? mesh)
    {
        var obj = Make(name, parent);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var part = obj.AddComponent<FacePart>();
        part.Key = key;
        return part;
    }

    static FaceExpression Expression(string name, params AudioClipWithVolume[] voiceovers)
        => new() { Name = name, Meshes = new Mesh?[] { Box(name + " eye", 1f, 1f), Box(name + " pupil", 0.2f, 0.2f), Box(name + " mouth", 1f, 0.3f) }, Voiceovers = voiceovers };

    /// <summary>
    /// Clips are told apart by name, so each clip in a test needs a name of its own.
    /// </summary>
    static int Playing(string clip)
        => EngineObject.FindAll<AudioPlayer>().Count(p => p.IsPlaying && p.Source.Clip?.Name == clip);

    [Fact]
    public void An_expression_swaps_every_part_and_plays_one_voiceover_with_its_volume()
    {
        var face = Make("Face").AddComponent<Face>();
        var eye = Part(face.SceneObject, "Eye", FacePartKey.Eye, null);
        var mouth = Part(face.SceneObject, "Mouth", FacePartKey.Mouth, null);
        // With a single voice-over in the list, the random draw can give just this one.
        var happy = Expression("happy", new AudioClipWithVolume(Clip("giggle"), 0.4f));
        var blink = Expression("blink", new AudioClipWithVolume(Clip("blip"), 1f));
        face.Transition = blink;
        Host.Step();

        face.ApplyExpression(happy);
        float stamp = face.ExpressionTimestamp;
        // The clock moves between the two calls, so a second application that stamped again would
        // show in the comparison below, and one that played again would make two giggles.
        Host.Step();
        face.ApplyExpression(happy); // the same one again: nothing at all

        Assert.Same(happy.Meshes[2], mouth.Mesh);
        Assert.Same(happy.Meshes[0], eye.Mesh);
        Assert.Equal(1, Playing("giggle"));
        Assert.Equal(0.4f, EngineObject.FindAll<AudioPlayer>().Single(p => p.Source.Clip?.Name == "giggle").Volume, 4);
        Assert.Equal(stamp, face.ExpressionTimestamp);

        Host.Step();
        // Blink is the face's Transition, so applying it leaves the time of the last real
        // expression alone although Expression itself changes.
        face.ApplyExpression(blink); // the transition shows and sounds but keeps the stamp
        Assert.Same(blink.Meshes[2], mouth.Mesh);
        Assert.Equal(1, Playing("blip"));
        Assert.Equal(stamp, face.ExpressionTimestamp);
        Assert.Same(blink, face.Expression);
    }

    [Fact]
    public void Silent_null_and_short_expressions()
    {
        var face = Make("Face").AddComponent<Face>();
        var eye = Part(face.SceneObject, "Eye", FacePartKey.Eye, null);
        var mouth = Part(face.SceneObject, "Mouth", FacePartKey.Mouth, Box("old mouth", 1f, 1f));

        face.ApplyExpression(Expression("quiet")); // no voice-over: meshes only
        Assert.Empty(EngineObject.FindAll<AudioPlayer>());
        face.ApplyExpression(Expression("hush", new AudioClipWithVolume(Clip("hum"), 1f)), skipAudio: true);
        Assert.Equal(0, Playing("hum"));

        // One mesh covers index 0, the eye. The mouth's index 2 lies past the end, so that part
        // keeps what it shows.
        var shortOne = new FaceExpression { Name = "short", Meshes = new Mesh?[] { Box("short eye", 1f, 1f) } };
        var before = mouth.Mesh;
        face.ApplyExpression(shortOne); // too short to say what the mouth shows: it stays
        Assert.Same(shortOne.Meshes[0], eye.Mesh);
        Assert.Same(before, mouth.Mesh);

        // Null is refused with a single warning, and the expression before it stays current.
        face.ApplyExpression(null);
        Assert.Equal("Attempt to apply a null FaceExpression was made on Face Face", Assert.Single(Warnings));
        Assert.Same(shortOne, face.Expression);
    }

    [Fact]
    public void A_voiceover_never_saved_loads_at_full_volume()
    {
        // Only saved goes through OnBeforeSerialize, which marks it as written. Loading a record
        // without that mark sets its volume to 1, whatever it held; a marked one keeps its 0.3.
        var record = new AudioClipWithVolume { Volume = 0.3f };
        var saved = new AudioClipWithVolume { Volume = 0.3f };
        ((ISerializationHooks)saved).OnBeforeSerialize();

        ((ISerializationHooks)record).OnAfterDeserialize();
        ((ISerializationHooks)saved).OnAfterDeserialize();

        Assert.Equal(1f, record.Volume);
        Assert.Equal(0.3f, saved.Volume);
        Assert.Equal(0f, new FaceExpression().GetRandomVoiceover().Volume); // nothing to draw: an empty record
    }

    [Theory]
    // shape 1 × 0.6, pupil width, look: local pupil target
    [InlineData(0.2f, 1f, 0f, 0.4f, 0f)]
    [InlineData(0.2f, 0f, -1f, 0f, -0.2f)]
    [InlineData(0.8f, 0f, 1f, 0f, 0f)]     // no vertical room left: it stays at the centre's height
    [InlineData(0.2f, 0.5f, 0.5f, 0.2f, 0.1f)]
    public void A_pupil_targets_a_point_inside_the_eye(float pupilWidth, float lx, float ly, float x, float y)
    {
        var eyeObj = Make("Eye");
        var eye = eyeObj.AddComponent<Eye>();
        eye.Shape = Part(eyeObj, "Shape", FacePartKey.Eye, Box("shape", 1f, 0.6f));
        eye.Pupil = Part(eyeObj, "Pupil", FacePartKey.Pupil, Box("pupil", pupilWidth, pupilWidth));

        // The room for the pupil is half the shape minus half the pupil on each axis, scaled by
        // the look. For the first row that is 0.5 − 0.1 = 0.4 across, and for the second 0.3 − 0.1
        // = 0.2 down. A pupil 0.8 wide would give 0.3 − 0.4, which is held at 0 rather than
        // turning the look round.
        var target = eye.CalculateTargetPupilOffset(new Vector2(lx, ly));

        Assert.Equal(x, target.X, 4);
        Assert.Equal(y, target.Y, 4);
    }

    [Fact]
    public void A_pupil_eases_toward_its_target_by_its_response()
    {
        var eyeObj = Make("Eye");
        eyeObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // looking right is up in the eye
        var eye = eyeObj.AddComponent<Eye>();
        eye.Shape = Part(eyeObj, "Shape", FacePartKey.Eye, Box("shape", 2.4f, 2.4f));
        eye.Pupil = Part(eyeObj, "Pupil", FacePartKey.Pupil, Box("pupil", 0.4f, 0.4f));
        eye.PupilResponse = 0.25f;

        // The room is 1.2 − 0.2 = 1, and turning the world's right back by 90° gives (0, −1) in
        // the eye's own space.
        eye.ApplyLookVector(new Vector2(1f, 0f)); // target 1 unit along the eye's −y
        var first = eye.Pupil!.LocalPosition;
        eye.ApplyLookVector(new Vector2(1f, 0f));

        Assert.Equal(-0.25f, first.Y, 4);
        // The second call covers a quarter of what is left: 0.25 × 0.75 = 0.1875, so the pupil is
        // at −0.4375.
        Assert.Equal(-0.25f - 0.1875f, eye.Pupil.LocalPosition.Y, 4);
        Assert.Equal(0f, eye.Pupil.LocalPosition.X, 4);
    }
}
