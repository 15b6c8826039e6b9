namespace Engine;

/// <summary>A system that draws without renderers of its own (the canvas UI) into each camera's list, before the list is sorted.</summary>
internal interface IDrawContributor
{
    void AddCameraItems(Camera camera, DrawList list);
}
