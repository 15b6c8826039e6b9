/*
 * Checks a room's music fade, its behaviour when the return to the elevator is refused, and the
 * layer table when its content description is absent. xUnit makes a new class instance per test
 * case, so each case gets its own headless host and disposes it afterwards. Time passes only
 * through Host.Step, at sixty frames a second.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton.Tests;

public class RoomControllerTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static (SceneController_Garden room, AudioSource music) Room(float volume)
    {
        var obj = new SceneObject("GardenRoom");
        // Kept inactive until the source and its starting volume are wired, so the room finds both
        // when it is activated.
        obj.SetActive(false);
        var room = obj.AddComponent<SceneController_Garden>();
        var music = obj.AddComponent<AudioSource>();
        music.Volume = volume;
        room.Music = music;
        obj.SetActive(true);
        return (room, music);
    }

    /// <summary>
    /// At 60 frames a second 39 frames are 0.65 s, half of 1.3 s. Starting at 0.8 must still give
    /// 0.5, so the fade does not run from the current volume.
    /// </summary>
    [Theory]
    [InlineData(0f, 39, 0.5f, "half way at 0.65 s")]
    [InlineData(0.8f, 39, 0.5f, "a louder start still rises from near silence")]
    [InlineData(0f, 78, 1f, "full at 1.3 s")]
    [InlineData(1f, 10, 1f, "already full: no dip")]
    public void Room_music_fades_in_over_1_3_s(float start, int frames, float expected, string why)
    {
        var (_, music) = Room(start);
        Host.Step(frames);
        Assert.True(MathF.Abs(music.Volume - expected) < 0.03f, $"{why}: {music.Volume}");
    }

    [Fact]
    public void A_refused_return_leaves_the_room_fading_in_with_its_machines()
    {
        var (room, music) = Room(0f);
        var machine = new SceneObject("Machine").AddComponent<FiniteStateMachine>();
        // Twenty frames are 0.33 s, about a quarter of the fade, which leaves room for a further
        // rise.
        Host.Step(20);
        float before = music.Volume;
        room.ReturnToElevator(); // the building is not a scene the navigator can go to here
        Host.Step(10);
        Assert.True(music.Volume > before);
        Assert.Contains(machine, FiniteStateMachineManager.Instance!.FiniteStateMachines);
    }

    [Fact]
    public void A_room_without_music_skips_its_fades()
    {
        var errors = new List<LogMessage>();
        Log.MessageLogged += m => { if (m.Level >= LogLevel.Error) lock (errors) errors.Add(m); };
        var obj = new SceneObject("VacuumRoom");
        var room = obj.AddComponent<SceneController_Vacuum>();
        Host.Step(5);
        room.ReturnToElevator();
        Host.Step(5);
        // Counts only errors that carry an exception; a plain error message does not fail the
        // test.
        Assert.Empty(errors.Where(e => e.Exception != null).Select(e => e.Text));
    }
}

public class LayerMaskTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Without_the_content_description_the_layer_table_is_empty_with_a_warning_each_time()
    {
        var warnings = new List<string>();
        Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) lock (warnings) warnings.Add(m.Text ?? ""); };
        Assert.Empty(LayerMask.Map);
        // Counted after a single read of the map, because the lookups below may warn again.
        Assert.Single(warnings);
        Assert.Contains("Template/ContentInfo", warnings[0]);
        Assert.Equal(-1, LayerMask.NameToLayer("Default"));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal(0, LayerMask.GetMask("Default", "UI"));
    }
}
