namespace WendleUtils;

/// <summary>An element of a component pool, told when it leaves the pool and when it comes back.</summary>
public interface IComponentPoolElement
{
    void OnDepool(IComponentPool pool);

    void OnRepool(IComponentPool pool);
}
