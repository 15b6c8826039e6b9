using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Characters;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Flooring;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.IK;
using Dwellton.Puppet.Look;
using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// 20 friends built by the rig builder (four of each) in a room with a look-target map and an eater map, standing
/// on a floor: every part driver, poser and ankle poser steps each frame, the friends scan, look, blink and turn
/// their faces, and two IK chains reach for points that circle; one operation is one frame of the loop. The busy
/// cases add a meal a second (crumbs from a warmed pool), a tap's face reaction every 30 frames, or five fingers
/// each dragging a friend's head round a circle above it (injected touches on the friends' touch areas).
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    public enum Activity { Idle, Meals, Taps, Drags }

    HeadlessHost m_Host = null!;
    readonly List<PuppetIK> m_Reaching = new();
    readonly List<PuppetMaster> m_Friends = new();
    readonly List<EatingMouth> m_Mouths = new();
    Edible m_Apple = null!;
    readonly TriggerFaceReactionMessage m_Tap = new(ReactionType.Positive);
    readonly List<(WendleTouch.Touch Touch, Vector3 Centre)> m_Fingers = new();
    Camera m_Camera = null!;
    int m_Frame;

    [Params(Activity.Idle, Activity.Meals, Activity.Taps, Activity.Drags)]
    public Activity Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        RigDriver.IsPaused = false;
        var floors = new SceneObject("Floors");
        floors.AddComponent<FloorManager>();
        var l = new SceneObject("L").Transform;
        l.Position = new Vector3(-40f, 0f, 0f);
        var r = new SceneObject("R").Transform;
        r.Position = new Vector3(40f, 0f, 0f);
        var floor = floors.AddComponent<FloorSegment>();
        floor.LeftTransform = l;
        floor.RightTransform = r;
        floors.SetActive(false);
        floors.SetActive(true);
        Screen.Width = 1280;
        Screen.Height = 720;
        var view = new SceneObject("Camera");
        view.Transform.Position = new Vector3(0f, 2f, -20f);
        m_Camera = view.AddComponent<Camera>();
        m_Camera.Orthographic = true;
        m_Camera.OrthographicSize = 18f;
        var room = new SceneObject("Room");
        room.AddComponent<BehaviourKey>().SceneKeyName = "";
        room.AddComponent<LookTargetMap>();
        room.AddComponent<EaterMap>();
        for (int i = 0; i < 20; i++)
        {
            var root = new SceneObject("Friend" + i);
            root.SetActive(false);
            RigBuilder.Build(root, CharacterCast.All[i % CharacterCast.All.Length]);
            root.Transform.SetParent(room.Transform, false);
            root.Transform.Position = new Vector3(-30f + i * 3f, 0f, i * 0.1f);
            root.SetActive(true);
            if (i < 2) m_Reaching.Add(root.GetComponent<PuppetIK>()!);
            m_Friends.Add(root.GetComponent<PuppetMaster>()!);
            root.GetComponent<PuppetMaster>()!.TouchArea!.Camera = m_Camera;
            m_Mouths.Add(root.GetComponentInChildren<EatingMouth>()!);
        }
        var apple = new SceneObject("Apple");
        apple.Transform.SetParent(room.Transform, false);
        apple.AddComponent<Moveable>();
        m_Apple = apple.AddComponent<Edible>();
        m_Apple.EdibleKeyName = Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(NormalEdible));
        m_Apple.EdibleColors = new[] { new Color(0.9f, 0.3f, 0.4f, 1f), new Color(1f, 0.95f, 0.8f, 1f) };
        m_Host.Step(120);
        // Every friend eats twice first, so each crumb pool has grown to what a meal needs.
        for (int round = 0; round < 2; round++)
            foreach (var mouth in m_Mouths)
            {
                mouth.Eat(m_Apple);
                m_Host.Step(30);
            }
        m_Host.Step(600);
        if (Case != Activity.Drags) return;
        // Five friends spread along the row are grabbed by the head; the fingers then circle above them.
        for (int i = 2; i < 20; i += 4)
        {
            var friend = m_Friends[i];
            var head = friend.GetComponentsInChildren<Transform>().First(t => t.Name == "Head").Position;
            var touch = new WendleTouch.Touch { Position = ScreenPoint(head), InitialPosition = ScreenPoint(head) };
            friend.TouchAreaObserver!.OnTouchDown(friend.TouchArea!, touch);
            m_Fingers.Add((touch, head + new Vector3(0f, 0.8f, 0f)));
        }
        for (int i = 0; i < 120; i++) Frame();
        for (int i = 2; i < 20; i += 4)
            if (!m_Friends[i].GetComponentsInChildren<PuppetDragBehaviour>().Any(d => d.IsDragging))
                throw new InvalidOperationException($"{m_Friends[i].Name} is not being dragged.");
    }

    Vector2 ScreenPoint(Vector3 scene)
    {
        var p = m_Camera.WorldToScreenPoint(scene);
        return new Vector2(p.X, p.Y);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame()
    {
        float t = Clock.Time;
        for (int i = 0; i < m_Reaching.Count; i++)
        {
            var p = m_Reaching[i].Transform.Position;
            m_Reaching[i].SetTargetPosition<RightHand>(new Vector2(p.X + 1.2f + 0.3f * MathF.Cos(t * 3f), p.Y + 1.6f + 0.3f * MathF.Sin(t * 3f)));
        }
        m_Frame++;
        if (Case == Activity.Meals && m_Frame % 60 == 0)
        {
            var mouth = m_Mouths[m_Frame / 60 % m_Mouths.Count];
            m_Apple.Transform.Position = mouth.Transform.Position + new Vector3(-0.3f, 0f, 0f);
            mouth.Eat(m_Apple);
        }
        else if (Case == Activity.Taps && m_Frame % 30 == 0)
        {
            m_Tap.Success = false;
            RigBehaviourMessage.Dispatch(m_Friends[m_Frame / 30 % m_Friends.Count], m_Tap);
        }
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var (touch, centre) = m_Fingers[i];
            touch.Position = ScreenPoint(centre + new Vector3(0.6f * MathF.Cos(t * 2f + i), 0.4f * MathF.Sin(t * 2f + i), 0f));
        }
        m_Host.Step();
    }
}
