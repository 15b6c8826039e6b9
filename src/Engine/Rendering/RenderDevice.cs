namespace Engine;

/// <summary>
/// Does the drawing that cannot wait for the end of the frame: lists into render textures (cameras with a target,
/// blits, immediate drawing) and read-backs. Headless it is the software rasteriser; the window host puts its own in.
/// </summary>
internal abstract class RenderDevice
{
    /// <summary>Draws a list into its <see cref="DrawList.Target"/> (never null here), clearing first if the list says so.</summary>
    public abstract void Render(DrawList list);

    /// <summary>Copies a block of the render texture's pixels (origin bottom left, rows bottom to top) into <paramref name="destination"/>.</summary>
    public abstract void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<Color32> destination);

    /// <summary>Frees whatever this device keeps for a texture (its <see cref="Texture.m_DeviceData"/>).</summary>
    public virtual void Release(Texture texture) { }
}
