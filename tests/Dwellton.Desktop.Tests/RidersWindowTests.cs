using Dwellton.TestSupport;
using StbImageSharp;
using System.Globalization;
using System.Numerics;
using Dwellton.Puppet;
using Engine;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// The riders in the window: standing in the middle of the closed car, slid aside once it opens at floor 4, and the
/// mouse dragged over the open doorway. Where each rider stands is taken from a headless run of the same script.
/// </summary>
public class RidersWindowTests
{
    const int Floor = 4;
    // Frames after the car started for the room: its fade has only begun.
    const int EnteringShot = 2;
    static readonly string[] Riders = { "Rabbit", "Cat", "Mouse" };

    // The waits at floor 4 stay short of the car's own entering of the room, about 2.9 s after it has opened there.
    static RoomScript Script() => GameRoad.IntoTheBuilding()
        .Tap("floor 4", () => GameRoad.FloorButton(Floor))
        .Wait("riding", 1f)
        .WaitFor("open at floor 4", 1f, () => GameRoad.OpenAt(Floor))
        .Wait("aside", 0.2f)
        .Drag("mouse over the doorway", GameRoad.Rider, () => GameRoad.Doorway(Floor), 2f)
        .Wait("fading", 0.2f);

    /// <summary>Each rider's torso on screen at the frames the window shoots.</summary>
    sealed record HeadlessRun(RoomScript Script, Dictionary<(string Shot, string Rider), Vector2> Torsos, int DragFrame);

    static Vector3 Torso(string rider) => Part(rider, "Torso") + new Vector3(0f, 0.2f, 0f);

    static Vector3 Part(string rider, string name)
    {
        var puppet = EngineObject.FindAll<PuppetMaster>().FirstOrDefault(p => p.Name == rider) ?? throw new InvalidOperationException($"No {rider} among {string.Join(", ", EngineObject.FindAll<PuppetMaster>(true).Select(p => p.Name + ":" + p.SceneObject.ActiveInHierarchy))} at {Clock.FrameCount} in {GameRoad.Current?.GetType().Name}.");
        return (Find(puppet.Transform, name) ?? throw new InvalidOperationException($"{rider} has no {name}.")).Position;
    }

    static Transform? Find(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    static HeadlessRun PlayHeadless()
    {
        using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        host.Start(Dwellton.Content.Shell.BootScenes.BootstrapPath);
        var script = Script();
        var torsos = new Dictionary<(string, string), Vector2>();
        int riding = -1, aside = -1, drag = -1;
        script.Play(host, () =>
        {
            var marks = script.Marks;
            // A mark is known once its step is over: the frames to record come after it.
            if (riding < 0 && marks.FirstOrDefault(m => m.Label == "riding") is { Label: not null } r) riding = r.LastFrame + 1;
            if (aside < 0 && marks.FirstOrDefault(m => m.Label == "aside") is { Label: not null } a) aside = a.LastFrame + 1;
            // The car starts for the room once the finger leaves the mouse over the doorway; shot while the fade is still light.
            if (aside > 0 && drag < 0 && EngineObject.FindFirst<Elevator>() is { EnteringDwellton: true }) drag = Clock.FrameCount + EnteringShot;
            string? shot = Clock.FrameCount == riding ? "riding" : Clock.FrameCount == aside ? "aside" : Clock.FrameCount == drag ? "drag" : null;
            if (shot == null) return;
            foreach (var rider in Riders) torsos[(shot, rider)] = RoomScript.Pixel(Torso(rider));
            torsos[(shot, "MouseFace")] = RoomScript.Pixel(Part("Mouse", "FaceRoot"));
        });
        if (drag < 0) throw new InvalidOperationException("The drag never took the car into the room.");
        return new HeadlessRun(script, torsos, drag);
    }

    [Fact]
    public void The_riders_stand_in_the_middle_while_riding_slide_aside_when_the_door_opens_and_a_drag_of_the_mouse_over_the_doorway_takes_the_car_in()
    {
        var run = PlayHeadless();
        int Mark(string label) => run.Script.Marks.Single(m => m.Label == label).LastFrame;
        using var window = WindowRun.Open("riders");
        var shots = new Dictionary<string, int>
        {
            ["riding"] = Mark("riding") + 1,
            ["aside"] = Mark("aside") + 1,
            ["drag"] = run.DragFrame,
        };
        try
        {
            var args = new List<string> { "--frames", (Math.Max(run.DragFrame, run.Script.Marks[^1].LastFrame) + 2).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--seed", "1" };
            args.AddRange(run.Script.PressArguments());
            foreach (var (name, frame) in shots) args.AddRange(new[] { "--screenshot-at", $"{frame}:{window.Shot(name)}" });
            var result = window.Run(args, TimeSpan.FromSeconds(300));
            Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);
            var riding = window.Read("riding");
            var aside = window.Read("aside");
            var drag = window.Read("drag");

            foreach (var rider in Riders)
            {
                Vector2 middle = run.Torsos[("riding", rider)], slid = run.Torsos[("aside", rider)];
                var fur = Around(riding, middle);
                // The rider is drawn where the headless run put it, in the middle and then aside.
                Assert.True(Near(Around(aside, slid), fur), $"{rider}: its fur {fur} should show at {slid} once the door is open, got {Around(aside, slid)}.");
                Assert.True(Math.Abs(slid.X - middle.X) > 8f, $"{rider}: it should slide aside, from {middle} to {slid}.");
            }
            // The rabbit and the cat clear the doorway: where they stood, the floor's room shows through.
            foreach (var rider in new[] { "Rabbit", "Cat" })
            {
                var middle = run.Torsos[("riding", rider)];
                Assert.False(Near(Around(aside, middle), Around(riding, middle)), $"{rider}: the doorway should show where it stood ({middle}).");
            }

            // The mouse leans after the finger, and the car sets off for the room while the finger is still down
            // over the doorway (not by itself, nor on letting go).
            var press = run.Script.Presses[^1];
            Assert.True(run.DragFrame - EnteringShot < press.LastFrame, $"The car should start for the room mid-drag: at {run.DragFrame - EnteringShot}, the drag ends at {press.LastFrame}.");
            Vector2 face = run.Torsos[("aside", "MouseFace")], leaning = run.Torsos[("drag", "MouseFace")];
            // The doorway lies to the mouse's left: it leans that way.
            Assert.True(press.To!.Value.X < press.From.X && face.X - leaning.X > 5f, $"The mouse should lean after the finger: its face from {face} to {leaning}.");
            var faceColour = Around(aside, face);
            Assert.True(Near(Around(drag, leaning), faceColour), $"The mouse's face {faceColour} should show at {leaning} mid-drag, got {Around(drag, leaning)}.");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("DWELLTON_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var png in Directory.GetFiles(window.Folder, "*.png")) File.Copy(png, Path.Combine(keep, "riders-" + Path.GetFileName(png)), true);
        }
    }

    static (double R, double G, double B) Around(ImageResult image, Vector2 at)
        => Average(image, (int)at.X - 3, (int)at.X + 3, (int)at.Y - 3, (int)at.Y + 3);

    static bool Near((double R, double G, double B) a, (double R, double G, double B) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;
}
