using System.Diagnostics;

namespace Engine;

/// <summary>What one kind of asset holds: how many are alive and their data's bytes.</summary>
public readonly record struct AssetMemory(int Count, long Bytes);

/// <summary>One live asset in a memory listing.</summary>
public readonly record struct AssetMemoryEntry(string Kind, string Name, long Bytes);

/// <summary>
/// Memory figures for a memory window: the managed heap, the process, and the textures, meshes and audio clips alive
/// now with the bytes of their data. Assets are followed weakly, so one nothing refers to any more drops out.
/// </summary>
public static class MemoryStats
{
    static readonly object s_Lock = new();
    static readonly List<WeakReference<EngineObject>> s_Tracked = new();
    static int s_SinceCompact;

    internal static void Track(EngineObject asset)
    {
        lock (s_Lock)
        {
            s_Tracked.Add(new WeakReference<EngineObject>(asset));
            if (++s_SinceCompact >= 1024) Compact();
        }
    }

    static void Compact()
    {
        s_SinceCompact = 0;
        s_Tracked.RemoveAll(static w => !w.TryGetTarget(out var o) || o.m_IsDestroyed);
    }

    /// <summary>Bytes of the managed objects alive (as of the last collection, plus what was allocated since).</summary>
    public static long ManagedUsedBytes => GC.GetTotalMemory(false);

    /// <summary>Bytes the managed heap holds from the system, used or not.</summary>
    public static long ManagedHeapBytes
    {
        get
        {
            var info = GC.GetGCMemoryInfo();
            return Math.Max(info.HeapSizeBytes + info.FragmentedBytes, ManagedUsedBytes);
        }
    }

    /// <summary>Bytes the process has allocated in all (its private memory).</summary>
    public static long ProcessReservedBytes
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return self.PrivateMemorySize64;
        }
    }

    public static AssetMemory Textures => Sum("Texture");
    public static AssetMemory Meshes => Sum("Mesh");
    public static AssetMemory AudioClips => Sum("AudioClip");

    /// <summary>Bytes of all live asset data: textures, meshes and audio clips.</summary>
    public static long AssetBytes => Textures.Bytes + Meshes.Bytes + AudioClips.Bytes;

    /// <summary>Every live tracked asset, largest first.</summary>
    public static List<AssetMemoryEntry> Listing()
    {
        var list = new List<AssetMemoryEntry>();
        lock (s_Lock)
        {
            Compact();
            foreach (var w in s_Tracked)
                if (w.TryGetTarget(out var o) && !o.m_IsDestroyed) list.Add(new AssetMemoryEntry(KindOf(o), o.Name, BytesOf(o)));
        }
        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    static AssetMemory Sum(string kind)
    {
        int count = 0;
        long bytes = 0;
        lock (s_Lock)
        {
            Compact();
            foreach (var w in s_Tracked)
            {
                if (!w.TryGetTarget(out var o) || o.m_IsDestroyed || KindOf(o) != kind) continue;
                count++;
                bytes += BytesOf(o);
            }
        }
        return new AssetMemory(count, bytes);
    }

    static string KindOf(EngineObject o) => o switch
    {
        Texture => "Texture",
        Mesh => "Mesh",
        AudioClip => "AudioClip",
        _ => o.GetType().Name,
    };

    static long BytesOf(EngineObject o) => o switch
    {
        Texture t => (long)t.Width * t.Height * 4,
        Mesh m => m.DataBytes,
        AudioClip c => (long)c.Samples * c.Channels * sizeof(float),
        _ => 0,
    };
}
