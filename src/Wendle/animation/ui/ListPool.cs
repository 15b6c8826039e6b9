namespace WendleUI;

/// <summary>One shared pool of lists per element type; a list comes back empty.</summary>
public static class ListPool<T>
{
    static readonly ObjectPool<List<T>> s_Pool = new(null, static list => list.Clear());

    public static List<T> Get() => s_Pool.Get();

    public static void Put(List<T> list) => s_Pool.Put(list);
}
