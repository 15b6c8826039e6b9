using Engine;

namespace Engine.Tests.Gui;

/// <summary>A GUI handler whose OnGui is a test's lambda; records the event types it was called with.</summary>
public sealed class GuiProbe : Behaviour, IGuiHandler
{
    public Action? Draw;
    public readonly List<GuiEventType> Events = new();

    public void OnGui()
    {
        Events.Add(GuiEvent.Current.RawType);
        Draw?.Invoke();
    }

    public static GuiProbe Make(string name, Action draw)
    {
        var probe = new SceneObject(name).AddComponent<GuiProbe>();
        probe.Draw = draw;
        return probe;
    }
}
