using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Arrays of plain values (vertices, indices) as little-endian bytes, for assets that store large arrays
/// compactly (stored as base64). Every value type here is made of 32-bit words, or of bytes when
/// <c>wordSize</c> is 1.
/// </summary>
internal static class PackedValues
{
    public static byte[] Pack<T>(ReadOnlySpan<T> values, int wordSize = 4) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values).ToArray();
        if (!BitConverter.IsLittleEndian && wordSize == 4) SwapWords(bytes);
        return bytes;
    }

    /// <summary>The values, or null when the byte count is not a whole number of them.</summary>
    public static T[]? Unpack<T>(byte[] bytes, int wordSize = 4) where T : unmanaged
    {
        int size = Marshal.SizeOf<T>();
        if (bytes.Length % size != 0) return null;
        var values = new T[bytes.Length / size];
        var target = MemoryMarshal.AsBytes(values.AsSpan());
        bytes.CopyTo(target);
        if (!BitConverter.IsLittleEndian && wordSize == 4)
            for (int i = 0; i + 4 <= target.Length; i += 4)
                BinaryPrimitives.WriteUInt32LittleEndian(target[i..], MemoryMarshal.Read<uint>(target[i..]));
        return values;
    }

    static void SwapWords(byte[] bytes)
    {
        for (int i = 0; i + 4 <= bytes.Length; i += 4)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i), BitConverter.ToUInt32(bytes, i));
    }
}
