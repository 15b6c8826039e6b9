/*
 * Captures log lines in two stages: any thread may append a record to a locked pending queue, and
 * DrainPending later moves the records into the history and, when IsToastable agrees, into the
 * toast list. OnCreate installs the handler, adds the built-in pages and then loads the saved
 * groups; OnDestroy puts the previous handler back. Groups decide by context and level which lines
 * toast, and Preferences keeps them between runs. Styles and group popups are made on demand by
 * property getters, so code that needs them should read the properties and not the fields behind
 * them.
 */
using System.Globalization;
using Engine;
using WendleLayout;
using WendleTouch;

namespace WendleDebug;

/// <summary>
/// The developer console, present in every build: the engine's log handler (any thread), the captured history,
/// the message groups other libraries register, and the pages and debug clients the window shows.
/// Every message is passed on to the handler that was installed before the console.
/// </summary>
public partial class DevUI : Behaviour, ISingleTouchObserver, ILogHandler, IGuiHandler
{
    public const string PrefKeyConsoleMessageGroups = "DevUI.ConsoleMessageGroups";
    public const string AppInfoBugReportKey = "appInfo";
    public const string ObjectName = "DevUI";
    public const string SkinResourceName = "DevUISkin";

    static DevUI? s_Current;

    /// <summary>
    /// Drops the static reference when the engine runs its registered resets, so the next read of
    /// Instance makes a new console instead of finding the old one.
    /// </summary>
    static DevUI() => EngineHost.RegisterStaticReset(static () => s_Current = null);

    [Serialized] GuiSkin? m_skin;
    /// <summary>
    /// Caps the pending queue and the history separately. A negative value counts as 0 in both
    /// places, which keeps no lines.
    /// </summary>
    [Serialized] int m_maxConsoleMessages = 500;

    ILogHandler? m_PreviousHandler;

    /// <summary>Written by the log handler from any thread; guarded by its own lock.</summary>
    readonly Queue<ConsoleMessage> m_LogHandlerMessages = new();
    /// <summary>
    /// Filled by DrainPending and cut by TrimConsoleMessages, both without a lock of its own, so it
    /// belongs to the main thread. Other threads go through the pending queue.
    /// </summary>
    Queue<ConsoleMessage> m_ConsoleMessages = new();
    List<ConsoleMessage>? m_ToastMessages;
    List<ConsoleMessageGroup>? m_ConsoleMessageGroups;

    /// <summary>
    /// A reference that fails the Exists check reads as null here, so callers need just one null
    /// test. Unlike Instance, this getter makes nothing.
    /// </summary>
    public static DevUI? Current => s_Current.Exists() ? s_Current : null;

    /// <summary>The live console, made on first read (on an object "DevUI" kept across scenes). No quit guard.</summary>
    public static DevUI Instance
    {
        get
        {
            if (!s_Current.Exists())
            {
                var obj = new SceneObject(ObjectName);
                var created = obj.AddComponent<DevUI>();
                obj.KeepAcrossScenes();
                // OnCreate sets the same field; setting it here as well means the return below
                // does not depend on when the engine runs OnCreate.
                s_Current = created;
            }
            return s_Current;
        }
    }

    /// <summary>
    /// Reading Instance is what builds the console and hooks the log. Lines logged before that
    /// first read reach only the earlier handler and are missing from the history.
    /// </summary>
    [RunOnLoad(LoadTime.AfterFirstScene)]
    static void CreateDevUI() => _ = Instance;

    /// <summary>The console's skin, read when it is first drawn with (or asked for); a skin set later changes no made style.</summary>
    public GuiSkin? Skin
    {
        get
        {
            MakeStyles();
            return m_skin;
        }
        set
        {
            // Makes the styles from the current skin before it is replaced. Without this call, a
            // skin set before the first draw would be the one the styles are made from.
            MakeStyles();
            m_skin = value;
        }
    }

    public int MaxConsoleMessages
    {
        get => m_maxConsoleMessages;
        set => m_maxConsoleMessages = value;
    }

    public ILogHandler? PreviousLogHandler => m_PreviousHandler;

    /// <summary>
    /// Hands out the live queue, not a copy. Code that reads it must lock this same object, because
    /// logging threads lock it to add and drop records.
    /// </summary>
    public Queue<ConsoleMessage> LogHandlerMessages => m_LogHandlerMessages;
    public Queue<ConsoleMessage> ConsoleMessages => m_ConsoleMessages;
    /// <summary>
    /// A snapshot, oldest line first, that can be walked while the history itself is being drained
    /// into or trimmed.
    /// </summary>
    public ConsoleMessage[] ConsoleMessagesCopy => m_ConsoleMessages.ToArray();
    public List<ConsoleMessage> ToastMessages => m_ToastMessages ??= new List<ConsoleMessage>();
    public List<ConsoleMessageGroup> ConsoleMessageGroups => m_ConsoleMessageGroups ??= new List<ConsoleMessageGroup>();
    public Dictionary<string, Popup> ToastGroupPopups
    {
        get
        {
            MakeGroupPopups();
            return m_ToastGroupPopups;
        }
    }

    readonly Dictionary<string, Popup> m_ToastGroupPopups = new();
    // Each group's popup is made with the skin's button, so only when first asked for; it starts at the level the
    // group had when it was added.
    readonly List<(ConsoleMessageGroup Group, ConsoleMessageLevel Level)> m_GroupPopupsToMake = new();
    public List<DevUIPage> Pages { get; private set; } = new();
    /// <summary>
    /// Equals the number of pages OnCreate adds, so 3: indexes 0 to 2 are the built-in pages and
    /// later additions start at 3.
    /// </summary>
    public int FirstRemovablePageIndex { get; private set; }
    public List<DebugOnGUIClient> Clients { get; private set; } = new();
    public GuiStyle[] ConsoleMessageStyles
    {
        get
        {
            MakeStyles();
            return m_ConsoleMessageStyles;
        }
    }

    /// <summary>
    /// The slot number is the numeric LogType value. The slots are empty until MakeStyles runs,
    /// which is why outside code gets them through ConsoleMessageStyles.
    /// </summary>
    readonly GuiStyle[] m_ConsoleMessageStyles = new GuiStyle[5];
    bool m_StylesMade;
    public bool ConsoleAutoScroll { get; set; } = true;
    public string CloudBuildInfo { get; set; } = "";
    public Transform? DebugCameraTarget { get; set; }

    // ---- life ----

    protected override void OnCreate()
    {
        // The old handler must be read before it is replaced. In the other order this field would
        // hold the console itself, and Forward would pass nothing on.
        m_PreviousHandler = Log.Handler;
        Log.Handler = this;
        s_Current = this;

        Pages = new List<DevUIPage>();
        Clients = new List<DebugOnGUIClient>();
        m_ConsoleMessages = new Queue<ConsoleMessage>();
        ConsoleAutoScroll = true;

        // The built-in pages are added silently, so no "Added Page" lines are logged while the
        // console is still being set up.
        AddPage(new DevUIPage { MenuContent = new GuiContent("Settings"), ContextObject = this, OnPageDraw = DrawDevUISettingsPage, OnPostPageDraw = DrawDevUISettingsPagePost }, true);
        AddPage(new DevUIPage { MenuContent = new GuiContent("External"), ContextObject = this, OnPageDraw = DrawDevUIClientsPage }, true);
        AddPage(new DevUIPage { MenuContent = new GuiContent("Console"), ContextObject = this, OnPageDraw = DrawDevUIConsolePage }, true);
        FirstRemovablePageIndex = Pages.Count;

        RequiredButtonDownTime = FirstRequiredButtonDownTime;

        // Loading has to come before the two registrations below. Registering a new group saves
        // the whole list, so doing it first would overwrite the stored levels; after loading, a
        // stored group is found by name and keeps its level.
        LoadConsoleMessageGroups();
        // The lowest possible order sorts this group to the front, where IsToastable uses it for
        // lines that no other group claims. "DevUI" follows with the next higher order.
        AddConsoleMessageGroup("Ungrouped", null, int.MinValue);
        AddConsoleMessageGroup("DevUI", this, int.MinValue + 1);
    }

    // Reading the skin is most of what making the console costs, and a hidden console draws nothing with it.
    void MakeStyles()
    {
        if (m_StylesMade) return;
        // Set before the work starts, so a getter that calls MakeStyles again while the styles are
        // being made returns at once instead of recursing.
        m_StylesMade = true;
        // A skin assigned in the scene wins, then the built-in resource, and the skin drawn in
        // code is the last resort.
        if (!m_skin.Exists()) m_skin = BuiltInResources.Load<GuiSkin>(SkinResourceName) ?? DevUISkin.Create();
        MakeButtonStyles();
        for (int i = 0; i < m_ConsoleMessageStyles.Length; i++)
        {
            // The enum value formats as its name, so LogType.Error looks for "ConsoleError", the
            // naming DevUISkin uses. A skin without that style falls back to its label.
            var style = m_skin.FindStyle(string.Format(CultureInfo.InvariantCulture, "Console{0}", (LogType)i)) ?? m_skin.Label;
            // Logged text is shown as it is: a line can never restyle the others.
            style.RichText = false;
            m_ConsoleMessageStyles[i] = style;
        }
    }

    protected override void OnStart()
    {
        SceneObject.AddComponent<MemoryStatsWindow>();
        SceneObject.AddComponent<FrameRateStatsWindow>();
        InitializeCloudBuildInfo();
        if (ScreenUtility.IsPhone) IsFullScreen = true;
        m_Reporter = BugReporter.Instance;
        // Removing before adding keeps the subscription single; removing a handler that is not
        // subscribed does nothing. A double subscription would call the section builder twice for
        // one report.
        m_Reporter.OnCreateBugReport -= OnCreateBugReport;
        m_Reporter.OnCreateBugReport += OnCreateBugReport;
    }

    BugReporter? m_Reporter;

    /// <summary>The console's report section: product, time, build, device and the whole history.</summary>
    public void OnCreateBugReport(BugReport bugReport) => bugReport.Add(AppInfoBugReportKey, Json.DevUI.Create(this));

    public static string GetSystemInfoDump() => Json.SystemInfo.Default.GetFields();

    protected override void OnDestroy()
    {
        // Only the current console restores the handler, and only while it is still the installed
        // one. A handler that someone installed on top later is left in place.
        if (s_Current == this)
        {
            s_Current = null;
            if (m_PreviousHandler != null && Log.Handler == this) Log.Handler = m_PreviousHandler;
        }
        // The reporter is fetched in OnStart, so it is still null if the console is destroyed
        // before starting.
        if (m_Reporter.Exists()) m_Reporter.OnCreateBugReport -= OnCreateBugReport;
    }

    /// <summary>
    /// Touches are observed only between enable and disable; OnDisable must remove what is added
    /// here.
    /// </summary>
    protected override void OnEnable() => TouchDispatcher.Instance?.Add(this, TouchPriority, true);

    protected override void OnDisable()
    {
        TouchDispatcher.Existing?.Remove(this);
        HideBlocker();
    }

    public const int TouchPriority = 10000;

    // ---- log capture ----

    void ILogHandler.Handle(in LogMessage message)
    {
        // With an exception object the record holds its full text, including the stack. An
        // exception-level message without one takes the other branch and is recorded by its text,
        // through the default arm of the switch.
        if (message.Level == LogLevel.Exception && message.Exception != null)
        {
            Record(LogType.Exception, message.Exception.ToString(), message.Context);
        }
        else
        {
            var type = message.Level switch
            {
                LogLevel.Info => LogType.Log,
                LogLevel.Warning => LogType.Warning,
                LogLevel.Error => LogType.Error,
                _ => LogType.Exception,
            };
            Record(type, (message.Text ?? "").Trim(), message.Context);
        }
        // Passes on the message as it arrived, not the trimmed text. Recording comes first, so the
        // console has the line even if the previous handler fails.
        Forward(message);
    }

    void Record(LogType type, string text, EngineObject? context) => AddToConsole(type, text, context, false);

    void Forward(in LogMessage message)
    {
        var previous = m_PreviousHandler;
        // A console that is its own previous handler would call itself without end, hence the
        // second test.
        if (previous == null || ReferenceEquals(previous, this)) return;
        // A failure here must not escape into the code that logged, and it goes to standard error
        // because Log would lead straight back into this handler.
        try { previous.Handle(message); }
        catch (Exception ex) { Console.Error.WriteLine($"Log handler failed: {ex.Message}"); }
    }

    /// <summary>Formats, records and passes the line on to the previous handler.</summary>
    public virtual void LogFormat(LogType logType, EngineObject? context, string format, params object?[]? args)
    {
        // Works without going through Log.Handler: the line is recorded here directly and then
        // forwarded, so it appears once in the console. The record is trimmed while the forwarded
        // text is not.
        string text = FormatSafely(format, args);
        AddToConsole(logType, text.Trim(), context, false);
        // This method's own frame is left out of the trace.
        Forward(LogMessage.Now(ToLevel(logType), text, context.Exists() ? context : null, skipFrames: 1));
    }

    /// <summary>Records the exception's full text with its stack, then passes it on.</summary>
    public virtual void LogException(Exception exception, EngineObject? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        AddToConsole(LogType.Exception, exception.ToString(), context, false);
        // The forwarded message splits what the record keeps as one text: type and message go into
        // the text, the stack into its own argument. An exception that was never thrown has no
        // stack and sends an empty one.
        Forward(new LogMessage(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", context.Exists() ? context : null, exception, DateTime.UtcNow, Environment.CurrentManagedThreadId));
    }

    /// <summary>Logs JSON as the single argument of the format: its braces cannot be taken for placeholders downstream.</summary>
    public void LogJson(LogType logType, EngineObject? context, string format, string json)
        => LogFormat(logType, context, format, EscapeJson(json));

    /// <summary>
    /// Opens up empty objects, then doubles each brace: {"a":{}} becomes {"a":{ }} and then
    /// {{"a":{{ }}}}. LogFormat inserts this as an argument, which string.Format does not parse, so
    /// the record shows the doubled braces. Null gives an empty string.
    /// </summary>
    public static string EscapeJson(string json)
        => (json ?? "").Replace("{}", "{ }", StringComparison.Ordinal).Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);

    static string FormatSafely(string format, object?[]? args)
    {
        format ??= "";
        // Without arguments the text is not treated as a format at all, so a plain line such as
        // "state {x}" keeps its braces. With arguments, a malformed format is returned unformatted
        // rather than making a log call throw.
        if (args == null || args.Length == 0) return format;
        try { return string.Format(CultureInfo.CurrentCulture, format, args); }
        catch (FormatException) { return format; }
    }

    /// <summary>
    /// LogType.Assert has no arm of its own and is forwarded as an error, though the console still
    /// records it as an assert.
    /// </summary>
    static LogLevel ToLevel(LogType type) => type switch
    {
        LogType.Log => LogLevel.Info,
        LogType.Warning => LogLevel.Warning,
        LogType.Exception => LogLevel.Exception,
        _ => LogLevel.Error,
    };

    /// <summary>Queues a record under the pending queue's lock, dropping the oldest above the cap.</summary>
    public void AddToConsole(LogType logLevel, string message, EngineObject? context, bool forceToast)
    {
        // Built outside the lock, which keeps the time other logging threads wait short. The time
        // comes from a reading that works on any thread.
        var record = new ConsoleMessage(logLevel, message, context, forceToast, DevUIEngineSeams.Now);
        lock (m_LogHandlerMessages)
        {
            m_LogHandlerMessages.Enqueue(record);
            // With a cap of 500, the 501st pending record pushes out the oldest. A cap of 0 drops
            // the new record at once.
            int cap = Math.Max(0, m_maxConsoleMessages);
            while (m_LogHandlerMessages.Count > cap) m_LogHandlerMessages.Dequeue();
        }
    }

    /// <summary>Moves pending records into the history (and toasts). Main thread, layout pass.</summary>
    internal void DrainPending()
    {
        // Holds the lock for the whole move, so records keep their order and logging threads wait
        // until the queue is empty. The toast decision is made now, with the group levels of this
        // moment and not those at the time of logging.
        lock (m_LogHandlerMessages)
        {
            while (m_LogHandlerMessages.Count > 0)
            {
                var m = m_LogHandlerMessages.Dequeue();
                m_ConsoleMessages.Enqueue(m);
                if (m.ForceToast || IsToastable(m)) ToastMessages.Add(m);
            }
        }
    }

    /// <summary>
    /// Separate from draining, which does not limit the history: 500 old lines plus 500 pending
    /// ones make 1000 until this cuts them back to the newest 500.
    /// </summary>
    internal void TrimConsoleMessages()
    {
        int cap = Math.Max(0, m_maxConsoleMessages);
        while (m_ConsoleMessages.Count > cap) m_ConsoleMessages.Dequeue();
    }

    /// <summary>
    /// Asserts and exceptions share one level, so a group cannot toast one without the other.
    /// </summary>
    public static ConsoleMessageLevel ConvertLogType(LogType logType) => logType switch
    {
        LogType.Error => ConsoleMessageLevel.Errors,
        LogType.Assert => ConsoleMessageLevel.Exceptions,
        LogType.Warning => ConsoleMessageLevel.Warnings,
        LogType.Log => ConsoleMessageLevel.Messages,
        LogType.Exception => ConsoleMessageLevel.Exceptions,
        _ => ConsoleMessageLevel.None,
    };

    /// <summary>A group holding the context decides (any admitting group wins); otherwise the first group does.</summary>
    public bool IsToastable(ConsoleMessage message)
    {
        var groups = ConsoleMessageGroups;
        if (groups.Count == 0) return false;
        var level = ConvertLogType(message.LogType);
        var context = message.Context;
        if (context != null)
        {
            bool matched = false;
            // Starts at 1 because the first group holds no contexts. If one group holding the
            // context is set to None and another to Messages, a plain log line still toasts
            // through the second.
            for (int i = 1; i < groups.Count; i++)
            {
                if (!groups[i].IncludesContext(context)) continue;
                if (groups[i].m_ToastLevel >= level) return true;
                matched = true;
            }
            // Groups that hold the context but all refuse the line settle the matter; the first
            // group is not asked, so muting a group cannot be undone by the ungrouped level.
            if (matched) return false;
        }
        return groups[0].m_ToastLevel >= level;
    }

    // ---- groups ----

    /// <summary>Registers the group with a new child object as its context; log with the returned object.</summary>
    public EngineObject AddConsoleMessageGroup(string name, int order)
    {
        var context = new SceneObject(string.Format(CultureInfo.InvariantCulture, "AutoGroupContext-{0}", name));
        context.Transform.SetParent(Transform, false);
        AddConsoleMessageGroup(name, context, order);
        return context;
    }

    /// <summary>
    /// Finds the group by name or creates it, then attaches the context. The order counts only for
    /// a new group; an existing one keeps its order and level, so several objects can register
    /// under one name.
    /// </summary>
    public void AddConsoleMessageGroup(string name, EngineObject? context, int order)
    {
        ArgumentNullException.ThrowIfNull(name);
        var groups = ConsoleMessageGroups;
        var group = groups.Find(g => g.m_Name == name);
        if (group == null)
        {
            group = new ConsoleMessageGroup(name, order);
            AddGroup(group);
            SaveConsoleMessageGroups();
        }
        // The first group judges lines of no group; it never holds contexts.
        if (context.Exists() && groups.Count > 0 && groups[0].m_Name != name) group.AddContext(context);
    }

    void AddGroup(ConsoleMessageGroup group)
    {
        var groups = ConsoleMessageGroups;
        // The name is the key of a group, also for its popup and its saved level, so a second
        // group of the same name is ignored and the first stays.
        if (groups.Exists(g => g.m_Name == group.m_Name)) return;
        groups.Add(group);
        groups.Sort(static (a, b) =>
        {
            int c = a.m_Order.CompareTo(b.m_Order);
            return c != 0 ? c : string.Compare(a.m_Name, b.m_Name, StringComparison.CurrentCulture);
        });
        // Only queued here, since making the popup needs the button style and would force the skin
        // to load during OnCreate.
        m_GroupPopupsToMake.Add((group, group.m_ToastLevel));
    }

    void MakeGroupPopups()
    {
        if (m_GroupPopupsToMake.Count == 0) return;
        foreach (var (group, level) in m_GroupPopupsToMake)
        {
            var popup = Popup.Create<ConsoleMessageLevel>(new Rect(0f, 0f, 100f, ButtonStyle.FixedHeight), new GuiContent(), null, null, PopupListStyle);
            popup.ButtonStyle = ButtonStyle;
            // Uses the level's numeric value as the popup index, and the callback casts it back,
            // so the popup's entries must stand in the order of the enum values.
            popup.SelectedIndex = (int)level;
            // Attached after the starting index is set, so that assignment cannot trigger a save.
            // A later choice changes the same group object that IsToastable reads, and therefore
            // affects the next drain.
            popup.OnSelectionDidChange = (_, now) =>
            {
                group.m_ToastLevel = (ConsoleMessageLevel)now;
                SaveConsoleMessageGroups();
            };
            m_ToastGroupPopups[group.m_Name] = popup;
        }
        m_GroupPopupsToMake.Clear();
    }

    public void SaveConsoleMessageGroups()
    {
        var data = new SerializableConsoleMessageGroups { Groups = ConsoleMessageGroups };
        Preferences.SetString(PrefKeyConsoleMessageGroups, JsonUtility.ToJson(data));
        Preferences.Save();
    }

    public void LoadConsoleMessageGroups()
    {
        m_ConsoleMessageGroups ??= new List<ConsoleMessageGroup>();
        if (!Preferences.HasKey(PrefKeyConsoleMessageGroups)) return;
        SerializableConsoleMessageGroups? stored;
        try
        {
            stored = JsonUtility.FromJson<SerializableConsoleMessageGroups>(Preferences.GetString(PrefKeyConsoleMessageGroups));
        }
        catch (ArgumentException ex)
        {
            // The console is already the installed handler when OnCreate gets here, so this
            // warning lands in its own history. The group list stays as it was, and the next save
            // replaces the unreadable data.
            Log.Warning($"DevUI: the saved console message groups could not be read and are ignored: {ex.Message}", this);
            return;
        }
        if (stored?.Groups == null) return;
        foreach (var g in stored.Groups)
        {
            // Stored data may be edited by hand: nameless entries are skipped, unknown levels read as none.
            if (g == null || string.IsNullOrEmpty(g.m_Name)) continue;
            if (g.m_ToastLevel < ConsoleMessageLevel.None || g.m_ToastLevel > ConsoleMessageLevel.Messages) g.m_ToastLevel = ConsoleMessageLevel.None;
            // Contexts are weak references to live objects, so a loaded group may come without a
            // list; objects join again when they register under its name.
            g.m_Contexts ??= new List<WeakReference<EngineObject>>();
            AddGroup(g);
        }
    }

    /// <summary>
    /// Removes only the stored copy. The live groups keep their levels, and the next save writes
    /// them back.
    /// </summary>
    public void EraseConsoleMessageGroups()
    {
        Preferences.DeleteKey(PrefKeyConsoleMessageGroups);
        Preferences.Save();
    }

    // ---- pages and clients ----

    public static DevUIPage? AddPage(string pageName, EngineObject? context, DrawPage? onDrawPage, PostDrawPage? onPostDrawPage = null, bool silent = false, bool availableInRelease = true)
    {
        // Uses Current, so adding a page never creates a console. Callers must expect null when
        // none is alive or availableInRelease is false; AddGroupPage and AddDebugOnGUI follow the
        // same rule.
        var console = Current;
        if (console == null || !availableInRelease) return null;
        var page = new DevUIPage { MenuContent = new GuiContent(pageName), ContextObject = context, OnPageDraw = onDrawPage, OnPostPageDraw = onPostDrawPage };
        console.AddPage(page, silent);
        return page;
    }

    public static DevUIPage? AddGroupPage(string pageName, List<EngineObject>? contexts, DrawPage? onDrawPage, PostDrawPage? onPostDrawPage = null, bool silent = false, bool availableInRelease = true)
    {
        var console = Current;
        if (console == null || !availableInRelease) return null;
        var page = new DevUIPage { MenuContent = new GuiContent(pageName), ContextGroup = contexts, OnPageDraw = onDrawPage, OnPostPageDraw = onPostDrawPage };
        console.AddPage(page, silent);
        return page;
    }

    public void AddPage(DevUIPage page, bool silent)
    {
        ArgumentNullException.ThrowIfNull(page);
        Pages.Add(page);
        // Runs on each addition, silent or not, so the selector matches the Pages list.
        RebuildPageSelector();
        if (silent) return;
        // The object is logged as context so that its group decides whether the notice toasts. A
        // group page uses its first item, or null when empty; a page with neither object nor group
        // logs nothing.
        if (page.ContextObject.Exists())
            LogFormat(LogType.Log, page.ContextObject, "DevUI: Added Page: {0}", page.Name);
        else if (page.ContextGroup != null)
            LogFormat(LogType.Log, page.ContextGroup.Count > 0 ? page.ContextGroup[0] : null, "DevUI: Added Group Page: {0} ({1} items)", page.Name, page.ContextGroup.Count);
    }

    public static DebugOnGUIClient? AddDebugOnGUI(string name, EngineObject? context, DebugOnGUI? onDebugGUI, bool silent = false, bool availableInRelease = true)
    {
        var console = Current;
        if (console == null || !availableInRelease) return null;
        var client = new DebugOnGUIClient { ToggleContent = new GuiContent(name), ContextObject = context, OnDebugGUI = onDebugGUI };
        console.AddDebugClient(client, silent);
        return client;
    }

    public void AddDebugClient(DebugOnGUIClient client, bool silent)
    {
        ArgumentNullException.ThrowIfNull(client);
        Clients.Add(client);
        if (!silent) LogFormat(LogType.Log, client.ContextObject, "DevUI: Added Client: {0}", client.Name);
    }

    // ---- other calls ----

    public static void LookAt(Transform? targetTransform)
    {
        // Only stores the target; null clears it, and without a live console the call has no
        // effect.
        var console = Current;
        if (console != null) console.DebugCameraTarget = targetTransform;
    }

    public static float GetScreenScale() => ScreenUtility.PointsToPixelsRatio;
}
