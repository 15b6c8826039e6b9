/*
 * Compares the engine's frame time with that of bare raylib drawing the same triangles. Started
 * plainly, Main acts as the parent: it launches itself through RunChild, alternating sides, and
 * prints the middle run of each. Started with --only, it runs RunFloor or RunEngine in its own
 * window and prints one RESULT line, which the parent parses back into a Result. Both sides take
 * their discs from RenderBenchScene and skip the same number of warm-up frames, so a change to the
 * scene or the warm-up has to reach both.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Benchmarks;
using Engine.RaylibHost;
using RL = Raylib_cs;

namespace Rendering.Benchmarks;

/// <summary>
/// The 500-mesh scene drawn by the engine in a 1280 x 720 window, against a floor: the same triangles as
/// pre-uploaded raylib meshes (one at this size) drawn once per frame. Frame rate is uncapped in both; run under Xvfb for repeatable figures.
/// Each side runs in its own process, alternating, several times, because software GL timings wander with machine load.
/// Usage: Rendering.Benchmarks [measured frames] [--meshes N] (default 600 frames after 120 warm-up frames, 500 meshes;
/// 5000 meshes are 200,000 triangles, which the floor draws as several meshes since raylib's indices are 16-bit).
/// </summary>
public static class Program
{
    const int Width = 1280, Height = 720, WarmUp = 120, Rounds = 5;

    public static int Main(string[] args)
    {
        // The frame count is read only from the first argument. NumberStyles.None accepts bare
        // digits, so "-5" or "--meshes" in that place falls back to 600.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 600;
        int meshesAt = Array.IndexOf(args, "--meshes");
        // Set before the --only branch because both sides read it. A value that is not a number
        // throws here, unlike a bad frame count.
        s_Meshes = meshesAt >= 0 && meshesAt + 1 < args.Length ? int.Parse(args[meshesAt + 1], CultureInfo.InvariantCulture) : RenderBenchScene.MeshCount;
        int only = Array.IndexOf(args, "--only");
        if (only >= 0 && only + 1 < args.Length)
        {
            // One side per process: a second window in the same process runs slower than the first, whichever it is.
            var r = args[only + 1] == "floor" ? RunFloor(frames) : RunEngine(frames);
            // RunChild reads these fields by position, split on spaces, so their order and the
            // invariant culture must match on both ends.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {r.Mean} {r.Median} {r.BytesPerFrame}"));
            return 0;
        }
        var floors = new List<Result>();
        var engines = new List<Result>();
        for (int round = 0; round < Rounds; round++)
        {
            floors.Add(RunChild("floor", frames));
            engines.Add(RunChild("engine", frames));
        }
        var floor = Middle(floors);
        var engine = Middle(engines);
        Console.WriteLine($"frames measured: {frames} per run (after {WarmUp} warm-up), {Rounds} alternating runs each (the run with the middle median is shown), {Width} x {Height}, {s_Meshes} meshes x {RenderBenchScene.Segments} triangles");
        foreach (var (f, e) in floors.Zip(engines)) Console.WriteLine($"  run: floor median {f.Median:0.000} ms, engine median {e.Median:0.000} ms");
        Console.WriteLine($"floor  : mean {floor.Mean:0.000} ms, median {floor.Median:0.000} ms");
        Console.WriteLine($"engine : mean {engine.Mean:0.000} ms, median {engine.Median:0.000} ms, allocated {engine.BytesPerFrame:0.0} B/frame");
        Console.WriteLine($"ratio  : mean {engine.Mean / floor.Mean:0.00}, median {engine.Median / floor.Median:0.00}");
        return 0;
    }

    static int s_Meshes;

    /// <summary>
    /// Picks a whole run by its median, so the mean and bytes shown come from that same run. With
    /// five runs it is index 2, the third fastest.
    /// </summary>
    static Result Middle(List<Result> results) => results.OrderBy(r => r.Median).ElementAt(results.Count / 2);

    static Result RunChild(string side, int frames)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet launcher the process path is dotnet itself, which needs the assembly as
        // its first argument; an executable of its own does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--only");
        info.ArgumentList.Add(side);
        info.ArgumentList.Add("--meshes");
        info.ArgumentList.Add(s_Meshes.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a child that filled the pipe while the parent sat in
        // WaitForExit would block for good.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The prefix picks the result out of anything else the child writes to standard output.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The {side} run printed no result (exit code {p.ExitCode}):\n{output}");
        var parts = line.Split(' ');
        return new Result(double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    sealed record Result(double Mean, double Median, double BytesPerFrame);

    /// <summary>
    /// Needs at least one sample, since Average throws on an empty list. For an even count the
    /// median is the upper of the two middle values.
    /// </summary>
    static Result Summarize(List<double> ms, double bytesPerFrame)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        return new Result(ms.Average(), sorted[sorted.Length / 2], bytesPerFrame);
    }

    // ---- the floor ----

    static unsafe Result RunFloor(int frames)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(Width, Height, "Floor");
        RL.Raylib.SetTargetFPS(0);
        var (vertices, colors, triangles) = RenderBenchScene.Flattened(s_Meshes);
        // The engine's own mapping: 72 pixels per unit from the centre, y down, at raylib's screen depth.
        float ppu = Height / (2f * RenderBenchScene.OrthographicSize);
        // Whole discs per mesh, as many as 16-bit indices reach.
        int perDisc = RenderBenchScene.Segments + 1, discsPerMesh = ushort.MaxValue / perDisc;
        var meshes = new List<RL.Mesh>();
        // A mesh holds up to 65535 / 41 = 1598 discs, or 65,518 vertices. So 500 discs fit in one
        // mesh, and 5,000 take four, the last with 206.
        for (int firstDisc = 0; firstDisc * perDisc < vertices.Length; firstDisc += discsPerMesh)
        {
            int v0 = firstDisc * perDisc, vn = Math.Min(vertices.Length - v0, discsPerMesh * perDisc);
            // Each disc has 120 indices, so the second mesh starts at vertex 65,518 and index
            // 191,760.
            int t0 = firstDisc * RenderBenchScene.Segments * 3, tn = vn / perDisc * RenderBenchScene.Segments * 3;
            var mesh = new RL.Mesh(vn, tn / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocIndices();
            // Writes straight into raylib's native buffers, so Vector3 must be three packed floats
            // and Color32 four bytes in raylib's red, green, blue, alpha order.
            var pos = (Vector3*)mesh.Vertices;
            var col = (Color32*)mesh.Colors;
            for (int i = 0; i < vn; i++)
            {
                var v = vertices[v0 + i];
                // The scene origin lands at (640, 360), and y = 5 at the top edge, 360 - 5 * 72 =
                // 0.
                pos[i] = new Vector3(Width / 2f + v.X * ppu, Height / 2f - v.Y * ppu, -0.5f);
                col[i] = colors[v0 + i];
            }
            // Flattened numbers vertices across the whole scene; taking v0 off makes them relative
            // to this mesh and keeps them within 16 bits.
            for (int i = 0; i < tn; i++) mesh.Indices[i] = (ushort)(triangles[t0 + i] - v0);
            // Uploading needs the open window's graphics context and writes the buffer ids into
            // this struct, so the copy for the list is taken afterwards.
            RL.Raylib.UploadMesh(ref mesh, false);
            meshes.Add(mesh);
        }
        var material = RL.Raylib.LoadMaterialDefault();

        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        long last = 0;
        for (int f = 0; f < WarmUp + frames; f++)
        {
            RL.Raylib.BeginDrawing();
            // The bench camera's background in bytes: 0.2, 0.3 and 0.4 of 255 are 51, 76.5
            // (rounded to 77) and 102.
            RL.Raylib.ClearBackground(new RL.Color(51, 77, 102, 255));
            RL.Rlgl.DisableBackfaceCulling();
            foreach (var mesh in meshes) RL.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            RL.Rlgl.EnableBackfaceCulling();
            RL.Raylib.EndDrawing();
            long now = clock.ElapsedTicks;
            // Each sample runs from the end of one frame to the end of the next, so it includes
            // EndDrawing. Warm-up frames still update last, which keeps the first sample to one
            // frame.
            if (f >= WarmUp) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        // The meshes' graphics buffers are released while the window's context still exists.
        foreach (var mesh in meshes) RL.Raylib.UnloadMesh(mesh);
        RL.Raylib.CloseWindow();
        return Summarize(times, 0);
    }

    // ---- the engine ----

    sealed class FrameTimer : Behaviour
    {
        /// <summary>
        /// Static so that RunEngine can read the samples once the host has finished. The large
        /// capacity keeps list growth out of the allocation figures for up to 100,000 samples.
        /// </summary>
        public static readonly List<double> Times = new(100_000);

        protected override void OnCreate() => Times.Clear();
        public static long Bytes;
        public static int Measured;
        readonly Stopwatch m_Clock = Stopwatch.StartNew();
        long m_Last;
        long m_LastBytes;
        int m_Frame;

        protected override void OnUpdate()
        {
            long now = m_Clock.ElapsedTicks;
            // Counts what this thread has allocated so far; work on other threads does not show up
            // in the figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // A sample spans the time since the previous update, so the first is taken at update
            // 121 and covers frame 120, the first after the warm-up.
            if (m_Frame > WarmUp)
            {
                Times.Add((now - m_Last) * 1000.0 / Stopwatch.Frequency);
                Bytes += bytes - m_LastBytes;
                Measured++;
            }
            m_Last = now;
            m_LastBytes = bytes;
            m_Frame++;
        }
    }

    static Result RunEngine(int frames)
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Width = Width,
            Height = Height,
            Title = "Engine",
            Resizable = false,
            Antialias = false,
            Frames = WarmUp + frames + 1,
        });
        // The timer lives in the scene it measures, so the host's own updates drive it.
        SceneManager.RegisterBuilder("Bench", _ =>
        {
            RenderBenchScene.Build(s_Meshes);
            new SceneObject("Timer").AddComponent<FrameTimer>();
        });
        // A million frames a second leaves one microsecond per frame, so pacing should not hide
        // the drawing cost.
        Application.TargetFrameRate = 1_000_000;
        host.Run("Bench");
        return Summarize(FrameTimer.Times, FrameTimer.Bytes / (double)Math.Max(1, FrameTimer.Measured));
    }
}
