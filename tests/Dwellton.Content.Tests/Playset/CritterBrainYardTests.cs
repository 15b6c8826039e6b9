/*
 * Plays the yard scene headlessly with a simulated mouse and watches how the critters' behaviours,
 * faces and voices respond. A typical test points the view at a critter, finds its piece by name,
 * takes food from the supplies with Loose, drags it with Carry and then reads the behaviour's name
 * through State. Time moves only when the host is stepped, so the frame counts are part of what is
 * tested. Screen positions depend on the camera, so the view has to be settled before the mouse is
 * used.
 */
using System.Numerics;
using Dwellton.Content.Playset;
using Dwellton.Content.Playset.Critters;
using Engine;
using WendlePlayset.Eating;
using WendlePlayset.Pieces;
using WendlePlayset.Pooping;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Sockets;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The yard's critters as baked, with their minds: they notice food, eat it, splat, poop and giggle.</summary>
public sealed class CritterBrainYardTests : IDisposable
{
    /// <summary>
    /// At 60 steps a second, frame counts read as time: 240 frames are four seconds.
    /// </summary>
    readonly HeadlessHost m_Host = new(deltaTime: 1f / 60f);
    readonly LogWatch m_Problems;

    public CritterBrainYardTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        // The watch is created before the scene starts, so warnings logged during loading can
        // count as problems too.
        m_Problems = new(LogLevel.Warning);
        m_Host.Start(PlaysetYard.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    static Piece Critter(string name) => EngineObject.FindAll<Piece>().First(p => p.Name == name);

    /// <summary>
    /// The behaviour is cast to Component to reach its Name; a driver with no current behaviour
    /// gives "none".
    /// </summary>
    static string State(Piece critter) => ((Component?)critter.GetComponentInChildren<RigBehaviourDriver>()!.Behaviour)?.Name ?? "none";

    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        // The scene point is projected through the camera as it stands now, so a moving view would
        // leave the pointer off its target. A tap takes two calls, one with the button down and
        // one with it up.
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene, 0f));
        m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    /// <summary>A piece from the yard's supplies, lying loose on the ground named at scene <paramref name="x"/>.</summary>
    static Piece Loose<T>(float x, string ground = "FlatGrass") where T : PieceSKU
    {
        var piece = (Piece)PieceManager.Instance!.GetPiece(YardPieces.SkuOf(typeof(T)))!;
        var lawn = SceneObject.Find(ground)!.GetComponent<Socket>()!;
        // The piece is placed before it is attached. Its centre is raised by half its size so that
        // it rests on the grass, and the height is looked up at x less the view's shift.
        piece.Transform.Position = new Vector3(x, PlaysetYard.GrassAt(x - YardView.Shift) + YardPieces.PieceSize * 0.5f, 0f);
        lawn.Attach(piece);
        return piece;
    }

    /// <summary>The puff is a picnic guest: its face at the view's arrival has passed once the view stands still there.</summary>
    void LookAtPuff()
    {
        YardView.LookAt(m_Host, YardCritters.PuffX);
        m_Host.Step(240);
    }

    /// <summary>Picks the piece up, carries it in small steps to the point and holds it there.</summary>
    void Carry(Piece piece, Vector2 to, int hold)
    {
        var from = piece.Moveable!.Position;
        Mouse(from, true, 2);
        // One frame per step, starting at 1 because the press already happened at the start point:
        // i = 15 is halfway and i = 30 is exactly the target. A single jump would give the piece
        // no path to travel.
        for (int i = 1; i <= 30; i++) Mouse(Vector2.Lerp(from, to, i / 30f), true);
        Mouse(to, true, hold);
    }

    [Fact]
    public void A_berry_held_near_the_puff_makes_it_hungry_and_let_go_at_its_mouth_it_is_eaten_with_a_splat()
    {
        LookAtPuff();
        var puff = Critter("Puff");
        var mouth = puff.GetComponentInChildren<EatingMouth>()!;
        var berry = Loose<BerrySKU>(puff.Moveable!.Position.X - 1.25f, "Hilltop");
        var face = puff.GetComponentInChildren<Face>()!;

        // Held up and to the side of the mouth, the berry is near enough to be noticed but not yet
        // offered.
        Carry(berry, mouth.Position + new Vector2(0.35f, 0.25f), hold: 60);
        Assert.Equal("Look", State(puff));
        Assert.Equal("PuffHungry", face.Expression!.Name);
        Assert.True(mouth.EaterMap!.Contains(mouth), "the mouth should be open for food");

        Mouse(mouth.Position, true, 40); // right at the mouth, still held: not eaten
        Assert.True(berry.SceneObject.ActiveInHierarchy);
        Mouse(mouth.Position, false, 2);

        Assert.Equal("Yum", State(puff));
        Assert.Null(berry.Socketable!.Socket); // eaten: back in the supply
        Assert.True(berry.Transform.IsChildOf(SceneObject.Find("Inventory")!.Transform));
        var splats = SceneObject.Find("FoodSplats")!.GetComponent<FoodSplatDriver>()!;
        Assert.NotEmpty(splats.SplatsByLayer);
        // The behaviour changes within two frames of the release, but the face is given 30 more to
        // reach its expression.
        m_Host.Step(30);
        Assert.Equal("PuffYum", face.Expression!.Name);
        m_Host.Step(120);
        Assert.Equal("Idle", State(puff)); // the reaction times out
        Assert.Empty(splats.SplatsByLayer); // the drops have shrunk away
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_beetle_fed_a_seed_on_the_clover_drops_a_sprout_behind_it()
    {
        YardView.LookAt(m_Host, 0f);
        var beetle = Critter("Beetle");
        var mouth = beetle.GetComponentInChildren<EatingMouth>()!;
        var seed = Loose<SeedSKU>(-3.4f);
        // The driver is fetched before feeding, so its list can be polled from the first frame
        // after the seed is eaten.
        var poops = SceneObject.Find("Pooping")!.GetComponent<PoopDriver>()!;

        Carry(seed, mouth.Position + new Vector2(0.3f, 0.3f), hold: 40);
        Assert.Equal("Look", State(beetle));
        Mouse(mouth.Position, true, 20);
        Mouse(mouth.Position, false, 2);
        Assert.Equal("Yum", State(beetle));

        var sprout = SproutOut(poops, 120);
        Assert.NotNull(sprout);
        // The list empties once the sprout is done falling, which is why the reference taken
        // earlier is used to check its socket.
        Assert.True(m_Host.StepUntil(() => poops.Poops.Count == 0, 300), "the sprout never landed");
        Assert.Equal("FlatGrass", sprout!.Socketable!.Socket!.Name);
        m_Problems.AssertNone();
    }

    IPiece? SproutOut(PoopDriver poops, int frames)
    {
        IPiece? found = null;
        // The predicate stores what it finds as it polls. The returned bool is not needed: on a
        // timeout found stays null, and the SKU comparison below fails.
        m_Host.StepUntil(() => (found = poops.Poops.FirstOrDefault()) != null, frames);
        Assert.Equal(YardPieces.SkuOf(typeof(SproutSKU)), found?.SKU);
        return found;
    }

    [Fact]
    public void Told_to_sleep_a_critter_snores_until_a_tap_wakes_it_with_a_giggle()
    {
        LookAtPuff();
        var puff = Critter("Puff");
        var driver = puff.GetComponentInChildren<RigBehaviourDriver>()!;
        driver.DispatchMessage(new TriggerSleepMessage(true));
        m_Host.Step(30);
        Assert.Equal("Sleep", State(puff));
        Assert.Equal("PuffAsleep", puff.GetComponentInChildren<Face>()!.Expression!.Name);
        var voice = puff.GetComponentsInChildren<FaceAudioBehaviour>().Single(v => v.Name == "Sleep");
        var snore = voice.AudioPlayer;
        Assert.True(snore != null && snore.Source.Loop, "the snore should loop");
        // The player and its clip are kept from before the tap, because the voice drops its player
        // when the sleep ends.
        var snoreClip = snore!.Source.Clip;

        Mouse(puff.Moveable!.Position, true, 3);
        Mouse(puff.Moveable.Position, false, 2);
        Assert.Equal("Giggle", State(puff));
        // The snore stopped with the sleep (its pooled player may already be voicing the giggle).
        Assert.Null(voice.AudioPlayer);
        // Fails only if the same player is still playing the same clip; playing another clip is
        // allowed.
        Assert.False(snore.IsPlaying && snore.Source.Clip == snoreClip);
    }

    [Fact]
    public void A_tapped_critter_giggles_and_soon_goes_back_to_idle()
    {
        YardView.LookAt(m_Host, YardCritters.NewtX);
        var newt = Critter("Newt");
        m_Host.Step(40);
        // Press and release use the same small offset above the newt's position, so the gesture is
        // a tap and not a drag.
        Mouse(newt.Moveable!.Position + new Vector2(0f, 0.1f), true, 3);
        Mouse(newt.Moveable.Position + new Vector2(0f, 0.1f), false, 2);
        Assert.Equal("Giggle", State(newt));
        m_Host.Step(30);
        Assert.Equal("NewtGiggle", newt.GetComponentInChildren<Face>()!.Expression!.Name);
        // With the two release frames, Idle is checked 122 frames after the button went up.
        m_Host.Step(90);
        Assert.Equal("Idle", State(newt));
    }
}
