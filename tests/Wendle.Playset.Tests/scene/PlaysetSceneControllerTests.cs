/*
 * Runs the playset's scene and staging controllers in a small test scene and checks the result
 * frame by frame or call by call. In the loop tests, Scene builds a root with a controller and a
 * chosen set of managers, whose drivers append a word to the shared m_Steps list; Host.Step then
 * advances frames, and the joined list shows which managers ran and in what order. In the staging
 * tests, Staged builds an inventory and some stagings, Mapping says which kind goes where, and the
 * test calls InitStagings and PresentStaging itself instead of stepping frames.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Scene;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Stagings;
using WendlePlayset.UI;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class PlaysetSceneControllerTests : PlaysetTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty. Within
    /// a test it has to be cleared before a later frame can be checked on its own.
    /// </summary>
    readonly List<string> m_Steps = new();

    /// <summary>
    /// Adds its word once per UpdateDriver call, so a manager stepped twice in one frame would show
    /// as a repeated word in the joined list.
    /// </summary>
    sealed class SpotStep : ISpotDriver
    {
        readonly List<string> m_Log;
        public SpotStep(List<string> log) => m_Log = log;
        public int DriverPriority => 0;
        public void UpdateDriver() => m_Log.Add("spots");
    }

    sealed class SocketStep : ISocketDriver
    {
        readonly List<string> m_Log;
        public SocketStep(List<string> log) => m_Log = log;
        public int DriverPriority => 0;
        public void UpdateDriver() => m_Log.Add("sockets");
    }

    sealed class UIStep : IUIElementDriver
    {
        readonly List<string> m_Log;
        public UIStep(List<string> log) => m_Log = log;
        public int DriverPriority => 0;
        public void UpdateDriver() => m_Log.Add("ui");
    }

    /// <summary>
    /// Looks for the manager names in present as substrings, so their order in the string has no
    /// effect, and an empty string gives a controller alone. The controller is added before the
    /// managers exist, so the tests rely on it picking up children that arrive later.
    /// </summary>
    PlaysetSceneController Scene(string present)
    {
        var root = Make("Playset");
        var controller = root.AddComponent<PlaysetSceneController>();
        if (present.Contains("spots")) Make("Spots", root).AddComponent<SpotManager>().AddDriver(new SpotStep(m_Steps));
        if (present.Contains("sockets"))
        {
            var sockets = Make("Sockets", root).AddComponent<SocketManager>();
            sockets.AddDriver(new SocketStep(m_Steps));
            // Subscribed a single time. The first step should call it after the socket drivers and
            // before the UI, and later steps should not call it again.
            sockets.DelayCall += () => m_Steps.Add("delay");
        }
        if (present.Contains("ui")) Make("UI", root).AddComponent<UIManager>().AddDriver(new UIStep(m_Steps));
        return controller;
    }

    [Theory]
    [InlineData("spots sockets ui", "spots sockets delay ui")]
    [InlineData("sockets ui", "sockets delay ui")]
    [InlineData("spots ui", "spots ui")]
    [InlineData("", "")]
    public void The_loop_steps_each_present_manager_in_order(string present, string expected)
    {
        Scene(present);
        Host.Step();
        Assert.Equal(expected, string.Join(" ", m_Steps));
        // Without the clear, the second frame's words would be appended to the first's. The
        // Replace below removes the leading space as well, so "sockets delay ui" becomes "sockets
        // ui"; rows without a delay pass through unchanged.
        m_Steps.Clear();
        Host.Step();
        // The one-shot delayed call ran once; the drivers run every frame.
        Assert.Equal(expected.Replace(" delay", "", StringComparison.Ordinal), string.Join(" ", m_Steps));
    }

    [Fact]
    public void Pausing_stops_every_step_and_turns_the_playset_sound_off()
    {
        var controller = Scene("spots sockets ui");
        // These switches are static, so one left on by an earlier test would fail here. They must
        // still be off once the controller has been added, and go on with the first running frame.
        Assert.False(AudioOnEnable.IsEnabled || MusicManager.IsEnabled || SocketAudio.IsEnabled);
        Host.Step();
        Assert.True(AudioOnEnable.IsEnabled && MusicManager.IsEnabled && SocketAudio.IsEnabled);

        controller.IsPaused = true;
        m_Steps.Clear();
        Host.Step(3);
        Assert.Empty(m_Steps);
        Assert.False(AudioOnEnable.IsEnabled || MusicManager.IsEnabled || SocketAudio.IsEnabled);

        controller.IsPaused = false;
        Host.Step();
        // No "delay" is expected: the delayed call was used up by the step before the pause.
        Assert.Equal("spots sockets ui", string.Join(" ", m_Steps));
        Assert.True(SocketAudio.IsEnabled);
    }

    [Fact]
    public void The_pan_steps_only_while_the_playset_runs()
    {
        var controller = Scene("");
        var rig = Make("Pan Rig", controller.SceneObject);
        rig.AddComponent<PanDragger>().MotionScale = 1f;
        rig.AddComponent<PanController>();
        var body = Make("Pan", rig).AddComponent<Moveable>();
        // Set before the pause and not again, so the movement after resuming also shows that a
        // paused playset keeps the velocity.
        body.Velocity = new Vector2(0.5f, 0f);

        controller.IsPaused = true;
        Host.Step(3);
        Assert.Equal(0f, body.Position.X, 4);

        controller.IsPaused = false;
        Host.Step(2);
        // Only a lower bound is checked, so the exact distance covered in two steps is left open.
        Assert.True(body.Position.X > 0.5f, $"the pan should have moved, is at {body.Position.X}");
    }

    [Fact]
    public void Without_a_music_manager_the_fades_are_skipped_and_said_once()
    {
        // With no managers in the scene, two transitions and a home button binding must share one
        // log entry between them. Assert.Single fails on a second message as well as on none.
        var controller = Scene("");
        controller.OnSceneWillTransitionIn(null, null);
        controller.OnSceneWillTransitionIn(null, null);
        controller.BindHomeButton();
        Assert.Single(Logged, m => m.Text.Contains("No MusicManager", StringComparison.Ordinal));
    }

    /// <summary>An inventory of berries and blocks, and stagings under the controller.</summary>
    (StagingController Stagings, PieceManager Pieces) Staged(int count, params (string Sku, int Supply)[] kinds)
    {
        var root = Make("Playset");
        var pieces = Make("Pieces", root);
        var manager = pieces.AddComponent<PieceManager>();
        var inventory = Make("Inventory", pieces);
        // The inventory stays inactive until the entries have their supply, piece, foot and
        // snapper, so that components being enabled see finished entries.
        inventory.SetActive(false);
        inventory.AddComponent<PieceInventory>();
        foreach (var (sku, supply) in kinds)
        {
            var entry = Make($"{sku} entry", inventory).AddComponent<PieceInventoryEntry>();
            entry.Supply = supply;
            var piece = PieceTests.MakePiece(sku, sku, entry.SceneObject);
            piece.SceneObject.AddComponent<Alignable>();
            Make("Foot", piece.SceneObject, 0f, -0.5f).AddComponent<FootAnchor>();
            var top = piece.Socket!.SceneObject;
            // The snapper is given its anchor type by full name. A stacked piece is then lined up
            // by its FootAnchor, half a unit below its middle, and not by the middle itself.
            top.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        }
        inventory.SetActive(true);
        var controller = Make("Stagings", root).AddComponent<StagingController>();
        for (int i = 0; i < count; i++)
        {
            var staging = Make($"Staging{i}", controller.SceneObject).AddComponent<Staging>();
            staging.ProjectorX = i * 20f;
            staging.SceneObject.AddComponent<PieceAttacher>();
        }
        return (controller, manager);
    }

    /// <summary>
    /// A null socket asks for a loose piece, which is placed where the mapping object stands. With
    /// a socket, the piece goes into that socket or on top of the stack already there.
    /// </summary>
    static PieceSocketMapping Mapping(Staging staging, string sku, Socket? socket, float x = 0f, float y = 0f)
    {
        var mapping = Make($"{sku} mapping", staging.SceneObject, x, y).AddComponent<PieceSocketMapping>();
        mapping.SKU = sku;
        mapping.Socket = socket;
        return mapping;
    }

    [Fact]
    public void Every_staging_is_populated_once_and_one_is_chosen()
    {
        // Three stagings with two berry mappings each use exactly the supply of 6. Filling them
        // again on the second InitStagings would need 12 berries and would upset the counts below.
        var (controller, _) = Staged(3, ("berry", 6));
        var seats = new List<Socket>();
        foreach (var staging in controller.Stagings)
        {
            var seat = Make($"{staging.Name} seat").AddComponent<Socket>();
            seats.Add(seat);
            Mapping(staging, "berry", seat);
            Mapping(staging, "berry", null, 3f, 4f);
        }

        controller.InitStagings();
        controller.InitStagings();
        controller.PresentStaging();
        controller.PresentStaging();

        Assert.All(seats, s => Assert.Equal(1, s.Count));
        Assert.True(controller.IsInitialized && controller.DidPresent);
        // Which staging gets selected is left open; it just has to be one of the controller's own.
        Assert.Contains(controller.SelectedStaging, controller.Stagings);
        // The loose one stands where its mapping is.
        var loose = EngineObject.FindAll<Piece>().Where(p => p.Socketable!.Socket == null && p.SceneObject.ActiveInHierarchy).ToList();
        // The query leaves out seated pieces and inactive ones, so one loose berry per staging
        // remains.
        Assert.Equal(3, loose.Count);
        Assert.All(loose, p => Assert.Equal(new Vector2(3f, 4f), p.Moveable!.Position));
    }

    [Fact]
    public void A_mapped_piece_goes_on_top_of_a_stack_and_a_missing_kind_is_skipped_with_a_warning()
    {
        var (controller, manager) = Staged(1, ("block", 5));
        var seatObj = Make("Seat", null, 1f, 0f);
        seatObj.AddComponent<Layer>();
        var seat = seatObj.AddComponent<Socket>();
        seatObj.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        var staging = controller.Stagings[0];
        // The mappings are handled in this order. The acorn has no inventory entry, and the block
        // after it must still be placed, so one missing kind may not end the staging.
        Mapping(staging, "block", seat);
        Mapping(staging, "block", seat);
        Mapping(staging, "acorn", seat);
        Mapping(staging, "block", seat);

        controller.InitStagings();

        // Walks up the stack through each block's own socket. The seat is at y 0, so the first
        // block's middle is at 0.5 and its socket at 1.5, the second's are at 2 and 3, and the
        // third's middle is at 3.5. The seat itself therefore holds one piece.
        var bottom = (Piece)seat.GetFirstContent()!;
        var second = (Piece)bottom.Socket!.GetFirstContent()!;
        var third = (Piece)second.Socket!.GetFirstContent()!;
        Assert.Equal(1, seat.Count);
        // Each stands with its foot on the socket below: the block's own socket is 1 above its middle.
        Assert.Equal(new Vector2(1f, 0.5f + 3f), third.Moveable!.Position);
        Assert.Contains("Could not attach mapped piece acorn", Warnings);
    }

    [Fact]
    public void A_controller_without_stagings_warns_once_and_counts_as_staged()
    {
        var controller = Make("Stagings").AddComponent<StagingController>();
        controller.InitStagings();
        controller.PresentStaging();
        // A second call after presenting must not repeat the warning, although there is still
        // nothing to stage.
        controller.InitStagings();
        Assert.True(controller.IsInitialized && controller.DidPresent);
        Assert.Single(Warnings, w => w.Contains("No stagings", StringComparison.Ordinal));
    }
}
