namespace Engine;

/// <summary>
/// Writing files where the disk may be full or read-only. A whole file goes to a temporary name and is renamed over
/// the old one; an append that fails is cut back to where it began. Either way what was there before stays whole.
/// Failing writers log their first failure only (<see cref="FirstFailure"/>), so a full disk is one line, not a flood.
/// </summary>
public static class FileWrites
{
    static readonly object s_Lock = new();
    static readonly HashSet<string> s_Failing = new(StringComparer.Ordinal);

    static FileWrites() => EngineHost.RegisterStaticReset(static () =>
    {
        lock (s_Lock) s_Failing.Clear();
    });

    /// <summary>The errors a full, read-only or vanished folder gives; every writer treats them as an expected outcome.</summary>
    public static bool IsExpected(Exception ex) => ex is IOException or UnauthorizedAccessException;

    /// <summary>The temporary name a file is written under before it replaces <paramref name="path"/>.</summary>
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> whole or not at all: the old file is kept until the new
    /// one is complete, and the temporary file is removed when it is not. Without <paramref name="overwrite"/> an existing
    /// file is an error. Folders are not created.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool overwrite = true)
    {
        var temp = TemporaryPath(path);
        try
        {
            // Unbuffered, so a full disk fails the write itself and not a flush hidden in the dispose.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                stream.Write(bytes);
            File.Move(temp, path, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Copies a file the same way: <paramref name="target"/> appears complete or not at all.</summary>
    public static void Copy(string source, string target, bool overwrite = false)
    {
        var temp = TemporaryPath(target);
        try
        {
            File.Copy(source, temp, overwrite: true);
            File.Move(temp, target, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Adds <paramref name="bytes"/> at the end of the file (made when missing); when that fails the file is cut back to its old length.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        long length = stream.Seek(0, SeekOrigin.End);
        try
        {
            stream.Write(bytes);
        }
        catch
        {
            try { stream.SetLength(length); }
            catch (IOException) { }
            throw;
        }
    }

    /// <summary>
    /// True the first time <paramref name="writer"/> fails since it last succeeded (<see cref="Succeeded"/>): the one
    /// time its failure is worth a log line.
    /// </summary>
    public static bool FirstFailure(string writer)
    {
        lock (s_Lock) return s_Failing.Add(writer);
    }

    /// <summary>The writer works again; a later failure is reported again.</summary>
    public static void Succeeded(string writer)
    {
        lock (s_Lock)
            if (s_Failing.Count > 0) s_Failing.Remove(writer);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (IsExpected(ex)) { }
    }
}
