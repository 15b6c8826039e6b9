/*
 * Turns a character's traits into a complete face on a given head. Build first creates the face
 * object and its parts, then the voices, meshes and mouth flip-books, and last the expressions
 * that combine them. Keys ties the result together: it sets the order of the table returned here
 * and the order in which CheckTapFace steps through the faces. Meshes and clips are made once per
 * friend and shared between expressions, so altering one in place alters every face that uses it.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Puppet;
using Dwellton.Puppet.Expressions;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Characters;

/// <summary>
/// Builds a friend's face on its head: two eyes with pupils, a mouth that can play flip-books, cheeks and a nose,
/// every keyed expression, the in-between expression, and the table the friend's lookup answers from.
/// </summary>
public static class FaceBuilder
{
    /// <summary>The keys in the order the face sheet shows them.</summary>
    public static readonly Type[] Keys =
    {
        typeof(IdleExpression), typeof(ContentExpression), typeof(EatExpression), typeof(LickExpression), typeof(BurpExpression),
        typeof(MiffedExpression), typeof(SadExpression), typeof(SingExpression), typeof(SingTapExpression), typeof(PantingExpression),
        typeof(WinceExpression), typeof(DizzyExpression), typeof(SurprisedExpression), typeof(OohExpression), typeof(SleepingExpression),
        typeof(RaspberryExpression), typeof(LookNormalExpression), typeof(LookExcitedExpression), typeof(LookExertionExpression),
        typeof(LookHungryExpression), typeof(LookOohExpression),
    };

    /// <summary>
    /// What the caller needs to finish the friend. Transition is the same object already assigned
    /// to Face.Transition, not a second one.
    /// </summary>
    public sealed class Result
    {
        public required Face Face { get; init; }
        public required FaceExpressionTable Table { get; init; }
        public required FaceExpression Transition { get; init; }
    }

    public static Result Build(SceneObject head, CharacterTraits traits, Material material)
    {
        var art = new FaceArt(traits);
        // Parts are placed relative to this object, which sits a little below the head's origin
        // and slightly towards the viewer; smaller z is nearer.
        var faceObject = Child(head, "Face", new Vector3(0f, -traits.HeadHeight * 0.08f, -0.02f));
        var face = faceObject.AddComponent<Face>();
        face.TransitionDuration = 0.4f;
        face.CenterOffset = new Vector2(0f, traits.HeadHeight * 0.1f);

        var turning = faceObject.AddComponent<RotatingFace>();
        turning.LookTargetZ = 15f;
        var turningDriver = faceObject.AddComponent<RotatingFaceDriver>();
        turningDriver.RotatingFace = turning;
        turningDriver.SetDriverPriority(-4);

        float eyeX = traits.HeadWidth * 0.39f, eyeY = traits.HeadHeight * 0.16f;
        // Both eyes, and the expressions with plain open eyes, use these two meshes, so neither
        // may be changed for one side only.
        var eyeOpen = art.EyeOpen();
        var pupil = art.PupilMesh();
        foreach (float side in new[] { -1f, 1f })
        {
            var eyeObject = Child(faceObject, side < 0 ? "EyeLeft" : "EyeRight", new Vector3(side * eyeX, eyeY, 0f));
            var shape = Part(eyeObject, "Shape", FacePartKey.Eye, eyeOpen, material, 0f, animated: false);
            var ball = Part(eyeObject, "Pupil", FacePartKey.Pupil, pupil, material, -0.004f, animated: false);
            // VirtualDepth rises with how far a part stands out from the head: 0.12 for cheeks,
            // 0.25 for eyes, 0.4 for the nose. The mouth gets no RotatingFacePart.
            eyeObject.AddComponent<RotatingFacePart>().VirtualDepth = 0.25f;
            var eye = eyeObject.AddComponent<Eye>();
            eye.Shape = shape;
            eye.Pupil = ball;
            eye.PupilResponse = 0.2f;
            // The glow's size is drawn for a head width of 0.75 and scaled from there: a width of
            // 0.9 makes it 1.2 times as large, 0.18 by 0.108. The nose follows the same rule.
            var cheek = new ShapeBuilder().Glow(Vector2.Zero, new Vector2(0.15f, 0.09f) * (traits.HeadWidth / 0.75f), traits.Inner, 0.6f).ToMesh("Cheek");
            ScenePart.MakeChild(faceObject, side < 0 ? "CheekLeft" : "CheekRight",
                new Vector3(side * traits.HeadWidth * 0.62f, -traits.HeadHeight * 0.18f, 0.002f), cheek, material)
                .AddComponent<RotatingFacePart>().VirtualDepth = 0.12f;
        }
        var nose = new ShapeBuilder().Ellipse(Vector2.Zero, new Vector2(0.075f, 0.05f) * (traits.HeadWidth / 0.75f),
            new ShapeStyle(traits.Nose, 0.025f, 0.3f)).Circle(new Vector2(-0.02f, 0.015f), 0.018f, ShapeStyle.Flat(Palette.Lighter(traits.Nose, 0.6f))).ToMesh("Nose");
        ScenePart.MakeChild(faceObject, "Nose", new Vector3(0f, -traits.HeadHeight * 0.1f, -0.006f), nose, material)
            .AddComponent<RotatingFacePart>().VirtualDepth = 0.4f;
        var smile = art.Smile();
        // Part sets only the depth, so the full position is written afterwards and has to repeat
        // the same z. EatingBuilder puts its mouth at this offset too.
        Part(faceObject, "Mouth", FacePartKey.Mouth, smile, material, -0.004f, animated: true).Transform.LocalPosition =
            new Vector3(0f, -traits.HeadHeight * 0.34f, -0.004f);

        // E looks these up by name, so a misspelt voice throws while the face is being built.
        // "nom" is no expression's voice; it goes to the chomp flip-book.
        var voices = new Dictionary<string, AudioClipWithVolume[]>
        {
            ["giggle"] = V(Voices.Giggle(traits.Name, traits.VoicePitch), 0.8f),
            ["ooh"] = V(Voices.Ooh(traits.Name, traits.VoicePitch), 0.8f),
            ["hum"] = V(Voices.Hum(traits.Name, traits.VoicePitch), 0.7f),
            ["aww"] = V(Voices.Aww(traits.Name, traits.VoicePitch), 0.8f),
            ["raspberry"] = V(Voices.Raspberry(traits.Name, traits.VoicePitch), 0.7f),
            ["burp"] = V(Voices.Burp(traits.Name, traits.VoicePitch), 0.8f),
            ["snore"] = V(Voices.Snore(traits.Name, traits.VoicePitch), 0.6f),
            ["tune"] = V(Voices.Tune(traits.Name, traits.VoicePitch), 0.7f),
            ["nom"] = V(Voices.Nom(traits.Name, traits.VoicePitch), 0.8f),
            ["yum"] = V(Voices.Yum(traits.Name, traits.VoicePitch), 0.8f),
        };

        var empty = FaceArt.Empty("NoPupil");
        // These three lids share one pupil clipped at height 0. That is exactly the lid line for a
        // cover of 0.5 and lies below it for 0.45 and 0.4, so the pupil stays under the lid line
        // in each case.
        var half = art.EyeLidded(0.5f, 0f, "EyeHalf");
        var squint = art.EyeLidded(0.45f, 0f, "EyeSquint");
        var sad = art.EyeLidded(0.4f, 0f, "EyeSad");
        var lowerPupil = art.PupilMesh(0.9f, 0f);
        var closed = art.EyeClosed();
        var happy = art.EyeHappy();
        var wide = art.EyeOpen(1.12f);
        var smallPupil = art.PupilMesh(0.7f);

        // A null leaves that part out of the expression, which differs from passing the empty
        // mesh. In the table below each entry gives the mouth either a mesh or a flip-book, never
        // both.
        FaceExpression E(string name, Mesh? eye, Mesh? pupilMesh, Mesh? mouth, MeshAnimation? mouthBook = null, string? voice = null,
            bool look = false, bool noBlink = false)
        {
            var e = new FaceExpression { Name = traits.Name + name, IsLookExpression = look, IsBlinkSuppressed = noBlink };
            if (eye != null) e.SetMesh(FacePartKey.Eye, eye);
            if (pupilMesh != null) e.SetMesh(FacePartKey.Pupil, pupilMesh);
            if (mouth != null) e.SetMesh(FacePartKey.Mouth, mouth);
            if (mouthBook != null) e.SetMeshAnimation(FacePartKey.Mouth, mouthBook);
            if (voice != null) e.Voiceovers = voices[voice];
            return e;
        }

        // Shut eyes with the pupils blanked and no mouth entry, so the in-between face says
        // nothing about the mouth.
        var transition = E("Transition", closed, empty, null);
        face.Transition = transition;
        // Has to come after the voices, since the chomp book plays the "nom" clip.
        var books = new MouthBooks(art, traits, voices["nom"][0].AudioClip!);
        // Needs an entry for each type in Keys: a missing one throws when the table is built, and
        // an extra one is created but never reaches the table.
        var expressions = new Dictionary<Type, FaceExpression>
        {
            [typeof(IdleExpression)] = E("Idle", eyeOpen, pupil, smile),
            [typeof(ContentExpression)] = E("Content", happy, empty, art.Grin(0.8f), voice: "giggle", noBlink: true),
            [typeof(EatExpression)] = E("Eat", happy, empty, null, books.Chomp, voice: "yum", noBlink: true),
            [typeof(LickExpression)] = E("Lick", eyeOpen, pupil, null, books.Lick),
            [typeof(BurpExpression)] = E("Burp", closed, empty, null, books.Burp, voice: "burp", noBlink: true),
            [typeof(MiffedExpression)] = E("Miffed", half, lowerPupil, art.Frown()),
            [typeof(SadExpression)] = E("Sad", sad, lowerPupil, art.Frown(), voice: "aww"),
            [typeof(SingExpression)] = E("Sing", happy, empty, null, books.Sing, voice: "tune", noBlink: true),
            [typeof(SingTapExpression)] = E("SingTap", wide, smallPupil, art.Oh(1.5f), voice: "hum"),
            [typeof(PantingExpression)] = E("Panting", half, lowerPupil, null, books.Pant),
            [typeof(WinceExpression)] = E("Wince", squint, lowerPupil, art.Gritted(), noBlink: true),
            [typeof(DizzyExpression)] = E("Dizzy", art.EyeSpiral(), empty, null, books.Dizzy, voice: "ooh", noBlink: true),
            [typeof(SurprisedExpression)] = E("Surprised", wide, smallPupil, art.Oh(1.5f), voice: "ooh"),
            [typeof(OohExpression)] = E("Ooh", eyeOpen, pupil, art.Oh(1f), voice: "ooh"),
            [typeof(SleepingExpression)] = E("Sleeping", closed, empty, art.Oh(0.7f), voice: "snore", noBlink: true),
            [typeof(RaspberryExpression)] = E("Raspberry", squint, lowerPupil, art.TongueOut(), voice: "raspberry"),
            [typeof(LookNormalExpression)] = E("LookNormal", eyeOpen, pupil, smile, look: true),
            [typeof(LookExcitedExpression)] = E("LookExcited", wide, pupil, art.Grin(), voice: "giggle", look: true),
            [typeof(LookExertionExpression)] = E("LookExertion", squint, lowerPupil, art.Gritted(), look: true),
            [typeof(LookHungryExpression)] = E("LookHungry", wide, pupil, art.TongueOut(0.6f), look: true),
            [typeof(LookOohExpression)] = E("LookOoh", eyeOpen, pupil, art.Oh(1f), look: true),
        };
        // Elements follow Keys and not the dictionary, whose enumeration order is not something to
        // rely on.
        var table = new FaceExpressionTable
        {
            Name = traits.Name + "Expressions",
            Elements = Keys.Select(k => (FaceExpressionTableElement?)new FaceExpressionTableElement(k, expressions[k])).ToArray(),
        };
        return new Result { Face = face, Table = table, Transition = transition };
    }

    /// <summary>
    /// Wraps one clip as a one-element array, the form Voiceovers takes.
    /// </summary>
    static AudioClipWithVolume[] V(AudioClip clip, float volume) => new[] { new AudioClipWithVolume(clip, volume) };

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    /// <summary>
    /// Creates one drawn part and ties it to its key, which is how expressions address it: both
    /// eyes use the Eye key, so one mesh entry serves the two. Only the mouth is built with
    /// animated set, so only it can play flip-books.
    /// </summary>
    static FacePart Part(SceneObject parent, string name, FacePartKey key, Mesh mesh, Material material, float z, bool animated)
    {
        var obj = ScenePart.MakeChild(parent, name, new Vector3(0f, 0f, z), mesh, material);
        var part = obj.AddComponent<FacePart>();
        part.Key = key;
        part.MeshFilter = obj.GetComponent<MeshFilter>();
        if (animated)
        {
            var book = Child(obj, "Book", Vector3.Zero);
            // Switched off before its components are added, so the flip-book object starts out
            // inactive.
            book.SetActive(false);
            book.AddComponent<MeshAnimationSource>();
            var animator = book.AddComponent<MeshAnimator>();
            animator.IsLoop = false;
            animator.AutoPlay = false;
            // Every face flip-book has one layer: build its layer object once and lock it, so the part switching
            // between a mesh and a flip-book (each chomp, song or dizzy face) does not destroy and rebuild it.
            var source = book.GetComponent<MeshAnimationSource>()!;
            // The order counts: assign a one-layer book so the layer gets built, lock the
            // animator, and only then clear the animation. The placeholder has a single frame and
            // no mesh, so it has nothing to show.
            source.Animation = FlipBook.Build(name + "OneLayer", 1, 1, 12, 100, (_, _) => null);
            animator.Locked = true;
            source.Animation = null;
            var partAnimator = obj.AddComponent<FacePartAnimator>();
            // Part and animator refer to each other, so both links have to be set; parts that are
            // not animated keep theirs unset.
            partAnimator.FacePart = part;
            part.FacePartAnimator = partAnimator;
        }
        return part;
    }

    /// <summary>The mouth's flip-books: chomp, lick, burp, sing, pant and a dizzy wobble.</summary>
    sealed class MouthBooks
    {

        /// <summary>
        /// Each book is built with one layer, matching the single layer that Part builds and locks.
        /// </summary>
        public MouthBooks(FaceArt art, CharacterTraits traits, AudioClip nom)
        {
            string n = traits.Name;
            // Four frames make a bite: Grin(0.5), Grin(1), then two of Smile(0.7). The 12 frames
            // hold three bites, with the sound on frames 0, 4 and 8 as each one begins.
            Chomp = FlipBook.Build(n + "Chomp", 12, 1, 12, 100, (f, _) => f % 4 < 2 ? art.Grin(0.5f + 0.5f * (f % 2)) : art.Smile(0.7f),
                f => f % 4 == 0 ? new AudioClip?[] { nom } : null);
            // The tongue swings out and back once: centred at frame 0, fully to one side at 3 and
            // to the other at 9.
            Lick = FlipBook.Build(n + "Lick", 12, 1, 12, 100, (f, _) => art.TongueOut(MathF.Sin(f / 12f * MathF.Tau)));
            // Divides by 11, not 12, so the last frame is back at size 0.6. The peak is near 1.69
            // at frames 5 and 6, and the tongue shows from 3 to 8, where the size is above 1.2.
            Burp = FlipBook.Build(n + "Burp", 12, 1, 12, 100, (f, _) => art.Oh(0.6f + 1.1f * MathF.Sin(f / 11f * MathF.PI)));
            // The absolute sine gives three swells in 16 frames, between 0.8 and 1.3.
            Sing = FlipBook.Build(n + "Sing", 16, 1, 12, 100, (f, _) => art.Oh(0.8f + 0.5f * MathF.Abs(MathF.Sin(f / 16f * 3f * MathF.PI))));
            // Two openings per pass, widest at frames 3 and 9.
            Pant = FlipBook.Build(n + "Pant", 12, 1, 12, 100, (f, _) => art.Grin(0.6f + 0.4f * MathF.Abs(MathF.Sin(f / 12f * 2f * MathF.PI))));
            // Dividing by 12 leaves the final frame one step short of a full turn, so going back
            // to frame 0 continues the wave.
            Dizzy = FlipBook.Build(n + "Dizzy", 12, 1, 12, 100, (f, _) => art.Wavy(f / 12f * MathF.Tau));
        }

        public MeshAnimation Chomp { get; }
        public MeshAnimation Lick { get; }
        public MeshAnimation Burp { get; }
        public MeshAnimation Sing { get; }
        public MeshAnimation Pant { get; }
        public MeshAnimation Dizzy { get; }
    }
}
