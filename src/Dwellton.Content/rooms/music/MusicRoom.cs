using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Depth;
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
    public static readonly Vector2 RadioAt = new(-4.2f, FloorY - 0.1f);
    public static readonly Vector2 SignAt = new(-4.2f, 3.2f);

    public static readonly (CharacterTraits Friend, float X)[] Band =
    {
        (CharacterCast.Cat, -1.7f), (CharacterCast.Bear, 0.5f), (CharacterCast.Rabbit, 2.6f), (CharacterCast.Sprout, 4.6f), (CharacterCast.Mouse, 6.5f),
    };

    /// <summary>Where each instrument lies on the rug at the start.</summary>
    public static readonly Vector2[] InstrumentSpots = { new(-2.6f, -3.6f), new(-1.1f, -3.9f), new(0.5f, -3.6f), new(2.1f, -3.9f), new(3.6f, -3.6f) };

    static readonly Type[] s_Keys = { typeof(Drum), typeof(Tambourine), typeof(Trumpet), typeof(Triangle), typeof(Bongos) };

    public static readonly string SceneKeyName = SubclassAttribute.GetSerializedName(typeof(Dwellton.MusicScene));

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
        => c.Scene(Path, scene => Build(new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);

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

    static void Build(SceneReference building)
    {
        var ctx = BakeContext.Current!;
        var root = PlaceholderRooms.RoomShell(Floor, building, out var camera);
        // The radio is this room's music.
        var tune = root.Transform.Find("Music")!.SceneObject;
        root.GetComponent<DwelltonSceneController>()!.Music = null;
        EngineObject.DestroyImmediate(tune);

        var material = new Material { Name = "MusicRoom" };
        ScenePart.MakeChild(root, "Room", new Vector3(0f, 0f, 30f), MusicArt.Room(FloorY), material);
        ScenePart.MakeChild(root, "MusicFloor", new Vector3(0f, 0f, 20f), MusicArt.Floor(FloorY), material);
        ScenePart.MakeChild(root, "Poster", new Vector3(-6.9f, 2.4f, 25f), MusicArt.Poster(), material);

        var floors = Node(root, "Floors", Vector3.Zero);
        floors.AddComponent<FloorManager>();
        var floor = floors.AddComponent<FloorSegment>();
        floor.LeftTransform = Node(floors, "Left", new Vector3(-14f, FloorY, 0f)).Transform;
        floor.RightTransform = Node(floors, "Right", new Vector3(14f, FloorY, 0f)).Transform;

        // Layers: the room's, and a front one that dragged instruments move into.
        var roomLayer = root.AddComponent<Layer>();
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

        for (int i = 0; i < Band.Length; i++) Friend(band, i, camera, ctx);
        for (int i = 0; i < s_Keys.Length; i++) LyingInstrument(front, i, camera, material, ctx);
    }

    static Radio BuildRadio(SceneObject root, Camera camera, Material material, BakeContext ctx)
    {
        var obj = ScenePart.MakeChild(root, "Radio", new Vector3(RadioAt, 6f), MusicArt.Radio(), material);
        var bounce = obj.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(0.6f, 1.4f, 0f), false, 1f);
        var radio = obj.AddComponent<Radio>();
        radio.Bounce = bounce;
        var source = Node(obj, "Speaker", Vector3.Zero).AddComponent<AudioSource>();
        source.Loop = true;
        radio.AudioSource = source;
        var sounds = Node(obj, "Sounds", Vector3.Zero).AddComponent<AudioSet>();
        Element(sounds, "On", ctx.Get<AudioClip>(MusicSounds.OnPath));
        Element(sounds, "Off", ctx.Get<AudioClip>(MusicSounds.OffPath));
        radio.AudioSet = sounds;
        radio.Tracks = MusicSounds.Tempos.Select(bpm => new Radio.TrackConfig
        {
            Clip = ctx.Get<AudioClip>(MusicSounds.TrackPath(bpm)), BeatsPerMinute = bpm, BeatOffsetTime = 0f, HasBeatOnStartup = true,
        }).ToList();
        var area = obj.AddComponent<TouchArea>();
        area.Center = new Vector2(0f, 0.95f);
        area.Extents = new Vector2(1.45f, 1.0f);
        area.Camera = camera;
        area.Priority = 30;
        obj.AddComponent<TouchController>();
        StateGraph.Create("RadioMachine", obj.Transform).State("Listening").FlagAction("Tapped").Flag<SF_Tap>().Action<SA_RadioPlayNext>(a => a.Radio = radio);
        return radio;
    }

    static void BuildShow(SceneObject root, PuppetMusicManager manager, Material material)
    {
        var sign = ScenePart.MakeChild(root, "OnAir", new Vector3(SignAt, 24f), MusicArt.Sign(false), material);
        var show = sign.AddComponent<MusicRoomLights>();
        show.Sign = sign.GetComponent<MeshFilter>();
        show.SignLit = MusicArt.Sign(true);
        show.SignDark = sign.GetComponent<MeshFilter>()!.SharedMesh;
        var colours = new[] { Palette.Sun, Palette.Blush, Palette.Mint, Palette.Lilac };
        show.Lights = colours.Select((c, i) =>
        {
            var light = ScenePart.MakeChild(root, "StageLight" + i, new Vector3(-1.5f + i * 2.6f, 4.55f, 24f), MusicArt.StageLight(c), material);
            var b = light.AddComponent<BounceScale>();
            b.Configure(new Vector3(1f, 1f, 0f), false, 1f);
            return (BounceScale?)b;
        }).ToArray();
        show.MirrorBall = ScenePart.MakeChild(root, "MirrorBall", new Vector3(2.4f, 3.7f, 24f), MusicArt.MirrorBall(), material).Transform;

        var listener = sign.AddComponent<MusicListener>();
        listener.MusicManager = manager;
        listener.BeatNumber = 0;
        listener.OnMusicStart.AddCall(show, nameof(MusicRoomLights.LightOn));
        listener.OnMusicStop.AddCall(show, nameof(MusicRoomLights.LightOff));
        listener.OnBeat.AddCall(show, nameof(MusicRoomLights.Flash));
        listener.OnMyBeat.AddCall(show, nameof(MusicRoomLights.Spin));
    }

    static Pose PoseOf(string name, params (Type key, float value)[] elements)
        => new() { Name = name, Priority = 5, Elements = elements.Select(e => new PoseElement(e.key, e.value)).ToArray() };

    static Nudge NudgeOf(string name, params (Type key, float weight)[] elements)
        => new() { Name = name, Elements = elements.Select(e => new NudgeElement(e.key, e.weight)).ToArray() };

    static void Friend(SceneObject band, int index, Camera camera, BakeContext ctx)
    {
        var (traits, x) = Band[index];
        var solo = Node(band, "Solo" + traits.Name, Vector3.Zero).AddComponent<PuppetSoloMusic>();
        solo.BeatPosition = index % 4;
        var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(traits.TemplatePath));
        friend.Name = traits.Name;
        friend.Transform.SetParent(solo.Transform, false);
        friend.Transform.LocalPosition = new Vector3(x, FloorY, -0.5f - 0.1f * index);
        if (friend.GetComponent<TouchArea>() is { } area)
        {
            area.Camera = camera;
            area.Priority = 10 + index;
        }

        // The friend's own tap sound, at its voice's pitch.
        var tap = friend.AddComponent<Instrument>();
        tap.InstrumentKey = typeof(Tap);
        tap.TapAudioClips = new[] { new AudioClipWithVolume(Voices.Hum(traits.Name, traits.VoicePitch), 0.8f) };
        solo.CustomInstruments = new Component?[] { tap };

        // A set keyed to the music room: the default set's states under the music switcher.
        var behaviours = friend.Transform.Find("Behaviours")!.SceneObject;
        var set = EngineObject.Instantiate(behaviours.Transform.Find("Default")!.SceneObject, behaviours.Transform);
        set.Name = "Music";
        set.GetComponent<BehaviourKey>()!.SceneKeyName = SceneKeyName;
        var main = set.Transform.Find("Main")!.SceneObject;
        var old = main.GetComponent<RigBehaviourSwitcher>()!;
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
        expression.LookBehaviour = main.GetComponentInChildren<LookBehaviour>(includeInactive: true);
        var instrument = playing.AddComponent<InstrumentBehaviour>();
        instrument.DefaultIdlePose = PoseOf(traits.Name + "HoldIdle", (typeof(ArmLeft), -0.1f), (typeof(ArmRight), 0.1f));
        instrument.DefaultWaitingPose = PoseOf(traits.Name + "Groove", (typeof(Head), 0.15f));
        instrument.DefaultBeatNudge = NudgeOf(traits.Name + "BeatHop", (typeof(HipsVertical), 0.05f), (typeof(Head), 0.02f));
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

    static void LyingInstrument(SceneObject front, int index, Camera camera, Material material, BakeContext ctx)
    {
        string name = MusicSounds.Instruments[index];
        var spot = InstrumentSpots[index];
        var home = Node(front, name + "Spot", new Vector3(spot, 0f));
        var obj = ScenePart.MakeChild(front, name, new Vector3(spot, 0f), MusicArt.Instrument(name), material);
        obj.AddComponent<Layer>();
        var instrument = obj.AddComponent<Instrument>();
        instrument.InstrumentKey = s_Keys[index];
        instrument.AudioClips = new[] { Clip(name, "Beat1", ctx), Clip(name, "Beat2", ctx) };
        instrument.TapAudioClips = new[] { Clip(name, "Tap", ctx) };
        instrument.BeatExpressions = new[] { SubclassAttribute.GetSerializedName(typeof(SingExpression)) };
        instrument.BeatExpressionLeadTime = name == "Trumpet" ? 0.3f : 0f;
        instrument.BeatPose = PoseOf(name + "Strike", (typeof(ArmLeft), 0.35f), (typeof(ArmRight), -0.35f), (typeof(Head), -0.1f));
        instrument.BeatNudge = NudgeOf(name + "Strike", (typeof(HipsVertical), -0.04f), (typeof(TorsoStretch), -0.03f));
        instrument.PuppetAttachPart = PuppetAttachPart.Torso;
        instrument.PuppetAttachLayerGroup = PuppetAttachLayerGroup.PartFront;
        instrument.AttachOffset = new Vector2(0f, 0.15f);

        var area = obj.AddComponent<TouchArea>();
        area.Extents = new Vector2(0.55f, 0.4f);
        area.Camera = camera;
        area.Priority = 40;
        obj.AddComponent<TouchController>();
        var mover = obj.AddComponent<Mover>();

        var graph = StateGraph.Create("InstrumentMachine", obj.Transform);
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        resting.FlagAction("Tapped").Flag<SF_Tap>().Action<SA_PlayInstrumentTap>(a => a.Instrument = instrument);
        resting.Transition("Grabbed", dragging).Flag<SF_Dragging>()
            .Action<SA_GiveInstrument>(a => { a.Instrument = instrument; a.Take = true; })
            .Action<SA_AddToLayer>(a => a.Reset())
            .Action<SA_ToggleMover>(a => a.ToggleOn = true);
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        dragging.Transition("Given", resting).Flag<SF_IsTouchDown>(f => f.Invert = true).Flag<SF_IsOverPuppet>()
            .Action<SA_ToggleMover>(a => a.ToggleOn = false)
            .Action<SA_GiveInstrument>(a => a.Instrument = instrument);
        dragging.Transition("Dropped", resting).Flag<SF_IsTouchDown>(f => f.Invert = true)
            .Action<SA_SetMoverPosition>(a => { a.Mover = mover; a.TransformPosition = home.Transform; });
    }

    static AudioClipWithVolume Clip(string instrument, string kind, BakeContext ctx)
        => new(ctx.Get<AudioClip>(MusicSounds.InstrumentPath(instrument, kind)), 0.9f);
}
