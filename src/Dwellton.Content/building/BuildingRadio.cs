/*
 * Bakes two separate object trees for the building: a jukebox under the scene root and a tappable
 * radio under the car. MakeRadio first builds what the tap will act on (body, speakers, burst
 * template, click sound) and only then the state graph, whose actions hold references to those
 * objects. The burst template in turn holds the note template, so the note is made first. The
 * jukebox and the radio are not wired to each other here: the action that changes the tune is
 * given no jukebox. The private mesh functions at the end draw each part in local units about its
 * own origin.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Graphs;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleTouch;

namespace Dwellton.Content.Building;

/// <summary>
/// The radio on the car's roof, whose tap pops its speakers, bursts a ring of notes and changes the tune, and the
/// building's jukebox of three tunes on a player that does not loop.
/// </summary>
public static class BuildingRadio
{
    /// <summary>
    /// Measured from the car, so the radio rides with it. A smaller z is nearer the camera, and 2
    /// puts the radio before the cabin front at 3.
    /// </summary>
    static readonly Vector3 RadioPosition = new(-1.2f, 3.8f, 2f);

    public static MusicJukebox MakeJukebox(SceneObject root, BakeContext ctx)
    {
        var obj = new SceneObject("Jukebox");
        obj.Transform.SetParent(root.Transform, false);
        var player = obj.AddComponent<AudioSource>();
        // With looping off a tune comes to its end, which leaves room for the next one;
        // PlayOnAwake is off so that the player does not start by itself.
        player.Loop = false;
        player.PlayOnAwake = false;
        // Silent at the start, so the first tune begins at once.
        player.Volume = 0f;
        var jukebox = obj.AddComponent<MusicJukebox>();
        jukebox.MusicPlayer = player;
        // The tunes keep the order of BuildingTunes.Paths, so reordering that list reorders the
        // jukebox.
        jukebox.Music = BuildingTunes.Paths.Select(ctx.Get<AudioClip>).ToArray();
        jukebox.FadeEase = 1f;
        return jukebox;
    }

    public static void MakeRadio(SceneObject car, Material material, BakeContext ctx)
    {
        var radio = new SceneObject("Radio");
        radio.Transform.SetParent(car.Transform, false);
        radio.Transform.LocalPosition = RadioPosition;
        // Scales the parts below along with the body: the body, 1.1 wide as drawn, becomes 1.375
        // wide in the car.
        radio.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        radio.AddComponent<Layer>();

        var body = ScenePart.MakeChild(radio, "Body", Vector3.Zero, RadioBody(), material);
        var bounce = body.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        // At 0.78 from the middle, the round back of a cone reaches in to 0.56, just beside the
        // body's edge at 0.55. Changing the body's width means moving the speakers too.
        var speakers = new[] { Speaker(radio, -0.78f, material), Speaker(radio, 0.78f, material) };

        // Holds the objects that are copied at run time. Only this parent is switched off, which
        // hides both templates here while each keeps its own active flag.
        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(radio.Transform, false);
        templates.SetActive(false);
        var burst = BurstTemplate(templates, NoteTemplate(templates, material));

        var area = radio.AddComponent<TouchArea>();
        // Centred on the body, whose half size is 0.55 by 0.3, so the tap area leaves a margin of
        // 0.07 at the sides and 0.1 above and below.
        area.Center = new Vector2(0f, 0.32f);
        area.Extents = new Vector2(0.62f, 0.4f);
        radio.AddComponent<TouchController>();
        var click = new SceneObject("SoundClick");
        click.Transform.SetParent(radio.Transform, false);
        var clickSound = click.AddComponent<AudioSetElementCollection>();
        var element = click.AddComponent<AudioSetElement>();
        element.AudioClip = ctx.Get<AudioClip>(BuildingSounds.ClickPath);
        element.Volume = 0.7f;

        var graph = StateGraph.Create("RadioMachine", radio.Transform);
        // Places the machine between the top of the body at 0.62 and the top of the handle at
        // about 0.92.
        graph.Machine.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        // The only state, and a flag action names no state to go to, so the machine stays here and
        // can answer the next tap. One tap runs the whole chain, with one action for each speaker.
        graph.State("Playing").FlagAction("Tapped").Flag<SF_Tap>()
            .Action<SA_ActivateRadioSpeakers>(a => a.RadioSpeaker = speakers[0])
            .Action<SA_ActivateRadioSpeakers>(a => a.RadioSpeaker = speakers[1])
            .Action<SA_SpawnRadioParticleSystem>(a => a.Prefab = burst)
            .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.3f; })
            .Action<SA_PlayAudio>(a => a.Audio = clickSound)
            .Action<SA_ChangeMusic>();
    }

    /// <summary>
    /// The sign of x picks both the name and the mirrored mesh, so a caller gives only the offset;
    /// zero would count as right. The returned component sits on the cone, not on the holder.
    /// </summary>
    static ElevatorRadioSpeakerUpdate Speaker(SceneObject radio, float x, Material material)
    {
        var holder = new SceneObject(x < 0f ? "SpeakerLeft" : "SpeakerRight");
        holder.Transform.SetParent(radio.Transform, false);
        holder.Transform.LocalPosition = new Vector3(x, 0.32f, -0.05f);
        var cone = ScenePart.MakeChild(holder, "Cone", Vector3.Zero, SpeakerCone(x < 0f), material);
        // Flat to nothing in x and y, the same as GoToScale below, so the cone is unseen at rest
        // and the spring has no distance to cover when the scene starts. A bounce makes it appear
        // before it shrinks back.
        cone.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var bounce = cone.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        bounce.GoToScale = Vector3.Zero;
        bounce.Damper = 0.16f;
        bounce.ForceStrength = 0.22f;
        var shake = cone.AddComponent<TransformShake>();
        shake.Amplitude = 0.035f;
        shake.Frequency = 0.05f;
        var speaker = cone.AddComponent<ElevatorRadioSpeakerUpdate>();
        speaker.ActiveDuration = 0.8f;
        speaker.TransformShake = shake;
        return speaker;
    }

    /// <summary>
    /// Keeps a reference to the note, which must therefore exist already. Five notes are asked for,
    /// at a distance of 0.5 to 0.8 from the centre.
    /// </summary>
    static SceneObject BurstTemplate(SceneObject templates, SceneObject note)
    {
        var obj = new SceneObject("NoteBurst");
        obj.Transform.SetParent(templates.Transform, false);
        obj.AddComponent<Layer>();
        var burst = obj.AddComponent<ElevatorRadioParticleSystem>();
        burst.Prefab_ElevatorRadioParticle = note;
        burst.Amount = 5;
        burst.Min_DistanceFromCenter = 0.5f;
        burst.Max_DistanceFromCenter = 0.8f;
        burst.Duration = 5f;
        return obj;
    }

    /// <summary>
    /// Nests Note, Squash, Pop and Look so that each level has a transform of its own. Pop starts
    /// at scale zero, which hides the note until it is grown, and the fixed 1.5 on Look multiplies
    /// whatever scale the levels above have.
    /// </summary>
    static SceneObject NoteTemplate(SceneObject templates, Material material)
    {
        var obj = new SceneObject("Note");
        obj.Transform.SetParent(templates.Transform, false);
        var squash = new SceneObject("Squash");
        squash.Transform.SetParent(obj.Transform, false);
        var pop = new SceneObject("Pop");
        pop.Transform.SetParent(squash.Transform, false);
        pop.Transform.LocalScale = Vector3.Zero;
        ScenePart.MakeChild(pop, "Look", Vector3.Zero, Note(), material).Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var note = obj.AddComponent<ElevatorRadioParticle>();
        note.TA = pop.Transform;
        note.TB = squash.Transform;
        note.Ease = 3f;
        return obj;
    }

    /// <summary>A little boombox with a handle, two round speakers and a dial, its foot at the origin.</summary>
    static Mesh RadioBody()
    {
        // Later shapes cover earlier ones, so the order runs from back to front: shadow, handle,
        // case, speakers, dial. The case spans 0.02 to 0.62 in height and hides the feet of the
        // handle, which is centred on its top edge.
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.6f, 0.08f), 0.25f);
        b.Arc(new Vector2(0f, 0.62f), 0.3f, 0.07f, 0f, 180f, Palette.OutlineOf(Palette.Coral));
        b.RoundedRect(new Vector2(0f, 0.32f), new Vector2(1.1f, 0.6f), 0.16f, new ShapeStyle(Palette.Coral, 0.05f, 0.2f));
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            b.Circle(new Vector2(side * 0.3f, 0.3f), 0.17f, new ShapeStyle(Palette.Cream, 0.04f, 0.2f, Palette.OutlineOf(Palette.Coral)));
            b.Circle(new Vector2(side * 0.3f, 0.3f), 0.08f, ShapeStyle.Flat(Palette.Ink));
        }
        b.RoundedRect(new Vector2(0f, 0.47f), new Vector2(0.22f, 0.12f), 0.05f, new ShapeStyle(Palette.Butter, 0.025f, 0.2f));
        b.Circle(new Vector2(0f, 0.22f), 0.06f, new ShapeStyle(Palette.Teal, 0.025f, 0.3f));
        return b.ToMesh("Radio");
    }

    /// <summary>A speaker cone facing outwards, drawn about its centre.</summary>
    static Mesh SpeakerCone(bool left)
    {
        var b = new ShapeBuilder();
        // Flips each x so the wide mouth points away from the radio: at 0.22 for the right cone,
        // at -0.22 for the left. Mirroring also turns the horn's points from counterclockwise to
        // clockwise.
        float s = left ? -1f : 1f;
        Span<Vector2> horn = stackalloc Vector2[] { new(-0.1f * s, -0.12f), new(0.22f * s, -0.26f), new(0.22f * s, 0.26f), new(-0.1f * s, 0.12f) };
        b.Polygon(horn, new ShapeStyle(Palette.Butter, 0.045f, 0.25f));
        b.Ellipse(new Vector2(0.22f * s, 0f), new Vector2(0.07f, 0.26f), new ShapeStyle(Palette.Tangerine, 0.035f, 0.2f));
        b.Circle(new Vector2(-0.12f * s, 0f), 0.1f, new ShapeStyle(Palette.Lilac, 0.035f, 0.2f));
        return b.ToMesh(left ? "SpeakerLeft" : "SpeakerRight");
    }

    /// <summary>A bold eighth note with a bright head and flag and a sparkle; drawn about its centre.</summary>
    static Mesh Note()
    {
        var b = new ShapeBuilder();
        b.Glow(Vector2.Zero, new Vector2(0.26f), Palette.Cream, 0.5f);
        b.RoundedRect(new Vector2(0.06f, 0.04f), new Vector2(0.055f, 0.34f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        // The flag hangs from the stem's top at 0.21, and the head below is centred on its foot at
        // -0.13; move the three together.
        Span<Vector2> flag = stackalloc Vector2[] { new(0.06f, 0.21f), new(0.2f, 0.1f), new(0.18f, 0.02f), new(0.06f, 0.1f) };
        b.Polygon(flag, new ShapeStyle(Palette.Teal, 0.03f, 0.25f));
        b.Ellipse(new Vector2(-0.02f, -0.13f), new Vector2(0.11f, 0.085f), new ShapeStyle(Palette.Berry, 0.035f, 0.3f));
        b.Circle(new Vector2(-0.05f, -0.1f), 0.025f, ShapeStyle.Flat(Palette.Lighter(Palette.Berry, 0.6f)));
        b.Polygon(BuildingArt.Star(new Vector2(-0.17f, 0.14f), 0.07f, 0.03f), new ShapeStyle(Palette.Sun, 0.02f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("Note");
    }
}
