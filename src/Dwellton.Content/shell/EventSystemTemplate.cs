using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Shell;

/// <summary>The input event system every scene's canvas buttons share; the shell makes it from this template at start.</summary>
public static class EventSystemTemplate
{
    public const string Path = "Assets/Wendle/Core/Resources/EventSystem.prefab";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Template(Path, root =>
    {
        root.AddComponent<PointerInputModule>();
        root.AddComponent<EventSystem>();
    });
}
