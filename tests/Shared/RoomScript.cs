using System.Globalization;
using System.Numerics;
using Engine;

namespace Dwellton.TestSupport;

/// <summary>
/// A scripted play of the game in scene units: taps, drags and waits, each turned into window pixels through the
/// scene's camera when it comes up. Played headless it drives the mouse frame by frame and records the matching
/// "--press" arguments, so a window run can replay the very same touches.
/// </summary>
public sealed class RoomScript
{
    /// <summary>The window the pixels are for; the headless screen is set to the same size.</summary>
    public const int Width = 1280, Height = 720;

    public const float FrameTime = 1f / 60f;

    abstract record Step(string Label);
    sealed record WaitStep(string Label, int MinFrames, Func<bool>? Until, float MaxSeconds) : Step(Label);
    sealed record PressStep(string Label, Func<Vector2> From, Func<Vector2>? To, int Frames) : Step(Label);

    readonly List<Step> m_Steps = new();

    /// <summary>One recorded touch: window pixels from the top left, first and last frame counted from the program's start.</summary>
    public readonly record struct Press(string Label, Vector2 From, Vector2? To, int FirstFrame, int LastFrame)
    {
        public string Argument
        {
            get
            {
                var c = CultureInfo.InvariantCulture;
                string at = string.Format(c, "{0:0},{1:0}", From.X, From.Y);
                if (To is { } to) at += string.Format(c, ">{0:0},{1:0}", to.X, to.Y);
                return string.Format(c, "{0}@{1}-{2}", at, FirstFrame, LastFrame);
            }
        }
    }

    /// <summary>Where a labelled step began and ended, in frames from the program's start.</summary>
    public readonly record struct Mark(string Label, int FirstFrame, int LastFrame, bool WaitedLonger);

    public List<Press> Presses { get; } = new();

    public List<Mark> Marks { get; } = new();

    /// <summary>Waits whole frames.</summary>
    public RoomScript Wait(string label, float seconds)
    {
        m_Steps.Add(new WaitStep(label, Frames(seconds), null, 0f));
        return this;
    }

    /// <summary>
    /// Waits at least <paramref name="seconds"/>, and headless also until <paramref name="until"/> holds (bundles load
    /// in real time); a wait that had to run longer is marked, since a window run would then be early.
    /// </summary>
    public RoomScript WaitFor(string label, float seconds, Func<bool> until, float maxSeconds = 30f)
    {
        m_Steps.Add(new WaitStep(label, Frames(seconds), until, maxSeconds));
        return this;
    }

    /// <summary>Holds the pointer on a scene point (seen through the main camera) for a few frames, then lets go.</summary>
    public RoomScript Tap(string label, Func<Vector3> at, int frames = 4)
    {
        m_Steps.Add(new PressStep(label, () => Pixel(at()), null, frames));
        return this;
    }

    /// <summary>Taps the middle of a touch area, through the camera that area sees with.</summary>
    public RoomScript Tap(string label, Func<WendleTouch.TouchArea> area, int frames = 4)
    {
        m_Steps.Add(new PressStep(label, () => Pixel(area()), null, frames));
        return this;
    }

    /// <summary>Presses on one scene point and slides to another over <paramref name="seconds"/>.</summary>
    public RoomScript Drag(string label, Func<Vector3> from, Func<Vector3> to, float seconds)
    {
        m_Steps.Add(new PressStep(label, () => Pixel(from()), () => Pixel(to()), Math.Max(2, Frames(seconds))));
        return this;
    }

    static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds / FrameTime));

    /// <summary>The window pixel (from the top left) of a scene point, through a camera (the main one by default).</summary>
    public static Vector2 Pixel(Vector3 scenePoint, Camera? camera = null)
    {
        camera ??= Camera.Main ?? throw new InvalidOperationException("No main camera to aim a touch with.");
        var p = camera.WorldToScreenPoint(scenePoint);
        return new Vector2(MathF.Round(p.X), MathF.Round(Height - p.Y));
    }

    public static Vector2 Pixel(WendleTouch.TouchArea area) => Pixel(area.Bounds.Center, area.Camera);

    /// <summary>
    /// Plays the script on a started host, one frame per step of the clock; <paramref name="onFrame"/> sees every frame.
    /// Frames are counted from the host's first frame, as the program counts them for "--press".
    /// </summary>
    public void Play(HeadlessHost host, Action? onFrame = null)
    {
        Screen.Width = Width;
        Screen.Height = Height;
        foreach (var step in m_Steps)
        {
            int first = Clock.FrameCount + 1;
            switch (step)
            {
                case WaitStep wait:
                    bool longer = false;
                    for (int i = 0; i < wait.MinFrames; i++) Frame(host, onFrame, wait.Until != null);
                    if (wait.Until != null)
                    {
                        var until = DateTime.UtcNow.AddSeconds(wait.MaxSeconds);
                        while (!wait.Until())
                        {
                            if (DateTime.UtcNow > until) throw new TimeoutException($"The script never got past \"{wait.Label}\".");
                            longer = true;
                            Frame(host, onFrame, true);
                        }
                    }
                    Marks.Add(new Mark(wait.Label, first, Clock.FrameCount, longer));
                    break;
                case PressStep press:
                    var from = press.From();
                    Vector2? to = press.To?.Invoke();
                    for (int i = 0; i < press.Frames; i++)
                    {
                        var at = to is { } end ? Vector2.Lerp(from, end, press.Frames == 1 ? 1f : i / (float)(press.Frames - 1)) : from;
                        host.NextInput.MousePosition = new Vector2(at.X, Height - at.Y);
                        host.NextInput.MouseButtons[0] = true;
                        host.NextInput.KeysHeld.Add(KeyCode.Mouse0);
                        Frame(host, onFrame, false);
                    }
                    host.NextInput.MouseButtons[0] = false;
                    host.NextInput.KeysHeld.Remove(KeyCode.Mouse0);
                    Frame(host, onFrame, false);
                    Presses.Add(new Press(press.Label, from, to, first, first + press.Frames - 1));
                    Marks.Add(new Mark(press.Label, first, Clock.FrameCount, false));
                    break;
            }
        }
    }

    static void Frame(HeadlessHost host, Action? onFrame, bool letThreadsWork)
    {
        host.Step();
        onFrame?.Invoke();
        // Bundles load on other threads; give them a moment while the script only waits.
        if (letThreadsWork) Thread.Sleep(1);
    }

    /// <summary>The program arguments that replay the recorded touches in a window.</summary>
    public IEnumerable<string> PressArguments()
    {
        foreach (var press in Presses)
        {
            yield return "--press";
            yield return press.Argument;
        }
    }
}
