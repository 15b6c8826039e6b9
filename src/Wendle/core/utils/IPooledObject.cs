namespace WendleUtils;

/// <summary>A component on a pooled copy: told its pool when the copy is made, and able to give the copy back.</summary>
public interface IPooledObject
{
    GameObjectPool GameObjectPool { set; }

    /// <summary>Gives the copy back to its pool.</summary>
    void Destroy();
}
