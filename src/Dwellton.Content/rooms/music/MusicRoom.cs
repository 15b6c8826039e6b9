/*
 * Builds the music room's scene and registers it in the content catalogue. Build starts from the
 * shared room shell, takes out the shell's own tune, and adds art, floors and layers before the
 * parts that make music. The radio comes first among those because the band's manager and the
 * shelf spawners hold it, and the manager then drives the show. The static tables hold the layout,
 * and a friend's index in Band also sets its beat, depth, touch priority and cushion.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Dwellton.Depth;
using Dwellton.Exercise;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Music;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleTouch;

namespace Dwellton.Content.Rooms.Music;

/// <summary>
/// The music room: a radio that a tap turns on, five friends seated under the band who sway to its beat, and
/// instruments on the rug to drag onto them; each friend plays on its own beat of the bar.
/// </summary>
public static class MusicRoom
{
    public const int Floor = 7;
    public const float FloorY = -2.0f;
    public static string Path => PlaceholderRooms.PathOf(Floor);
    /// <summary>How high the stools' rungs are, where the seated friends rest their feet.</summary>
    public const float Rung = 0.5f;
    public static readonly Vector2 RadioAt = new(-4.2f, FloorY - 0.1f);
    public static readonly Vector2 SignAt = new(-4.5f, 4.0f);

    /// <summary>The shelves' spawn places: two on each shelf, each with two instruments it brings out in turn.</summary>
    public static readonly (Vector2 At, string First, string Second)[] ShelfSpots =
    {
        (new(-5.45f, 1.52f), "RubberDuckie", "Microphone"), (new(-4.15f, 1.52f), "Crab", "Horn"),
        (new(-5.45f, 2.92f), "WhoopieCushion", "Cymbal"), (new(-4.15f, 2.92f), "Guitar", "Accordion"),
    };

    /// <summary>
    /// Neighbours are at least 1.9 apart, so the 1.1 wide rung floors made from these x values
    /// don't overlap. Each entry needs a colour at the same index in s_Cushions; a sixth friend
    /// without one would stop the build with an index out of range.
    /// </summary>
    public static readonly (CharacterTraits Friend, float X)[] Band =
    {
        (CharacterCast.Cat, -1.7f), (CharacterCast.Bear, 0.5f), (CharacterCast.Rabbit, 2.6f), (CharacterCast.Sprout, 4.6f), (CharacterCast.Mouse, 6.5f),
    };

    /// <summary>Where each instrument lies on the rug at the start (and lands when dropped).</summary>
    public static Vector2[] InstrumentSpots => MusicInstruments.FloorSpots;

    /// <summary>
    /// The same string goes on the band's BehaviourKey and on each friend's Music set, so the two
    /// keys match.
    /// </summary>
    public static readonly string SceneKeyName = SubclassAttribute.GetSerializedName(typeof(Dwellton.MusicScene));

    /// <summary>
    /// The building scene is looked up inside the lambda, so it must be in the catalogue by the
    /// time this scene is built, not already when Declare runs.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c)
        => c.Scene(Path, scene => Build(new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);

    /// <summary>
    /// The position is set after parenting, so it counts from the parent.
    /// </summary>
    static SceneObject Node(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    static void Element(AudioSet set, string name, AudioClip clip)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(set.Transform, false);
        obj.AddComponent<AudioSetElement>().AudioClip = clip;
    }

    /// <summary>
    /// BakeContext.Current must be set when this runs, since the templates and clips are fetched
    /// through it.
    /// </summary>
    static void Build(SceneReference building)
    {
        var ctx = BakeContext.Current!;
        var root = PlaceholderRooms.RoomShell(Floor, building, out var camera);
        // The radio is this room's music.
        var tune = root.Transform.Find("Music")!.SceneObject;
        // The reference is cleared before the object is destroyed, so the controller isn't left
        // holding a dead one.
        root.GetComponent<DwelltonSceneController>()!.Music = null;
        EngineObject.DestroyImmediate(tune);

        var material = new Material { Name = "MusicRoom" };
        // Larger z lies further back: the room at 30, the floor at 20, the radio at 6, the friends
        // just below 0 and the front layer at -4. A new piece needs a z that fits this order.
        ScenePart.MakeChild(root, "Room", new Vector3(0f, 0f, 30f), MusicArt.Room(FloorY), material);
        ScenePart.MakeChild(root, "MusicFloor", new Vector3(0f, 0f, 20f), MusicArt.Floor(FloorY), material);
        var poster = ScenePart.MakeChild(root, "Poster", new Vector3(-6.9f, 2.4f, 25f), MusicArt.Poster(), material);
        RoomSigns.Text(poster, "Text", new Vector3(0f, -0.68f, -0.05f), 0.4f, 1.36f, Palette.Darker(Palette.Berry, 0.3f), RoomStrings.Music, "Poster");

        var floors = Node(root, "Floors", Vector3.Zero);
        floors.AddComponent<FloorManager>();
        Segment(floors, "Stage", -14f, 14f, FloorY);
        // Each stool's rung is a floor of its own, so a friend put back on its stool rests its feet there.
        foreach (var (_, x) in Band) Segment(floors, "Rung", x - 0.55f, x + 0.55f, FloorY + Rung);

        // Layers: the room's, and a front one that dragged instruments move into.
        var roomLayer = root.AddComponent<Layer>();
        // Children placed at z 0 inherit -4, which puts them ahead of the friends, the nearest of
        // whom is at -0.9.
        var front = Node(root, "Front", new Vector3(0f, 0f, -4f));
        var frontLayer = front.AddComponent<Layer>();
        var lookup = root.AddComponent<LayerLookup>();
        lookup.Layers = new[] { new LayerLookup.LayerLookupConfig { Layer = frontLayer, LayerKey = typeof(DragLayer) } };

        var radio = BuildRadio(root, camera, material, ctx);
        var band = Node(root, "Band", Vector3.Zero);
        band.AddComponent<BehaviourKey>().SceneKeyName = SceneKeyName;
        band.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        var manager = band.AddComponent<PuppetMusicManager>();
        manager.Radio = radio;
        BuildShow(root, manager, material);

        for (int i = 0; i < Band.Length; i++) Friend(band, i, camera, material, ctx);
        // Takes the first LyingCount entries of MusicInstruments.Kinds, so the order of that table
        // decides which instruments start on the rug.
        for (int i = 0; i < MusicInstruments.LyingCount; i++) LyingInstrument(front, i, camera, ctx);
        foreach (var (at, first, second) in ShelfSpots) ShelfSpawner(root, radio, at, first, second, ctx);
    }

    /// <summary>
    /// The end markers share one y, so a segment is level. Cat's rung, with x at -1.7, runs from
    /// -2.25 to -1.15 at y -1.5.
    /// </summary>
    static void Segment(SceneObject floors, string name, float left, float right, float y)
    {
        var segment = Node(floors, name, Vector3.Zero).AddComponent<FloorSegment>();
        segment.LeftTransform = Node(segment.SceneObject, "Left", new Vector3(left, y, 0f)).Transform;
        segment.RightTransform = Node(segment.SceneObject, "Right", new Vector3(right, y, 0f)).Transform;
    }

    /// <summary>A place on a shelf that brings out its instruments in turn once the music has started.</summary>
    static void ShelfSpawner(SceneObject root, Radio radio, Vector2 at, string first, string second, BakeContext ctx)
    {
        var spot = Node(root, "Shelf" + first, new Vector3(at, MusicInstruments.FrontZ));
        spot.AddComponent<Layer>();
        var spawner = spot.AddComponent<Spawner>();
        spawner.NoDelayUntilHasSpawned = 1;
        spawner.DelayRange = new Vector2(0.8f, 1.6f);
        spawner.SpawnIfOutOfArea = new Bounds(Vector3.Zero, new Vector3(1.2f, 1.0f, 0f));
        // One set in Cycle mode holds both templates, so the place alternates between first and
        // second.
        spawner.SpawnSets = new Spawner.SpawnSet?[]
        {
            new(Spawner.Mode.Cycle, ctx.Get<SceneObject>(MusicInstruments.TemplatePath(first)), ctx.Get<SceneObject>(MusicInstruments.TemplatePath(second))),
        };
        // Off at the start so that nothing comes out before the music; the MusicSpawnManager below
        // gets both the radio and this spawner to link them.
        spawner.Enabled = false;
        Element(Node(spot, "Sounds", Vector3.Zero).AddComponent<AudioSet>(), "Spawn", ctx.Get<AudioClip>(MusicSounds.SpawnPath));
        var manager = spot.AddComponent<MusicSpawnManager>();
        manager.Radio = radio;
        manager.Spawner = spawner;
    }

    static Radio BuildRadio(SceneObject root, Camera camera, Material material, BakeContext ctx)
    {
        var obj = ScenePart.MakeChild(root, "Radio", new Vector3(RadioAt, 6f), MusicArt.Radio(), material);
        var bounce = obj.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(0.6f, 1.4f, 0f), false, 1f);
        var radio = obj.AddComponent<Radio>();
        radio.Bounce = bounce;
        var source = Node(obj, "Speaker", Vector3.Zero).AddComponent<AudioSource>();
        // The tracks are whole bars with no gap, so looping keeps the beat going across the seam.
        source.Loop = true;
        radio.AudioSource = source;
        var sounds = Node(obj, "Sounds", Vector3.Zero).AddComponent<AudioSet>();
        Element(sounds, "On", ctx.Get<AudioClip>(MusicSounds.OnPath));
        Element(sounds, "Off", ctx.Get<AudioClip>(MusicSounds.OffPath));
        radio.AudioSet = sounds;
        // No offset is needed because each track has a kick on its first sample. The clip and its
        // bpm come from the same entry of Tempos; if they differed, the beats would drift away
        // from what is heard.
        radio.Tracks = MusicSounds.Tempos.Select(bpm => new Radio.TrackConfig
        {
            Clip = ctx.Get<AudioClip>(MusicSounds.TrackPath(bpm)), BeatsPerMinute = bpm, BeatOffsetTime = 0f, HasBeatOnStartup = true,
        }).ToList();
        var area = obj.AddComponent<TouchArea>();
        area.Center = new Vector2(0f, 0.95f);
        area.Extents = new Vector2(1.45f, 1.0f);
        area.Camera = camera;
        // Higher than the friends' priorities, which run from 10 to 14.
        area.Priority = 30;
        obj.AddComponent<TouchController>();
        // The graph has a single state and holds no record of what is playing; a tap just runs the
        // play-next action on this radio.
        StateGraph.Create("RadioMachine", obj.Transform).State("Listening").FlagAction("Tapped").Flag<SF_Tap>().Action<SA_RadioPlayNext>(a => a.Radio = radio);
        return radio;
    }

    /// <summary>
    /// Serves both as the words' colour when built and as the one LightOff restores, so the sign
    /// looks the same before the music and after it.
    /// </summary>
    static readonly Color SignWordsDark = Palette.Darker(Palette.Cream, 0.5f);

    static void BuildShow(SceneObject root, PuppetMusicManager manager, Material material)
    {
        var sign = ScenePart.MakeChild(root, "OnAir", new Vector3(SignAt, 24f), MusicArt.Sign(false), material);
        var show = sign.AddComponent<MusicRoomLights>();
        show.Sign = sign.GetComponent<MeshFilter>();
        show.SignLit = MusicArt.Sign(true);
        // Reuses the mesh the sign was built with, which is Sign(false).
        show.SignDark = sign.GetComponent<MeshFilter>()!.SharedMesh;
        var words = RoomSigns.Text(sign, "Text", new Vector3(0f, -0.02f, -0.05f), 0.42f, MusicArt.SignSize.X - 0.95f, SignWordsDark, RoomStrings.Music, "OnAir");
        show.SignText = words.GetComponent<TextMesh>();
        show.SignTextLit = Palette.Cream;
        show.SignTextDark = SignWordsDark;
        var colours = new[] { Palette.Sun, Palette.Blush, Palette.Mint, Palette.Lilac };
        // The lights stand at x -1.5, 1.1, 3.7 and 6.3. Flash follows the array's order, so they
        // pop from left to right.
        show.Lights = colours.Select((c, i) =>
        {
            var light = ScenePart.MakeChild(root, "StageLight" + i, new Vector3(-1.5f + i * 2.6f, 4.55f, 24f), MusicArt.StageLight(c), material);
            var b = light.AddComponent<BounceScale>();
            b.Configure(new Vector3(1f, 1f, 0f), false, 1f);
            return (BounceScale?)b;
        }).ToArray();
        var ball = ScenePart.MakeChild(root, "MirrorBall", new Vector3(2.4f, 3.7f, 24f), MusicArt.MirrorBall(), material);
        // Only the facets are handed over, so the ball behind them stays still while they turn.
        // The small step in z keeps the two from sharing a depth.
        show.MirrorBall = ScenePart.MakeChild(ball, "Facets", new Vector3(0f, 0f, -0.01f), MusicArt.MirrorBallFacets(), material).Transform;

        // Carries the music's events to the show. The calls are bound by method name, and nameof
        // keeps them right when a method is renamed.
        var listener = sign.AddComponent<MusicListener>();
        listener.MusicManager = manager;
        listener.BeatNumber = 0;
        listener.OnMusicStart.AddCall(show, nameof(MusicRoomLights.LightOn));
        listener.OnMusicStop.AddCall(show, nameof(MusicRoomLights.LightOff));
        listener.OnBeat.AddCall(show, nameof(MusicRoomLights.Flash));
        listener.OnMyBeat.AddCall(show, nameof(MusicRoomLights.Spin));
    }

    /// <summary>
    /// Each pair names a part of the rig by its type and gives the value it is posed at; the poses
    /// made here share priority 5.
    /// </summary>
    static Pose PoseOf(string name, params (Type key, float value)[] elements)
        => new() { Name = name, Priority = 5, Elements = elements.Select(e => new PoseElement(e.key, e.value)).ToArray() };

    static Nudge NudgeOf(string name, params (Type key, float weight)[] elements)
        => new() { Name = name, Elements = elements.Select(e => new NudgeElement(e.key, e.weight)).ToArray() };

    static readonly Color[] s_Cushions = { Palette.Berry, Palette.Teal, Palette.Sun, Palette.Lilac, Palette.Coral };

    /// <summary>
    /// Seats one friend with its stool, sounds and behaviours under a solo object. That object
    /// stays at zero, so the positions below are in the band's coordinates.
    /// </summary>
    static void Friend(SceneObject band, int index, Camera camera, Material material, BakeContext ctx)
    {
        var (traits, x) = Band[index];
        var solo = Node(band, "Solo" + traits.Name, Vector3.Zero).AddComponent<PuppetSoloMusic>();
        // There are four positions, so the fifth friend wraps round: index 4 gets 0, the same as
        // index 0.
        solo.BeatPosition = index % 4;
        var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(traits.TemplatePath));
        friend.Name = traits.Name;
        friend.Transform.SetParent(solo.Transform, false);
        // Each friend sits 0.1 nearer than the one before, which gives overlapping friends a fixed
        // depth order. Touch priority rises with the index in the same way.
        friend.Transform.LocalPosition = new Vector3(x, FloorY + Rung, -0.5f - 0.1f * index);
        // Seated: the stool's seat meets the hips, its rung the feet.
        float seat = traits.LegLength * traits.Size * 0.95f + Rung;
        // With LegLength and Size both 1, seat is 0.95 + 0.5 = 1.45 above the floor, and seat -
        // Rung gives back the 0.95 between rung and seat.
        var stool = ScenePart.MakeChild(solo.SceneObject, "Stool", new Vector3(x, FloorY + seat, 0.4f), MusicArt.Stool(s_Cushions[index], seat, seat - Rung), material);
        // Only the width is scaled. The height already follows the friend's size through seat, and
        // scaling y as well would move the rung off its floor segment.
        stool.Transform.LocalScale = new Vector3(traits.Size, 1f, 1f);
        if (friend.GetComponent<TouchArea>() is { } area)
        {
            area.Camera = camera;
            area.Priority = 10 + index;
        }

        // The friend's own tap sound, at its voice's pitch.
        var tap = friend.AddComponent<Instrument>();
        tap.InstrumentKey = typeof(Tap);
        tap.TapAudioClips = new[] { new AudioClipWithVolume(Voices.Hum(traits.Name, traits.VoicePitch), 0.8f) };
        // The tap sound comes first, then an instrument for each row of MusicSounds.Custom whose
        // friend name equals traits.Name. A friend with no row keeps just the tap.
        var custom = new List<Component?> { tap };
        foreach (var (who, name, _) in MusicSounds.Custom)
        {
            if (who != traits.Name) continue;
            var own = Node(solo.SceneObject, who + name, Vector3.Zero).AddComponent<Instrument>();
            // Configured as the ordinary kind of that name, with the path callback pointing at the
            // friend's own sounds.
            MusicInstruments.Configure(own, MusicInstruments.Kind(name), k => MusicSounds.CustomPath(who, name, k));
            custom.Add(own);
        }
        solo.CustomInstruments = custom.ToArray();

        // A set keyed to the music room: the default set's states under the music switcher.
        var behaviours = friend.Transform.Find("Behaviours")!.SceneObject;
        // Works on a copy, so the Default set keeps its own switcher and reactions. The template
        // must have Default under Behaviours and Main under that, as the results are used without
        // a null check.
        var set = EngineObject.Instantiate(behaviours.Transform.Find("Default")!.SceneObject, behaviours.Transform);
        set.Name = "Music";
        set.GetComponent<BehaviourKey>()!.SceneKeyName = SceneKeyName;
        var main = set.Transform.Find("Main")!.SceneObject;
        var old = main.GetComponent<RigBehaviourSwitcher>()!;
        // The states are read before the old switcher is destroyed and go to the music switcher at
        // the end. Leaving the old one in place would put two switchers over the same states.
        var idle = old.IdleState;
        var look = old.LookState;
        var face = old.FaceReactionState;
        EngineObject.DestroyImmediate(old);
        foreach (var messager in idle!.SceneObject.GetComponents<TouchMessagerBehaviour>()) messager.ReactionType = ReactionType.SpecialTap;

        var playing = Node(main, "Instrument", Vector3.Zero);
        var expression = playing.AddComponent<ExpressionBehaviour>();
        var faceBehaviour = playing.AddComponent<FaceBehaviour>();
        faceBehaviour.ExpressionItems = new[] { new FaceExpressionItem(typeof(ContentExpression)), new FaceExpressionItem(typeof(SingExpression)) };
        expression.FaceBehaviour = faceBehaviour;
        // includeInactive lets the search find a behaviour whose object is switched off; a plain
        // search would pass it over.
        expression.LookBehaviour = main.GetComponentInChildren<LookBehaviour>(includeInactive: true);
        var instrument = playing.AddComponent<InstrumentBehaviour>();
        instrument.DefaultIdlePose = PoseOf(traits.Name + "HoldIdle", (typeof(ArmLeft), -0.1f), (typeof(ArmRight), 0.1f));
        instrument.DefaultWaitingPose = PoseOf(traits.Name + "Groove", (typeof(Head), 0.15f));
        instrument.DefaultBeatNudge = NudgeOf(traits.Name + "BeatHop", (typeof(HipsVertical), 0.05f), (typeof(Head), 0.02f));
        // The head's -0.5 against the torso's 1 makes it lean back half as much as the body sways,
        // and the scale of 0.006 keeps the movement small.
        instrument.BaseMusicNudge = NudgeOf(traits.Name + "Sway", (typeof(Torso), 1f), (typeof(Head), -0.5f));
        instrument.BaseMusicNudgeScale = 0.006f;
        instrument.ExpressionBehaviour = expression;
        instrument.OtherBehaviours = main.GetComponentInChildren<BreatheBehaviour>(includeInactive: true);

        var switcher = main.AddComponent<MusicBehaviourSwitcher>();
        switcher.IdleState = idle;
        switcher.LookState = look;
        switcher.FaceReactionState = face;
        switcher.InstrumentState = instrument;
    }

    /// <summary>
    /// The index picks both the kind and its spot, so InstrumentSpots needs at least LyingCount
    /// entries.
    /// </summary>
    static void LyingInstrument(SceneObject front, int index, Camera camera, BakeContext ctx)
    {
        var kind = MusicInstruments.Kinds[index];
        var obj = EngineObject.Instantiate(ctx.Get<SceneObject>(MusicInstruments.TemplatePath(kind.Name)));
        obj.Name = kind.Name;
        obj.Transform.SetParent(front.Transform, false);
        obj.Transform.LocalPosition = new Vector3(InstrumentSpots[index], 0f);
        // The camera comes from this room's shell, so it is set on each instance after it is made.
        obj.GetComponent<TouchArea>()!.Camera = camera;
    }
}
