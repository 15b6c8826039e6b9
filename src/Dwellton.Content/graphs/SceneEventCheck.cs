/*
 * Uses reflection to find the SceneEvent fields of every component under the given roots and
 * throws on the first problem an event reports.
 */
using System.Reflection;
using Engine;

namespace Dwellton.Content.Graphs;

/// <summary>Fails the bake on a scene event bound to something it cannot call, naming scene, object and event.</summary>
public static class SceneEventCheck
{
    public static void Check(string scenePath, IEnumerable<SceneObject> roots)
    {
        // The climb through base types is needed because GetFields leaves out a base class's
        // private fields; DeclaredOnly keeps inherited fields from being visited twice.
        foreach (var root in roots)
            foreach (var component in root.GetComponentsInChildren<Component>(true))
                for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                    foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Only fields declared exactly as SceneEvent count; null ones are skipped.
                        if (field.FieldType != typeof(SceneEvent) || field.GetValue(component) is not SceneEvent bound) continue;
                        foreach (var problem in bound.Problems())
                            throw new InvalidOperationException(
                                $"Scene {scenePath}: {component.SceneObject.Name}'s {type.Name}.{field.Name} calls {problem}, which is not a public parameterless method marked for scene events.");
                    }
    }
}
