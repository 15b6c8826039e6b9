using System.Numerics;
using Engine;

namespace WendleDebug;

/// <summary>Log types in the engine's value order; the names are used for styles and reports.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public partial class DevUI
{
    public delegate void DrawPage(DevUIPage page);
    public delegate void PostDrawPage(DevUIPage page);
    public delegate void DebugOnGUI();

    /// <summary>How much of a group's output becomes toasts.</summary>
    public enum ConsoleMessageLevel
    {
        None = 0,
        Exceptions = 1,
        Errors = 2,
        Warnings = 3,
        Messages = 4,
    }

    public enum DevUIState
    {
        Hidden = 0,
        Button = 1,
        Visible = 2,
        Minimized = 3,
    }

    public enum WindowLocation
    {
        Top,
        Bottom,
        Left,
        Right,
    }

    /// <summary>One captured line. The context is held weakly so a log line never keeps an object alive.</summary>
    public struct ConsoleMessage
    {
        WeakReference<EngineObject>? m_Context;

        public ConsoleMessage(LogType logType, string message, EngineObject? context, bool forceToast, float time)
        {
            Content = new GuiContent(message);
            LogType = logType;
            ForceToast = forceToast;
            m_Context = context.Exists() ? new WeakReference<EngineObject>(context) : null;
            Time = time;
        }

        public GuiContent Content { get; set; }

        public string Message
        {
            get => Content?.Text ?? "";
            set
            {
                Content ??= new GuiContent();
                Content.Text = value ?? "";
            }
        }

        public LogType LogType { get; set; }
        public bool ForceToast { get; set; }
        public float Time { get; set; }

        public readonly EngineObject? Context
            => m_Context != null && m_Context.TryGetTarget(out var o) && o.Exists() ? o : null;

        public readonly float Age => DevUIEngineSeams.Now - Time;
    }

    /// <summary>A named set of contexts whose lines share a toast level; name, level and order are stored.</summary>
    [SerializedData]
    public class ConsoleMessageGroup
    {
        public string m_Name = "";
        public ConsoleMessageLevel m_ToastLevel = ConsoleMessageLevel.None;
        public int m_Order;

        [NonSerialized]
        public List<WeakReference<EngineObject>> m_Contexts = new();

        public ConsoleMessageGroup() { }

        public ConsoleMessageGroup(string name, int order, ConsoleMessageLevel level = ConsoleMessageLevel.None)
        {
            m_Name = name;
            m_Order = order;
            m_ToastLevel = level;
        }

        public void AddContext(EngineObject context) => m_Contexts.Add(new WeakReference<EngineObject>(context));

        /// <summary>Prunes dead entries on the way; always walks the whole list.</summary>
        public bool IncludesContext(EngineObject? context)
        {
            bool found = false;
            for (int i = m_Contexts.Count - 1; i >= 0; i--)
            {
                if (!m_Contexts[i].TryGetTarget(out var o) || !o.Exists())
                {
                    m_Contexts.RemoveAt(i);
                    continue;
                }
                if (context != null && ReferenceEquals(o, context)) found = true;
            }
            return found;
        }
    }

    /// <summary>The stored form of the group list.</summary>
    [SerializedData]
    public class SerializableConsoleMessageGroups
    {
        public List<ConsoleMessageGroup> Groups = new();
    }
}

/// <summary>A page of the console window: a context object or a list of objects, and its draw callbacks.</summary>
public class DevUIPage
{
    public GuiContent MenuContent { get; set; } = new();
    public string Name => MenuContent.Text;
    public EngineObject? ContextObject { get; set; }
    public List<EngineObject>? ContextGroup { get; set; }
    public DevUI.DrawPage? OnPageDraw { get; set; }
    public DevUI.PostDrawPage? OnPostPageDraw { get; set; }
    public Vector2 Scroller { get; set; }
    public Rect LastRect { get; set; }

    public bool IsInvalid => OnPageDraw == null || (!ContextObject.Exists() && ContextGroup == null);
}

/// <summary>A debug GUI drawer listed on the "External" page; off until switched on there.</summary>
public class DebugOnGUIClient
{
    bool m_IsEnabled;

    public GuiContent ToggleContent { get; set; } = new();
    public string Name => ToggleContent.Text;
    public DevUI.DebugOnGUI? OnDebugGUI { get; set; }
    public EngineObject? ContextObject { get; set; }

    public event Action<DebugOnGUIClient>? OnEnabledDidChange;

    public bool IsEnabled
    {
        get => m_IsEnabled;
        set
        {
            if (value == m_IsEnabled) return;
            m_IsEnabled = value;
            OnEnabledDidChange?.Invoke(this);
        }
    }
}
