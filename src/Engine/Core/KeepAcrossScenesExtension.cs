namespace Engine;

public static class SceneObjectExtensions
{
    /// <summary>Moves the object's root into the persistent scene.</summary>
    public static void KeepAcrossScenes(this EngineObject obj) => SceneManager.KeepAcrossScenes(obj);
}
