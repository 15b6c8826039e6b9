using Engine;

namespace WendleCore.EventSystems;

/// <summary>Makes sure the canvas toolkit's input event system exists from the start, so canvas buttons get touches.</summary>
public static class EventSystemProvider
{
    public const string TemplateName = "EventSystem";

    static EventSystem? s_EventSystem;

    static EventSystemProvider() => EngineHost.RegisterStaticReset(static () => s_EventSystem = null);

    /// <summary>The held event system; made from the "EventSystem" template, else a plain one, and kept across scenes.</summary>
    public static EventSystem EventSystem
    {
        get
        {
            if (!s_EventSystem.Exists())
            {
                var template = BuiltInResources.Load<ObjectTemplate>(TemplateName);
                if (template != null)
                {
                    var copy = EngineObject.Instantiate(template);
                    copy.Name = template.Name;
                    s_EventSystem = copy.GetComponentInChildren<EventSystem>(true);
                    if (s_EventSystem == null) EngineObject.Destroy(copy);
                    BuiltInResources.Unload(template);
                }
                if (!s_EventSystem.Exists())
                {
                    var obj = new SceneObject(TemplateName);
                    obj.AddComponent<PointerInputModule>();
                    s_EventSystem = obj.AddComponent<EventSystem>();
                }
            }
            var root = s_EventSystem!.Transform.Root;
            if (root.Parent == null) root.SceneObject.KeepAcrossScenes();
            return s_EventSystem;
        }
    }

    [RunOnLoad(LoadTime.BeforeFirstScene)]
    public static void InitializeOnLoad() => _ = EventSystem;
}
