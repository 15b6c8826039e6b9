using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Rooms.Garden;
using Dwellton.Content.Rooms.Music;
using Dwellton.Content.Rooms.Vacuum;
using Dwellton.Music;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.Benchmarks;

/// <summary>
/// Loads a baked room straight from its bundles and plays a script of mouse input to a set state; other rooms add
/// their own cases and scripts.
/// </summary>
public sealed class RoomHarness : IDisposable
{
    readonly HeadlessHost m_Host = new(seed: 7, options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });

    public HeadlessHost Host => m_Host;

    public RoomHarness(string scenePath)
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        RigDriver.IsPaused = false;
        foreach (var bundle in new[] { "dwellton", "dwellton-scenes" })
            if (AssetBundle.LoadFromFile(Path.Combine(Application.StreamingAssetsPath, bundle)) == null)
                throw new InvalidOperationException($"The bundle '{bundle}' is missing from the content.");
        m_Host.Start(scenePath);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Mouse(Vector3 scene, bool down, int frames = 1)
    {
        var p = Camera.Main!.WorldToScreenPoint(scene);
        m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    public void Drag(Vector3 from, Vector3 to, int steps = 20)
    {
        Mouse(from, true, 3);
        for (int i = 1; i <= steps; i++) Mouse(Vector3.Lerp(from, to, i / (float)steps), true);
        Mouse(to, true, 10);
        Mouse(to, false, 2);
    }

    public void Tap(Vector3 at)
    {
        Mouse(at, true, 4);
        Mouse(at, false, 3);
    }

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        if (!m_Host.StepUntil(condition, maxFrames)) throw new InvalidOperationException($"The script stalled: {what}.");
    }

    public void Dispose() => m_Host.Dispose();
}

/// <summary>
/// One operation is one whole headless frame of a room in a set state. The garden in bloom: sun on, three fruit
/// hanging, six leaves, two friends, a finger circling the hose's nozzle, the water off; spraying: the same with
/// the water running (a drop every 0.2 s). The tidy-up room: a full batch of trash lying on its spots, the
/// creature peeking and the motor humming, the nozzle resting; pulling: the nozzle held and circling just out of
/// swallowing reach of a piece, which shakes and bends toward the mouth. The music room: the band playing.
/// </summary>
[MemoryDiagnoser]
public class RoomFrameBenchmarks
{
    RoomHarness m_Room = null!;
    Vector3 m_Circle;
    float m_Radius;
    bool m_Held;
    int m_Frame;

    [Params("GardenInBloom", "GardenSpraying", "MusicPlaying", "VacuumIdle", "VacuumPulling")]
    public string Case { get; set; } = "GardenInBloom";

    bool m_Music;

    [GlobalSetup]
    public void Setup()
    {
        if (Case == "MusicPlaying")
        {
            SetupMusic();
            return;
        }
        if (Case.StartsWith("Garden", StringComparison.Ordinal)) Garden();
        else TidyUp();
        // Long enough for every first-use list to have grown.
        for (int i = 0; i < 600; i++) Frame();
    }

    void Garden()
    {
        m_Room = new RoomHarness(GardenRoom.Path);
        var manager = EngineObject.FindFirst<PlantManager>(true)!;
        var plant = EngineObject.FindFirst<Plant>(true)!;
        var updater = EngineObject.FindFirst<GardenSceneUpdater>(true)!;
        var hose = updater.WaterHose!;
        m_Room.StepUntil(() => manager.CurrentPlantSeedPackets.Count > 0, 400, "no packet came");
        m_Room.Host.Step(30);
        m_Room.Drag(manager.CurrentPlantSeedPackets[0].Transform.Position, GardenRoom.PotAt + new Vector3(0.8f, 1f, 0f));
        m_Room.StepUntil(() => hose.ActiveSelf, 300, "the hose never came");
        m_Room.StepUntil(() => plant.CurrentFruit.Count == 3, 1500, "the plant bore no fruit");
        var water = hose.GetComponent<WaterHose>()!;
        if (Case == "GardenInBloom") m_Room.Tap(hose.Transform.Find("Tap")!.Position);
        m_Circle = water.Hose!.Position + new Vector3(0f, 0.3f, 0f);
        m_Radius = 0.6f;
        m_Held = true;
        m_Room.Mouse(water.Hose.Position, true, 30);
    }

    void TidyUp()
    {
        m_Room = new RoomHarness(VacuumRoom.Path);
        var manager = EngineObject.FindFirst<TrashManager>(true)!;
        var vacuum = EngineObject.FindFirst<Dwellton.Vacuum>(true)!;
        m_Room.StepUntil(() => manager.TrashSpots.All(s => !s.IsFree && s.CurrentTrash!.Mover!.AtPosition) && vacuum.Head!.ActiveSelf, 900, "the batch never settled");
        var head = vacuum.Head!.Transform.Position;
        if (Case == "VacuumIdle")
        {
            m_Circle = head;
            m_Radius = 0f;
            return;
        }
        // The piece nearest the resting nozzle, so nothing else is passed on the way; far enough that the mouth
        // never reaches it, near enough for the pull.
        var piece = manager.TrashSpots[4].CurrentTrash!.Transform.Position;
        m_Circle = piece + new Vector3(1.2f, 1.1f, 0f);
        m_Radius = 0.12f;
        m_Held = true;
        // A press held a moment is a drag; then the nozzle is carried over without letting go.
        m_Room.Mouse(head, true, 12);
        for (int i = 1; i <= 40; i++) m_Room.Mouse(Vector3.Lerp(head, m_Circle, i / 40f), true);
        m_Room.Mouse(m_Circle, true, 60);
        if (manager.CurrentTrash.Count != manager.TrashSpots.Count) throw new InvalidOperationException("The nozzle swallowed a piece.");
    }

    /// <summary>
    /// The music room with the radio on and all five friends playing: the first four instruments of the rug and the
    /// crab from its shelf handed out, every friend on its own beat of the bar.
    /// </summary>
    void SetupMusic()
    {
        m_Music = true;
        m_Room = new RoomHarness(MusicRoom.Path);
        var radio = EngineObject.FindFirst<Radio>()!;
        m_Room.Tap(new Vector3(MusicRoom.RadioAt + new Vector2(0f, 0.9f), 0f));
        m_Room.StepUntil(() => radio.IsPlaying, 120, "the radio never started");
        m_Room.Host.Step(10);
        for (int i = 0; i < MusicRoom.Band.Length; i++)
        {
            var from = i < 4 ? MusicRoom.InstrumentSpots[i] : MusicRoom.ShelfSpots[1].At;
            m_Room.Drag(new Vector3(from, 0f), new Vector3(MusicRoom.Band[i].X, MusicRoom.FloorY + MusicRoom.Rung + 1.2f, 0f));
        }
        var held = EngineObject.FindAll<MusicBehaviourSwitcher>().Count(s => s.CurrentInstrument != null);
        if (held != MusicRoom.Band.Length) throw new InvalidOperationException($"Only {held} friends hold an instrument.");
        // Long enough for every first-use list and pooled player to have grown.
        m_Room.Host.Step(900);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Room.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (m_Music)
        {
            m_Room.Host.Step();
            return;
        }
        m_Frame++;
        float a = m_Frame * 0.03f;
        m_Room.Mouse(m_Circle + new Vector3(MathF.Cos(a) * m_Radius, MathF.Sin(a) * m_Radius * 0.5f, 0f), m_Held);
    }
}
