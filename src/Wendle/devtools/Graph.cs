/*
 * Collects points per series and plots the newest of them with GL lines and quads inside a GUI
 * window. Points enter through AddPoint, called from outside or by OnLateUpdate for series with a
 * callback, and are trimmed there. OnGui places the window, hands DrawWindow to the GUI and stores
 * the plot area in GraphRect, which Render draws into on repaint events. The line material, the
 * focused window and the next free vertical position are static, so graphs share them until the
 * registered reset clears them.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleDebug;

/// <summary>
/// Plots numeric series, lines or bars of their newest samples, in a small draggable window of the immediate GUI.
/// A series samples itself each frame from its callback, or other code adds points. Graphs stack down the screen.
/// </summary>
public class Graph : Behaviour, IGuiHandler
{
    public enum GraphStyle
    {
        Line = 0,
        Bar = 1,
    }

    public readonly record struct AxisFormatParams(Color32 LineColor, string Name)
    {
        public AxisFormatParams(string name) : this(new Color32(128, 128, 128, 255), name) { }
    }

    /// <summary>
    /// Immutable, so the setters below swap in a changed copy through Series.Format rather than
    /// editing a field.
    /// </summary>
    public readonly record struct SeriesFormatParams(string Name, Color32 PrimaryColor, GraphStyle Style = GraphStyle.Line);

    public class Series
    {
        public Series(SeriesFormatParams format, Func<float>? autoSampleCallback)
        {
            Format = format;
            AutoSampleCallback = autoSampleCallback;
        }

        public SeriesFormatParams Format { get; set; }

        /// <summary>The points, oldest first, in a ring so that a full series takes no new memory per sample.</summary>
        public PointRing Data { get; } = new();

        public Func<float>? AutoSampleCallback { get; set; }
    }

    /// <summary>A growable ring of points: appending at the end and dropping from the front cost nothing once it has grown.</summary>
    public sealed class PointRing
    {
        /// <summary>
        /// Point i lives in slot (m_Start + i) % Length. The array doubles when full and never
        /// shrinks.
        /// </summary>
        Vector2[] m_Items = new Vector2[16];
        int m_Start;

        public int Count { get; private set; }

        /// <summary>
        /// The caller must keep index below Count: a larger one wraps round and returns a stale or
        /// unused slot instead of throwing.
        /// </summary>
        public Vector2 this[int index] => m_Items[(m_Start + index) % m_Items.Length];

        public void Add(Vector2 point)
        {
            if (Count == m_Items.Length)
            {
                // Growing also unrolls the ring, so the oldest point lands in slot 0 and m_Start
                // must return to 0. With 16 points and m_Start 5, old slot 5 goes to slot 0 and
                // old slot 0 to slot 11. The copy reads through the indexer, so it has to finish
                // before m_Items and m_Start change.
                var grown = new Vector2[m_Items.Length * 2];
                for (int i = 0; i < Count; i++) grown[i] = this[i];
                m_Items = grown;
                m_Start = 0;
            }
            m_Items[(m_Start + Count) % m_Items.Length] = point;
            Count++;
        }

        public void RemoveOldest(int n)
        {
            // The cap stops Count from going below zero. Dropped slots are not cleared; later
            // points overwrite them.
            n = Math.Min(n, Count);
            m_Start = (m_Start + n) % m_Items.Length;
            Count -= n;
        }
    }

    public class GraphFormatParams
    {
        public static readonly Color32[] AutoColors =
        {
            new(255, 0, 0, 192), new(0, 0, 255, 192), new(255, 255, 0, 192), new(0, 255, 0, 192),
            new(255, 0, 255, 192), new(0, 255, 255, 192), new(255, 128, 0, 192), new(0, 128, 255, 192),
            new(255, 255, 128, 192), new(128, 255, 0, 192), new(255, 128, 255, 192), new(128, 255, 255, 192),
        };

        /// <summary>
        /// Kept per format object, so each graph walks the shared palette from its first colour,
        /// and Init, which makes a new format, starts it again.
        /// </summary>
        int m_NextAutoColorIndex;

        public GraphFormatParams(string title, string yLabel) : this(title, "Time", yLabel) { }

        public GraphFormatParams(string title, string xLabel, string yLabel)
        {
            Title = title;
            XAxis = new AxisFormatParams(xLabel);
            YAxis = new AxisFormatParams(yLabel);
        }

        public string Title { get; set; }
        public AxisFormatParams XAxis { get; set; }
        public AxisFormatParams YAxis { get; set; }
        /// <summary>
        /// X is the lower bound and Y the upper. It is used only while UseManualYAxisRange is set,
        /// and survives a switch back to automatic.
        /// </summary>
        public Vector2 ManualYAxisRange { get; set; }
        public bool UseManualYAxisRange { get; set; }

        public Color32 NextAutoColor()
        {
            var c = AutoColors[m_NextAutoColorIndex];
            m_NextAutoColorIndex = (m_NextAutoColorIndex + 1) % AutoColors.Length;
            return c;
        }
    }

    /// <summary>The engine's built-in unlit vertex-colour shader, blending by alpha without culling.</summary>
    public const string VertexColorShaderName = "Engine/VertexColor";

    static Material? s_LineMaterial;
    static int s_FocusedWindowId;
    static float s_NextWindowStartY;

    /// <summary>
    /// The callback returns the shared statics to their starting values; with the material dropped,
    /// LineMaterial builds another on next use.
    /// </summary>
    static Graph() => EngineHost.RegisterStaticReset(static () =>
    {
        s_LineMaterial = null;
        s_FocusedWindowId = 0;
        s_NextWindowStartY = 0f;
    });

    GuiStyle? m_WindowStyle;
    Action<int>? m_DrawWindow;

    /// <summary>
    /// Zero or less turns trimming off in AddPoint, so a series then grows without limit.
    /// </summary>
    public int MaxSamples { get; set; } = 500;
    public GraphFormatParams Format { get; private set; } = new("", "X", "");
    public Rect GraphRect { get; private set; }
    public Rect GuiRect { get; set; }
    public bool IsInitialized { get; private set; }
    public List<Series> SeriesList { get; private set; } = new();

    public static int FocusedWindowId
    {
        get => s_FocusedWindowId;
        set => s_FocusedWindowId = value;
    }

    public static float NextWindowStartY
    {
        get => s_NextWindowStartY;
        set => s_NextWindowStartY = value;
    }

    public int SeriesCount => SeriesList.Count;
    public int WindowId => GetHashCode();
    /// <summary>
    /// The focused graph gets 1 and the others 0, used both as GUI depth and as the z of the
    /// plotted vertices.
    /// </summary>
    public int Z => WindowId == s_FocusedWindowId ? 1 : 0;
    public int BarSeriesCount
    {
        get
        {
            int n = 0;
            foreach (var s in SeriesList) if (s.Format.Style == GraphStyle.Bar) n++;
            return n;
        }
    }

    /// <summary>
    /// Methods that take a series index pass through this check, so a stale index is ignored rather
    /// than throwing.
    /// </summary>
    bool IsValid(int index) => index >= 0 && index < SeriesList.Count;

    public void Init(string title, string xAxisName, string yAxisName, int maxSamples)
    {
        // Only the first call takes effect. It replaces the series list, so call it before
        // AddSeries or the series added earlier are lost.
        if (IsInitialized) return;
        SeriesList = new List<Series>();
        Format = new GraphFormatParams(title, xAxisName, yAxisName);
        MaxSamples = maxSamples;
        IsInitialized = true;
    }

    public int AddSeries(string name, Func<float>? sampleCallback, Color32 color, GraphStyle style)
    {
        SeriesList.Add(new Series(new SeriesFormatParams(name, color, style), sampleCallback));
        return SeriesList.Count - 1;
    }

    /// <summary>
    /// Overloads without a colour take the next palette entry; those given one leave the palette
    /// where it is.
    /// </summary>
    public int AddSeries(string name, GraphStyle style = GraphStyle.Line) => AddSeries(name, null, Format.NextAutoColor(), style);
    public int AddSeries(string name, Func<float>? sampleCallback, GraphStyle style = GraphStyle.Line) => AddSeries(name, sampleCallback, Format.NextAutoColor(), style);
    public int AddSeries(string name, Func<float>? sampleCallback, Color32 color) => AddSeries(name, sampleCallback, color, GraphStyle.Line);

    public void RemoveSeries(int seriesIndex)
    {
        // Series after the removed one move down by one, so indices that AddSeries returned for
        // them no longer match.
        if (IsValid(seriesIndex)) SeriesList.RemoveAt(seriesIndex);
    }

    /// <summary>Appends a point, first dropping the oldest down to <see cref="MaxSamples"/>: a full series holds one more.</summary>
    public void AddPoint(int seriesIndex, Vector2 point)
    {
        if (!IsValid(seriesIndex)) return;
        var data = SeriesList[seriesIndex].Data;
        // Trimming catches up in one step: if MaxSamples falls from 500 to 100 while 501 points
        // are held, the next point drops 401 and leaves 101.
        if (MaxSamples > 0 && data.Count >= MaxSamples) data.RemoveOldest(data.Count - MaxSamples);
        data.Add(point);
    }

    public void AddPoint(int seriesIndex, float x, float y) => AddPoint(seriesIndex, new Vector2(x, y));
    /// <summary>
    /// The time is stored as x, but drawing spaces points by their index and reads only y.
    /// </summary>
    public void AddPoint(int seriesIndex, float yt) => AddPoint(seriesIndex, new Vector2(Clock.Time, yt));
    public void AddPoint(Vector2 point) => AddPoint(0, point);
    public void AddPoint(float x, float y) => AddPoint(0, new Vector2(x, y));
    public void AddPoint(float yt) => AddPoint(0, yt);

    public void SetYAxisRange(float minY, float maxY)
    {
        Format.ManualYAxisRange = new Vector2(minY, maxY);
        Format.UseManualYAxisRange = true;
    }

    public void SetAutoYAxisRange() => Format.UseManualYAxisRange = false;

    /// <summary>
    /// An invalid index yields a format whose Name is null, which callers have to expect.
    /// </summary>
    public SeriesFormatParams GetSeriesFormat(int seriesIndex)
        => IsValid(seriesIndex) ? SeriesList[seriesIndex].Format : new SeriesFormatParams(null!, default, GraphStyle.Line);

    public void SetSeriesFormat(int seriesIndex, SeriesFormatParams format)
    {
        if (IsValid(seriesIndex)) SeriesList[seriesIndex].Format = format;
    }

    public void SetSeriesName(int seriesIndex, string name)
    {
        if (IsValid(seriesIndex)) SeriesList[seriesIndex].Format = SeriesList[seriesIndex].Format with { Name = name };
    }

    public void SetSeriesStyle(int seriesIndex, GraphStyle style)
    {
        if (IsValid(seriesIndex)) SeriesList[seriesIndex].Format = SeriesList[seriesIndex].Format with { Style = style };
    }

    public void SetSeriesColor(int seriesIndex, Color32 color)
    {
        if (IsValid(seriesIndex)) SeriesList[seriesIndex].Format = SeriesList[seriesIndex].Format with { PrimaryColor = color };
    }

    public void SetSeriesSampleCallback(int seriesIndex, Func<float>? callback)
    {
        if (IsValid(seriesIndex)) SeriesList[seriesIndex].AutoSampleCallback = callback;
    }

    /// <summary>Graphs exist only as placed components.</summary>
    public static Graph? Create(string seriesName, int maxSamples = 500) => null;
    public static Graph? Create(string seriesName, Func<float>? sampleCallback, GraphStyle style = GraphStyle.Line, int maxSamples = 500) => null;
    public static Graph? Create(string seriesName, Func<float>? sampleCallback, Color32 color, GraphStyle style = GraphStyle.Line, int maxSamples = 500) => null;

    public static Texture2D CreatePixelTexture(Color32 color)
    {
        var t = new Texture2D(1, 1) { Name = "Graph pixel" };
        t.SetPixel32(0, 0, color);
        t.Apply();
        return t;
    }

    public static Material LineMaterial
    {
        get
        {
            if (s_LineMaterial.Exists()) return s_LineMaterial;
            var shader = Shader.Find(VertexColorShaderName);
            s_LineMaterial = new Material(shader!) { Name = "Graph lines" };
            s_LineMaterial.SetFloat("_SrcBlend", 5);
            s_LineMaterial.SetFloat("_DstBlend", 10);
            s_LineMaterial.SetFloat("_Cull", 0);
            return s_LineMaterial;
        }
    }

    public GuiStyle WindowStyle
    {
        get
        {
            // Built on first use because it copies the window style of the skin current at that
            // moment; a later skin change does not reach it.
            if (m_WindowStyle != null) return m_WindowStyle;
            var hover = CreatePixelTexture(new Color32(128, 128, 128, 128));
            m_WindowStyle = new GuiStyle(Gui.Skin.Window)
            {
                Name = "graph window",
                Normal = new GuiStyleState { Background = CreatePixelTexture(new Color32(128, 128, 128, 64)), TextColor = Color.White },
                Hover = new GuiStyleState { Background = hover, TextColor = Color.White },
                Active = new GuiStyleState { Background = hover, TextColor = Color.White },
                Focused = new GuiStyleState { Background = hover, TextColor = Color.White },
                OnNormal = new GuiStyleState { Background = hover, TextColor = Color.White },
            };
            return m_WindowStyle;
        }
    }

    protected override void OnStart()
    {
        // Fallback for a graph that no code initialised before its start: the object's name serves
        // as title and y label.
        if (!IsInitialized) Init(SceneObject.Name, "X", SceneObject.Name, 500);
    }

    protected override void OnLateUpdate()
    {
        // Count is read again at every step, so a callback that adds a series does not break the
        // loop as it would a foreach.
        for (int i = 0; i < SeriesList.Count; i++)
            if (SeriesList[i].AutoSampleCallback is { } sample) AddPoint(i, sample());
    }

    public void OnGui()
    {
        // Zero width means not placed yet. A GuiRect set beforehand with a width is kept and takes
        // no place in the stack.
        if (GuiRect.Width == 0f)
        {
            // On a screen 1080 high the graphs start at 0, 100 and so on to 1000; the twelfth
            // wraps to 1100 % 1080 = 20.
            GuiRect = new Rect(0f, s_NextWindowStartY, Screen.Width, 100f);
            // A screen with no height yet places at the top rather than wrapping by zero.
            s_NextWindowStartY = Screen.Height > 0 ? (s_NextWindowStartY + 100f) % Screen.Height : 0f;
        }
        Gui.Depth = Z;
        // The returned rectangle carries any dragging, so it must be stored or the window would
        // jump back.
        GuiRect = Gui.Window(WindowId, GuiRect, m_DrawWindow ??= DrawWindow, Format.Title, WindowStyle);
        // Despite its name this is the window's lower-left corner, 8 units in, because YFor
        // measures upward from GraphRect.Y.
        var topLeft = GuiUtility.GuiToScreenPoint(new Vector2(GuiRect.X + 8f, GuiRect.YMax - 8f));
        // TransformNormal applies the GUI scale without its translation, as a size needs. A window
        // 100 high leaves 74 for the plot: 8 below and 18 above for the title.
        var size = Vector2.TransformNormal(new Vector2(GuiRect.Width - 16f, GuiRect.Height - 26f), Gui.Matrix);
        GraphRect = new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    void DrawWindow(int id)
    {
        // Dragging comes first because it may consume the event, and the Used type tested next is
        // what marks this window as focused.
        Gui.DragWindow();
        if (GuiEvent.Current.Type == GuiEventType.Used) s_FocusedWindowId = id;
        if (GuiEvent.Current.Type == GuiEventType.Repaint) Render();
    }

    /// <summary>
    /// The floor of 6 pixels, plus 6 per bar series, keeps bars drawable and VisibleSamples from
    /// dividing by zero. A plot 1904 wide with 500 samples gives 3, raised to 6 without bars, so
    /// 317 points show.
    /// </summary>
    public int PixelsPerDataPoint => Math.Max((int)MathF.Floor(GraphRect.Width / Math.Max(1, MaxSamples)), BarSeriesCount * 6 + 6);

    public int VisibleSamples => (int)MathF.Floor(GraphRect.Width / PixelsPerDataPoint);

    public void Render()
    {
        int ppd = PixelsPerDataPoint;
        int visible = VisibleSamples;
        var range = CalcYRange(visible);
        // Widens the range, a manual one too, to include zero: 5 to 20 becomes 0 to 20, and -9 to
        // -3 becomes -9 to 0. Without points X becomes 0 and the zero line falls on the bottom
        // edge.
        if (range.X > 0f) range.X = 0f;
        else if (range.Y < 0f) range.Y = 0f;

        float z = Z;
        LineMaterial.SetPass(0);
        // The pixel matrix matches the units of GraphRect. A return added before PopMatrix would
        // leave it active for later drawing.
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        float zeroY = YFor(0f, range);
        GL.Begin(GL.Lines);
        GL.Color(Format.XAxis.LineColor);
        GL.Vertex3(GraphRect.X, zeroY, z);
        GL.Vertex3(GraphRect.XMax, zeroY, z);
        GL.Color(Format.YAxis.LineColor);
        GL.Vertex3(GraphRect.X, GraphRect.Y, z);
        GL.Vertex3(GraphRect.X, GraphRect.YMax, z);
        GL.End();

        // One share more than there are bar series leaves half a share free at both ends. Two bar
        // series in an 18-pixel step get shares of 6 and span 3 to 9 and 9 to 15.
        int barUnit = ppd / (BarSeriesCount + 1);
        int k = 0;
        foreach (var series in SeriesList)
        {
            Vector2 span = series.Format.Style == GraphStyle.Bar ? new Vector2((k + 0.5f) * barUnit, (k + 1.5f) * barUnit) : new Vector2(0f, ppd);
            // Counts bar series only, so a line series listed between them leaves no gap.
            if (series.Format.Style == GraphStyle.Bar) k++;
            RenderSeries(series, series.Format, visible, ppd, span, range, zeroY, z);
        }
        GL.PopMatrix();
    }

    float YFor(float value, Vector2 range)
    {
        // Equal bounds would divide by zero and map to the bottom instead. Values outside the
        // range are held at the plot's edge.
        float t = range.Y != range.X ? Math.Clamp((value - range.X) / (range.Y - range.X), 0f, 1f) : 0f;
        return GraphRect.Y + GraphRect.Height * t;
    }

    void RenderSeries(Series series, SeriesFormatParams format, int visibleSamples, int ppd, Vector2 xPointPixelRange, Vector2 range, float zeroY, float z)
    {
        var data = series.Data;
        int n = data.Count;
        // Leaving early also guarantees the line branch a point at start - 1.
        if (n == 0) return;
        int m = Math.Min(visibleSamples, n);
        // Aligns the plot to the right: with a right edge at 1000, a step of 6 and 50 points,
        // drawing starts at 700.
        float x0 = (int)GraphRect.XMax - ppd * m;
        if (format.Style == GraphStyle.Bar)
        {
            GL.Begin(GL.Quads);
            GL.Color(format.PrimaryColor);
            int first = Math.Max(0, n - visibleSamples);
            for (int i = first; i < n; i++)
            {
                float x = x0 + ppd * (i - first);
                float y = YFor(data[i].Y, range);
                // For a negative value y lies below zeroY and the corners run the other way round,
                // which still shows because the material does not cull.
                GL.Vertex3(x + xPointPixelRange.X, y, z);
                GL.Vertex3(x + xPointPixelRange.X, zeroY, z);
                GL.Vertex3(x + xPointPixelRange.Y, zeroY, z);
                GL.Vertex3(x + xPointPixelRange.Y, y, z);
            }
            GL.End();
        }
        else if (format.Style == GraphStyle.Line)
        {
            GL.Begin(GL.Lines);
            GL.Color(format.PrimaryColor);
            // Segment i joins points i - 1 and i, so it cannot start before 1. With 501 points and
            // 317 visible, start is 184 and the line sets out from point 183.
            int start = Math.Max(1, n - visibleSamples);
            float px = x0, py = YFor(data[start - 1].Y, range);
            for (int i = start; i < n; i++)
            {
                float x = px + ppd, y = YFor(data[i].Y, range);
                GL.Vertex3(px, py, z);
                GL.Vertex3(x, y, z);
                px = x;
                py = y;
            }
            GL.End();
        }
    }

    /// <summary>The fixed range, or the smallest and largest value among the visible tail of every series.</summary>
    public Vector2 CalcYRange(int maxSamples)
    {
        if (Format.UseManualYAxisRange) return Format.ManualYAxisRange;
        // Starts inverted so that the first value replaces both bounds and an empty series changes
        // neither.
        var range = new Vector2(float.MaxValue, -float.MaxValue);
        foreach (var s in SeriesList)
        {
            var r = CalcSeriesYRange(s, maxSamples);
            range = new Vector2(MathF.Min(range.X, r.X), MathF.Max(range.Y, r.Y));
        }
        return range;
    }

    static Vector2 CalcSeriesYRange(Series series, int maxSamples)
    {
        var range = new Vector2(float.MaxValue, -float.MaxValue);
        var data = series.Data;
        // Covers the same tail as the bars. A line may set out from one point older, which YFor
        // clamps if it lies outside the range.
        for (int i = Math.Max(0, data.Count - maxSamples); i < data.Count; i++)
            range = new Vector2(MathF.Min(range.X, data[i].Y), MathF.Max(range.Y, data[i].Y));
        return range;
    }
}
