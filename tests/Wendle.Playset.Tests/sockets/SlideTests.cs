/*
 * Checks a SocketSlide from end to end: it lines a Bezier path with catch sockets, carries a
 * caught piece down on a moving socket and flings it into the exit socket. The constructor builds
 * the slide inactive, so a test can change its settings before activating it; one Host.Step then
 * puts the catch sockets in place. Attaching a piece to a catch socket starts a ride, and further
 * steps carry it down. Rides and MovingSockets show what is under way.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Bezier;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class SlideTests : PlaysetTest
{
    readonly SocketSlide m_Slide;
    readonly BezierRenderer m_Path;
    readonly Socket m_Exit;

    public SlideTests()
    {
        var obj = Make("Slide");
        // Left inactive at the end of the constructor, because the density and lined share must be
        // set before the slide places its sockets.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        m_Path = obj.AddComponent<BezierRenderer>();
        // Reset comes before the placing below, which takes the path's four points as present.
        m_Path.Reset();
        // A straight chute from (0, 2) down to (4, 0): the tangent is (2, -1) all along.
        m_Path.StartPoint!.LocalPosition = new Vector3(0f, 2f, 0f);
        // With the controls at one and two thirds of the line, the curve runs evenly: progress
        // 0.25 is the point (1, 1.5), a quarter of the way along.
        m_Path.StartControl!.LocalPosition = new Vector3(4f / 3f, 4f / 3f, 0f);
        m_Path.EndControl!.LocalPosition = new Vector3(8f / 3f, 2f / 3f, 0f);
        m_Path.EndPoint!.LocalPosition = new Vector3(4f, 0f, 0f);
        obj.AddComponent<BezierDock>().BezierRenderer = m_Path;
        m_Slide = obj.AddComponent<SocketSlide>();
        m_Slide.SlidePath = m_Path;
        m_Slide.Acceleration = 10f;
        m_Slide.FinishXVelocity = 1f;
        m_Slide.FinishYVelocity = 0.5f;
        m_Slide.RandomVelocityMultiplier = 0.5f;
        m_Slide.SocketPathLength = 1f;
        m_Slide.Density = 4f;

        var catchTemplate = Make("Catch");
        catchTemplate.SetActive(false);
        catchTemplate.AddComponent<Layer>();
        catchTemplate.AddComponent<Moveable>();
        catchTemplate.AddComponent<BezierAnchor>();
        catchTemplate.AddComponent<Socket>();
        m_Slide.SlideSocketTemplate = catchTemplate;

        var carrierTemplate = Make("Carrier");
        carrierTemplate.SetActive(false);
        carrierTemplate.AddComponent<Layer>();
        carrierTemplate.AddComponent<Moveable>();
        carrierTemplate.AddComponent<Socket>();
        carrierTemplate.AddComponent<SocketProximityPoint>();
        m_Slide.MovingSocketTemplate = carrierTemplate;

        var exit = Make("Tray", x: 6f);
        exit.AddComponent<Layer>();
        m_Exit = exit.AddComponent<Socket>();
        m_Slide.LeftSlideSocket = m_Exit;
    }

    /// <summary>
    /// Picks the catch sockets out by object name among the slide's children. The template is
    /// called "Catch" and is not a child of the slide, so it is not counted.
    /// </summary>
    List<Socket> CatchSockets() => m_Slide.Transform.Children
        .Where(c => c.SceneObject.Name == "SlideSocket").Select(c => c.SceneObject.GetComponent<Socket>()!).ToList();

    static float[] Progresses(IEnumerable<Socket> sockets) => sockets.Select(s => s.GetComponent<BezierAnchor>()!.CurveProgress).ToArray();

    /// <summary>
    /// Sockets stand 1 / density apart, starting at 0, and the end of the lined share is left out:
    /// density 4 over half the path gives 0 and 0.25 but not 0.5. Density 2.5 gives steps of 0.4,
    /// and the next after 0.8 would be past the end. Density 0 leaves just the one at the start.
    /// </summary>
    [Theory]
    // density, share of the path lined -> catch sockets at these progresses
    [InlineData(4f, 1f, new[] { 0f, 0.25f, 0.5f, 0.75f })]
    [InlineData(4f, 0.5f, new[] { 0f, 0.25f })]
    [InlineData(0f, 0.5f, new[] { 0f })]
    [InlineData(2.5f, 1f, new[] { 0f, 0.4f, 0.8f })]
    public void Catch_sockets_line_the_path_by_density_up_to_the_lined_share(float density, float share, float[] expected)
    {
        m_Slide.Density = density;
        m_Slide.SocketPathLength = share;
        m_Slide.SceneObject.SetActive(true);
        Host.Step();

        var sockets = CatchSockets();
        Assert.Equal(expected, Progresses(sockets), new FloatComparer(1e-5f));
        foreach (var s in sockets)
        {
            // Compares against the path itself, so the socket must really stand where its progress
            // says, not just carry the right number.
            var p = m_Path.PointAt(s.GetComponent<BezierAnchor>()!.CurveProgress);
            Assert.Equal(new Vector2(p.X, p.Y), s.GetComponent<Moveable>()!.Position, new VectorComparer(1e-4f));
        }
    }

    /// <summary>
    /// NaN makes every ordered comparison false, and 1e9 asks for a billion sockets. Refusal means
    /// none at all, not even the one at progress 0, and a warning.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1e9f)]
    public void A_density_that_would_never_finish_placing_is_refused(float density)
    {
        m_Slide.Density = density;
        m_Slide.SceneObject.SetActive(true);
        Host.Step();
        Assert.Empty(CatchSockets());
        Assert.Contains(Warnings, w => w.StartsWith("SocketSlide: a density of", StringComparison.Ordinal));
    }

    static WendlePlayset.Pieces.Piece Piece(string name)
    {
        var obj = Make(name);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        return obj.AddComponent<WendlePlayset.Pieces.Piece>();
    }

    [Fact]
    public void A_caught_piece_rides_down_and_is_flung_into_the_exit_along_the_path_and_its_carrier_goes()
    {
        m_Slide.SceneObject.SetActive(true);
        Host.Step();
        var ball = Piece("Ball");
        CatchSockets()[0].Attach(ball);
        // The ride begins inside Attach; no step has run since.
        Assert.Single(m_Slide.Rides);

        // The 600 is a limit on steps, so a ride that never arrives fails the test instead of
        // hanging it.
        Assert.True(Host.StepUntil(() => m_Exit.Contains(ball), 600));
        Assert.Empty(m_Slide.Rides);
        Assert.Empty(m_Slide.MovingSockets);
        var v = ball.Moveable!.Velocity;
        // The last step runs along (2, -1); x keeps all of it and y half, whatever the random extra.
        Assert.True(v.X > 0f);
        // Finish factors of 1 and 0.5 turn the direction (2, −1) into (2, −0.5), a ratio of −4. An
        // extra that scales both parts alike cancels out, so the random share cannot upset the
        // check.
        Assert.Equal(-4f, v.X / v.Y, 3);
        // MovingSockets is already empty here, but the carrier's object is only looked for after
        // one more step, to let its removal take effect.
        Host.Step();
        Assert.Null(SceneObject.Find("Moving Socket"));
    }

    [Fact]
    public void Taking_a_piece_off_its_carrier_ends_its_ride_and_every_empty_carrier_goes()
    {
        m_Slide.SceneObject.SetActive(true);
        Host.Step();
        var a = Piece("A");
        var b = Piece("B");
        var sockets = CatchSockets();
        sockets[0].Attach(a);
        sockets[1].Attach(b);
        Host.Step(3);
        Assert.Equal(2, m_Slide.MovingSockets.Count);
        // Two pieces riding at once must each have a carrier of their own, or taking one off would
        // disturb the other.
        Assert.NotSame(m_Slide.MovingSockets[0], m_Slide.MovingSockets[1]);

        // Read before the detach, since afterwards the piece no longer points to its carrier.
        var carrier = a.Socketable!.Socket!;
        carrier.Detach(a);
        Assert.Single(m_Slide.Rides);
        Assert.Single(m_Slide.MovingSockets);
        Assert.DoesNotContain(carrier, m_Slide.MovingSockets);
        // B's ride must go on to the exit although A's ended half way.
        Assert.True(Host.StepUntil(() => m_Exit.Contains(b), 600));
    }

    [Fact]
    public void A_piece_caught_again_while_its_ride_is_starting_stays_put_with_a_warning()
    {
        m_Slide.SceneObject.SetActive(true);
        Host.Step();
        var ball = Piece("Ball");
        var sockets = CatchSockets();
        sockets[0].Attach(ball);
        // No step has run since the first catch, so the ride from the first socket is still
        // starting when the third one receives the piece. The second catch must not start another
        // ride; the piece stays in the third socket.
        sockets[2].Attach(ball);
        Assert.Contains("Socketable " + ball.Socketable + " is already sliding!", Warnings);
        Assert.True(sockets[2].Contains(ball));
    }

    /// <summary>
    /// The slope is drop over run, taken as positive: (2, −2) gives 1. A level direction gives 0
    /// and is raised to 0.1; straight down has no run and is held at 1.5.
    /// </summary>
    [Theory]
    // flat floors at 0.1, straight down caps at 1.5, a point with no direction counts as flat
    [InlineData(1f, 0f, 0.1f)]
    [InlineData(0f, -1f, 1.5f)]
    [InlineData(2f, -2f, 1f)]
    [InlineData(0f, 0f, 0.1f)]
    public void The_slope_is_kept_between_a_floor_and_a_cap(float x, float y, float slope)
        => Assert.Equal(slope, SocketSlide.Slope(new Vector3(x, y, 0f)));

    /// <summary>
    /// Equality within a tolerance cannot agree with a hash of the value, since two numbers counted
    /// as equal could hash apart. A constant hash keeps the comparer's contract.
    /// </summary>
    sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// Uses a constant hash for the same reason as FloatComparer; the tolerance is a distance, not
    /// a limit on each axis.
    /// </summary>
    sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
