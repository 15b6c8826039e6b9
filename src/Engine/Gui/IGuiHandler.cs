namespace Engine;

/// <summary>
/// A behaviour that draws immediate GUI. <see cref="OnGui"/> is called for every GUI event of a frame: a layout
/// event before each of the others, the input events of the frame, then the repaint. Read
/// <see cref="GuiEvent.Current"/> to tell which one is running.
/// </summary>
public interface IGuiHandler
{
    void OnGui();
}
