/*
 * Keeps the render textures it made in one list, lent out or free, and tells them apart by flags
 * on the texture itself. Get lends a free one whose width, height and depth all match, or makes
 * one; Return marks it free and stamps the frame; Age drops those left free too long.
 */
namespace Engine;

/// <summary>The pool behind <see cref="RenderTexture.GetTemporary"/>: free textures are reused by size, and destroyed after a few unused frames.</summary>
internal sealed class TemporaryRenderTextures
{
    public const int FramesKept = 10;

    readonly List<RenderTexture> m_All = new();

    public int Count => m_All.Count;

    public RenderTexture Get(int width, int height, int depth)
    {
        foreach (var rt in m_All)
        {
            if (rt.m_TemporaryInUse || rt.m_IsDestroyed || rt.Width != width || rt.Height != height || rt.Depth != depth) continue;
            rt.m_TemporaryInUse = true;
            return rt;
        }
        var made = new RenderTexture(width, height, depth) { Name = $"Temporary {width}x{height}", m_Temporary = true, m_TemporaryInUse = true };
        m_All.Add(made);
        return made;
    }

    public void Return(RenderTexture rt)
    {
        rt.m_TemporaryInUse = false;
        rt.m_TemporaryReleasedFrame = World.Current.FrameCount;
    }

    /// <summary>Once a frame: destroys free textures nobody asked for lately.</summary>
    public void Age(int frame)
    {
        // Runs backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = m_All.Count - 1; i >= 0; i--)
        {
            var rt = m_All[i];
            // A texture returned in frame 100 survives frame 110 (10 > 10 is false) and goes in
            // 111.
            if (rt.m_IsDestroyed) m_All.RemoveAt(i);
            else if (!rt.m_TemporaryInUse && frame - rt.m_TemporaryReleasedFrame > FramesKept)
            {
                m_All.RemoveAt(i);
                EngineObject.DestroyImmediate(rt);
            }
        }
    }

    public void Clear()
    {
        foreach (var rt in m_All) EngineObject.DestroyImmediate(rt);
        m_All.Clear();
    }
}
