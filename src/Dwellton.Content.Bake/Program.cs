using System.Reflection;
using System.Runtime.Loader;

// Usage: Dwellton.Content.Bake <content assembly> <output folder> <state file> <dependency folder>...
// Loads the content assembly (fresh from the compiler) with its dependencies from the given folders and
// calls its bake entry point. Exit code 0 when the bake succeeded.
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: Dwellton.Content.Bake <content assembly> <output folder> <state file> <dependency folder>...");
    return 2;
}

var contentAssembly = Path.GetFullPath(args[0]);
var folders = args[3..].Select(Path.GetFullPath).Prepend(Path.GetDirectoryName(contentAssembly)!).Distinct().ToArray();

AssemblyLoadContext.Default.Resolving += (context, name) =>
{
    foreach (var folder in folders)
    {
        var file = Path.Combine(folder, name.Name + ".dll");
        if (File.Exists(file)) return context.LoadFromAssemblyPath(file);
    }
    return null;
};

var assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(contentAssembly);
var entry = assembly.GetType("Dwellton.Content.Build.BakeEntry")?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static);
if (entry == null)
{
    Console.Error.WriteLine($"{contentAssembly} has no Dwellton.Content.Build.BakeEntry.Run.");
    return 2;
}

// The code that makes the content: the content assembly and the app assemblies next to it.
var contentName = Path.GetFileName(contentAssembly);
var code = folders.Skip(1)
    .SelectMany(f => Directory.Exists(f) ? Directory.GetFiles(f, "*.dll") : Array.Empty<string>())
    .Where(f => Path.GetFileName(f) != contentName)
    .Prepend(contentAssembly)
    .ToArray();

try
{
    return (int)entry.Invoke(null, new object[] { args[1], args[2], code })!;
}
catch (TargetInvocationException ex) when (ex.InnerException != null)
{
    Console.Error.WriteLine($"Content bake failed: {ex.InnerException}");
    return 1;
}
