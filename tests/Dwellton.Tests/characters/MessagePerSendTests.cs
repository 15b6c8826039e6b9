/*
 * Makes each kind of sender send twice and checks that the first message is a separate object and
 * still reads as it did on arrival. Sender builds the scene for one named case and returns an
 * action that sends once. Keeper, placed where that message arrives, stores the object together
 * with the text Describe gave for it at that moment. The theory then describes the stored object
 * again and compares the two texts.
 */
using System.Numerics;
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using Dwellton.Puppet.Look;
using WendleMesh;

namespace Dwellton.Puppet.Tests;

/// <summary>Every sender makes a new message for each send, so a receiver that keeps one sees it stay as it came.</summary>
public class MessagePerSendTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// The pause flag is shared by all rigs in the process, so it is cleared before each case
    /// builds its own.
    /// </summary>
    public MessagePerSendTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Keeps what reaches it with what each held on arrival; it answers a face reaction as a switcher does.</summary>
    sealed class Keeper : Behaviour, IRigBehaviourMessageDispatcher
    {
        public readonly List<(RigBehaviourMessage Message, string Held)> Kept = new();

        public void DispatchMessage(RigBehaviourMessage message)
        {
            // Success is set before the text is taken, so the held text already says True. A
            // sender that used the object again and cleared the flag would make the later text say
            // False.
            if (message is TriggerFaceReactionMessage face) face.Success = true;
            Kept.Add((message, Describe(message)));
        }
    }

    /// <summary>
    /// Each arm spells out the fields that a later send could overwrite, and a forwarded message is
    /// described through to the one inside it. A type without an arm gives only its name, so a
    /// change to its fields would go unnoticed; a new message type that carries data needs an arm
    /// here.
    /// </summary>
    static string Describe(RigBehaviourMessage? message) => message switch
    {
        null => "none",
        OtherPuppetMessage other => $"from {other.Puppet?.Name ?? "nobody"}: {Describe(other.Message)}",
        LookTargetFocusMessage focus => $"focus {NameOf(focus.Target)}",
        LookTargetDefocusMessage defocus => $"defocus {NameOf(defocus.Target)}",
        TimeoutMessage timeout => $"timeout {timeout.ReferenceObject?.Name ?? "-"}",
        TriggerFaceReactionMessage face => $"face {face.Reaction} {face.Success}",
        TriggerWaveReactionMessage wave => $"wave {NameOf(wave.Target)}",
        _ => message.GetType().Name,
    };

    /// <summary>
    /// Gives "-" both for no target and for a target that is not a component, since neither has a
    /// scene object to name.
    /// </summary>
    static string NameOf(ILookTarget? target) => (target as Component)?.SceneObject.Name ?? "-";

    static T Make<T>(string name, Component? parent = null, Vector2 at = default) where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = new Vector3(at, 0f);
        // The component is added last, when the object already has its parent and its place, so
        // whatever it looks up on being added is there to find.
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Keeper sits on the same object as the RigDriver, so it hears what is dispatched to this
    /// character.
    /// </summary>
    static PuppetMaster Character(string name, out Keeper keeper)
    {
        var puppet = Make<PuppetMaster>(name);
        puppet.SceneObject.AddComponent<RigDriver>();
        keeper = puppet.SceneObject.AddComponent<Keeper>();
        return puppet;
    }

    /// <summary>A character in a room with a look-target map, its face at the origin; the map holds "near" and "far".</summary>
    static (T Sender, Keeper Keeper, LookTarget Near, LookTarget Far) Looker<T>() where T : Behaviour, new()
    {
        var map = Make<LookTargetMap>("room");
        var puppet = Character("cat", out var keeper);
        puppet.Transform.SetParent(map.Transform, false);
        Make<Face>("face", puppet);
        var near = Make<LookTarget>("near", map, new Vector2(1f, 0f));
        var far = Make<LookTarget>("far", map, new Vector2(2f, 0f));
        // The sender is made after the map, the face and both targets, and sits under the puppet,
        // from where it can reach both the map above and the face beside it.
        return (Make<T>("sender", puppet), keeper, near, far);
    }

    /// <summary>Sets up one sender; the returned action makes it send once.</summary>
    Action Sender(string sender, out Keeper keeper)
    {
        // Each case must assign keeper before it returns. A lambda cannot capture an out
        // parameter, so a case whose action needs the keeper holds it in a local first.
        switch (sender)
        {
            case "other-character forwarder":
            {
                // The cat's own keeper is discarded, because the message of interest is the one
                // that arrives at the bear. Both are registered before anything is sent.
                var cat = Character("cat", out _);
                cat.SceneObject.AddComponent<OtherPuppetMessageForwarder>();
                PuppetRegistry.RegisterPuppet(cat);
                var bear = Character("bear", out keeper);
                PuppetRegistry.RegisterPuppet(bear);
                int sends = 0;
                // The two sends carry different kinds of message. The bear first holds "from cat:
                // timeout -", and a wrapper used again for the second send would turn that into
                // "from cat: wave -".
                return () => RigBehaviourMessage.Dispatch(cat, sends++ == 0 ? new TimeoutMessage() : new TriggerWaveReactionMessage(null));
            }
            case "timeout behaviour":
            {
                var puppet = Character("cat", out keeper);
                var timeout = Make<TimeoutBehaviour>("timeout", puppet);
                // With the reset off, the behaviour stays due after its first timeout, so one
                // frame and one update make one more send.
                timeout.ResetAfterTimeout = false;
                timeout.Activate();
                return () =>
                {
                    Host.Step();
                    timeout.UpdateBehaviour();
                };
            }
            case "look-target focuser":
            {
                var (focuser, k, near, far) = Looker<LookTargetFocuser>();
                keeper = k;
                // The second scan finds the other target nearest.
                return () =>
                {
                    // The targets change places only after the scan. The first message therefore
                    // names "near" and the second "far", and a shared message object would show
                    // the difference.
                    Host.Step();
                    focuser.Scan();
                    (near.Transform.Position, far.Transform.Position) = (far.Transform.Position, near.Transform.Position);
                };
            }
            case "look-target defocuser":
            {
                var (defocuser, k, _, _) = Looker<LookTargetDefocuser>();
                keeper = k;
                return defocuser.CheckAttention;
            }
            case "look-target cycler":
            {
                var (cycler, k, _, _) = Looker<LookTargetCycler>();
                keeper = k;
                // Without the empty choice only "near" and "far" remain, so two picks in a row
                // have to name different targets.
                cycler.IncludeNoTarget = false;
                // It never picks the same target twice running.
                return () =>
                {
                    Host.Step();
                    cycler.NextTarget();
                };
            }
            case "touch messager":
            {
                var puppet = Character("cat", out keeper);
                var messager = Make<TouchMessagerBehaviour>("messager", puppet);
                messager.ReactionType = ReactionType.Positive;
                return messager.Trigger;
            }
            case "face behaviour, at an animation's end":
            {
                var puppet = Character("cat", out keeper);
                var face = Make<Face>("face", puppet);
                var chomp = new FaceExpression { Name = "chomp" };
                // One frame at 10 a second ends after 0.1 seconds. The 30 host frames below run
                // past that, so each later call to UpdateFaceExpression finds the animation
                // stopped. Those frames must not send anything themselves, as the test expects
                // exactly two messages.
                chomp.SetMeshAnimation(FacePartKey.Mouth, new MeshAnimation
                {
                    Name = "chomp",
                    FramesPerSecond = 10,
                    Frames = new[] { new MeshAnimationFrame { Meshes = new Mesh?[] { null } } },
                    Layers = new[] { new MeshAnimationLayer() },
                });
                var behaviour = Make<FaceBehaviour>("face behaviour", puppet);
                behaviour.Face = face;
                behaviour.SendTimeoutOnAnimationStop = true;
                behaviour.Expression = chomp;
                behaviour.Activate();
                Host.Step(30);
                return behaviour.UpdateFaceExpression;
            }
            case "garden head trigger":
            {
                var puppet = Character("cat", out keeper);
                var head = Make<PuppetHeadHoseWaterDropInteractionTrigger>("head", puppet);
                head.Puppet = puppet;
                var drop = Make<WaterDrop>("drop");
                var collider = drop.SceneObject.AddComponent<CircleCollider2D>();
                // The trigger method is called directly with the drop's collider, so the case does
                // not depend on physics bringing the two together.
                return () => head.OnTriggerEnter2D(collider);
            }
            case "elevator wave":
            {
                var puppet = Character("cat", out keeper);
                // The elevator is given no reference to the cat. Registering it is the only link
                // between them that this case sets up.
                PuppetRegistry.RegisterPuppet(puppet);
                var elevator = Make<Elevator>("elevator");
                return elevator.PuppetWave;
            }
            case "vacuum room's wave":
            {
                // With no trash spots the room counts as clean at once, and again after each celebration.
                var manager = Make<TrashManager>("trash");
                // The keeper goes into a local because the returned lambda reads its count.
                var puppet = Character("cat", out var k);
                keeper = k;
                puppet.Transform.SetParent(manager.Transform, false);
                Make<VacuumPuppetManager>("waver", manager).Puppet = puppet;
                return () =>
                {
                    int before = k.Kept.Count;
                    // Stops at the first new message, so one call is one send. The limit of 600
                    // frames ends the wait if none comes, and the count in the test then fails.
                    for (int i = 0; i < 600 && k.Kept.Count == before; i++) Host.Step();
                };
            }
            case "instrument beat":
            {
                // The instrument carries a little character of its own, which hears each beat.
                var instrument = Make<Dwellton.Music.Instrument>("drum");
                var rig = Make<RigDriver>("drummer", instrument);
                // The keeper listens on the drummer under the instrument, while the tapped
                // behaviour lives on a separate object and knows the instrument only by reference.
                keeper = rig.SceneObject.AddComponent<Keeper>();
                var playing = Make<InstrumentBehaviour>("playing");
                playing.Instrument = instrument;
                return playing.OnTap;
            }
            default:
                // A name in the test data that matches no case fails here by name.
                throw new ArgumentException(sender);
        }
    }

    [Theory]
    [InlineData("other-character forwarder")]
    [InlineData("timeout behaviour")]
    [InlineData("look-target focuser")]
    [InlineData("look-target defocuser")]
    [InlineData("look-target cycler")]
    [InlineData("touch messager")]
    [InlineData("face behaviour, at an animation's end")]
    [InlineData("garden head trigger")]
    [InlineData("elevator wave")]
    [InlineData("vacuum room's wave")]
    [InlineData("instrument beat")]
    public void A_kept_message_is_unchanged_by_the_next_send(string sender)
    {
        var send = Sender(sender, out var keeper);
        send();
        send();

        // Exactly two, so a sender that stays silent or sends twice fails before the entries are
        // compared.
        Assert.Equal(2, keeper.Kept.Count);
        var (first, held) = keeper.Kept[0];
        // Two sends can carry the same content, and then the texts would agree even for one shared
        // object. Comparing references catches that case.
        Assert.NotSame(first, keeper.Kept[1].Message);
        Assert.Equal(held, Describe(first));
    }

    [Fact]
    public void The_touch_messager_hands_out_a_new_message_on_every_read()
    {
        var messager = Make<TouchMessagerBehaviour>("messager");
        messager.ReactionType = ReactionType.Negative;
        var first = Assert.IsType<TriggerFaceReactionMessage>(messager.Message);
        // Marks the first message as a receiver would. The second read must start with Success
        // false and leave this mark alone, while both keep the messager's reaction type.
        first.Success = true;
        var second = Assert.IsType<TriggerFaceReactionMessage>(messager.Message);
        Assert.NotSame(first, second);
        Assert.True(first.Success);
        Assert.Equal((ReactionType.Negative, false), (second.Reaction, second.Success));
    }
}
