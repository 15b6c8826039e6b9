namespace WendleUtils;

/// <summary>A pool whose elements are components on its children.</summary>
public interface IComponentPool
{
    /// <summary>An element out of the pool was destroyed: the pool counts it no more.</summary>
    void Cleanup(IComponentPoolElement? element);

    IComponentPoolElement? Depool();

    void Repool(IComponentPoolElement? element);
}
