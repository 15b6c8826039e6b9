using System.Numerics;
using Dwellton.Content.Build;
using Engine;
using WendleDebug;

namespace Dwellton.Content.Debug;

/// <summary>
/// A scene for looking at the diagnostics: two graphs (the frame time as a line, a wave as bars), a label of mesh text
/// and both statistics windows switched on.
/// </summary>
public static class DiagnosticsCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/DiagnosticsCheck.scene";

    public static readonly Color Background = new(0.16f, 0.2f, 0.3f);

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Background;
        camera.ClearFlags = CameraClearFlags.SolidColor;

        var frameTime = new SceneObject("Frame time (ms)");
        frameTime.AddComponent<Graph>();
        frameTime.AddComponent<DiagnosticsGraphSeries>().Kind = DiagnosticsGraphSeries.SeriesKind.FrameTime;

        var wave = new SceneObject("Wave");
        wave.AddComponent<Graph>();
        wave.AddComponent<DiagnosticsGraphSeries>().Kind = DiagnosticsGraphSeries.SeriesKind.WaveBars;

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(-4.5f, -3.5f, 0f);
        label.AddComponent<DiagnosticsLabel>();

        new SceneObject("Statistics").AddComponent<StatisticsClientsOn>();
    }
}

/// <summary>Gives the graph on its object its series: the frame time, or a slow wave drawn as bars.</summary>
public sealed class DiagnosticsGraphSeries : Behaviour
{
    public enum SeriesKind { FrameTime, WaveBars }

    [Serialized] SeriesKind m_Kind;

    public SeriesKind Kind
    {
        get => m_Kind;
        set => m_Kind = value;
    }

    protected override void OnStart()
    {
        var graph = GetComponent<Graph>();
        if (graph == null) return;
        graph.Init(SceneObject.Name, "Time", SceneObject.Name, 500);
        if (m_Kind == SeriesKind.FrameTime)
            graph.AddSeries("frame", static () => Clock.UnscaledDeltaTime * 1000f, new Color32(255, 196, 64, 230), Graph.GraphStyle.Line);
        else
            graph.AddSeries("wave", static () => MathF.Sin(Clock.Time * 2f) * 5f + 1f, new Color32(96, 200, 255, 210), Graph.GraphStyle.Bar);
    }
}

/// <summary>Draws a line of mesh text in the scene every frame.</summary>
public sealed class DiagnosticsLabel : Behaviour
{
    TextRenderer? m_Text;

    protected override void OnUpdate()
    {
        m_Text ??= new TextRenderer("DejaVu Sans", 48);
        m_Text.Draw("Diagnostics check", Transform.Position, new Color(1f, 0.95f, 0.7f, 1f), 0.8f);
    }
}

/// <summary>Turns on the console's statistics windows as soon as they are registered.</summary>
public sealed class StatisticsClientsOn : Behaviour
{
    protected override void OnUpdate()
    {
        var console = DevUI.Current;
        if (console == null) return;
        int on = 0;
        foreach (var client in console.Clients)
            if (client.Name is "Memory Stats" or "Frame Rate Stats")
            {
                client.IsEnabled = true;
                on++;
            }
        if (on == 2) Enabled = false;
    }
}
