using System.Numerics;
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Look;

namespace Dwellton.Puppet.Tests;

public class LookTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public LookTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    LookTargetMap Map() => new SceneObject("room").AddComponent<LookTargetMap>();

    static LookTarget Target(LookTargetMap map, string name, Vector2 at)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(map.Transform, false);
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddComponent<LookTarget>();
    }

    (PuppetMaster puppet, Face face, RecordingReceiver receiver, RigBehaviourDriver driver) Character(LookTargetMap map)
    {
        var puppet = new SceneObject("puppet").AddComponent<PuppetMaster>();
        puppet.Transform.SetParent(map.Transform, false);
        puppet.SceneObject.AddComponent<RigDriver>();
        var face = new SceneObject("face").AddComponent<Face>();
        face.Transform.SetParent(puppet.Transform, false);
        var driverObject = new SceneObject("driver");
        driverObject.Transform.SetParent(puppet.Transform, false);
        var driver = driverObject.AddComponent<RigBehaviourDriver>();
        var receiver = driverObject.AddComponent<RecordingReceiver>();
        return (puppet, face, receiver, driver);
    }

    [Theory]
    [InlineData(3f, 5f, false, "three to the side of a band of two is out")]
    [InlineData(1.5f, 5f, true, "one and a half to the side is in, whatever its height")]
    [InlineData(-1.5f, -4f, true, "the other side, below")]
    public void The_focuser_finds_targets_in_its_band(float x, float y, bool found, string why)
    {
        var map = Map();
        var (_, _, receiver, driver) = Character(map);
        var target = Target(map, "t", new Vector2(x, y));
        var focuser = driver.SceneObject.AddComponent<LookTargetFocuser>();
        focuser.ViewExtentX = 2f;
        Host.Step();
        focuser.Scan();
        Assert.True(receiver.Received.Count == (found ? 1 : 0), why);
        if (found) Assert.Same(target, ((LookTargetFocusMessage)receiver.Received[0]).Target);
    }

    [Fact]
    public void A_target_that_moved_is_found_where_it_is_now_and_ties_go_to_the_first_in_x()
    {
        var map = Map();
        var (_, _, receiver, driver) = Character(map);
        var far = Target(map, "far", new Vector2(8f, 0f));
        var focuser = driver.SceneObject.AddComponent<LookTargetFocuser>();
        focuser.ViewExtentX = 2f;
        Host.Step();
        focuser.Scan();
        Assert.Empty(receiver.Received);
        far.Transform.Position = new Vector3(1f, 0f, 0f);
        var left = Target(map, "left", new Vector2(-1f, 0f));
        Host.Step();
        focuser.Scan();
        Assert.Same(left, ((LookTargetFocusMessage)receiver.Received[0]).Target);
    }

    [Fact]
    public void The_defocuser_counts_whole_intervals_and_gives_up_at_the_sixth_check()
    {
        var map = Map();
        var (_, _, receiver, driver) = Character(map);
        var look = driver.SceneObject.AddComponent<LookBehaviour>();
        var defocuser = driver.SceneObject.AddComponent<LookTargetDefocuser>();
        defocuser.AttentionSpan = 2f;
        defocuser.Interval = 0.5f;
        defocuser.ViewExtent = 2f;
        defocuser.LookBehaviour = look;
        look.Target = Target(map, "gone", new Vector2(5f, 0f));
        var counts = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            defocuser.CheckAttention();
            counts.Add(defocuser.AttentionTime);
        }
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 2.5f, 2.5f }, counts);
        Assert.Equal(2, receiver.Received.Count);
        Assert.All(receiver.Received, m => Assert.IsType<LookTargetDefocusMessage>(m));
    }

    [Theory]
    [InlineData(1.5f, 0f, 0f, "straight right: no head turn")]
    [InlineData(5f, 5f, 1f, "far up-right: the full limit")]
    [InlineData(-5f, -5f, 1f, "far down-left: the full limit, positive")]
    [InlineData(-5f, 5f, -1f, "far up-left: the full limit, negative")]
    public void The_head_turns_most_on_the_diagonals(float x, float y, float expected, string why)
    {
        var map = Map();
        var (puppet, face, _, driver) = Character(map);
        var poser = puppet.SceneObject.AddComponent<PuppetPoser>();
        var head = new SceneObject("head");
        head.Transform.SetParent(puppet.Transform, false);
        var spring = head.AddComponent<Dwellton.Motion2D.RotationSpring>();
        var poseable = head.AddComponent<RotatingPoseable>();
        poseable.Target = spring;
        poseable.Key = PuppetControlKeys.NameOf<Head>();
        poseable.OutputScale = 20f;
        var faceBehaviour = driver.SceneObject.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        var look = driver.SceneObject.AddComponent<LookBehaviour>();
        look.HeadAngleLimit = 20f;
        look.MaxLookDistance = 3f;
        look.Activate();
        look.Target = Target(map, "t", new Vector2(x, y));
        Host.Step();
        look.UpdateBehaviour();
        var settings = poser.Aggregator.Lists.OfType<IKeyedSettingList<float>>().Single(l => l.Priority == 100);
        Assert.True(MathF.Abs(settings.Items![0].SettingValue - expected) < 1e-3f, why + ": " + settings.Items[0].SettingValue);
        Assert.Equal(new Vector2(x, y), look.LastTargetPosition);
        look.Deactivate();
        Assert.DoesNotContain(poser.Aggregator.Lists, l => l.Priority == 100);
    }
}
