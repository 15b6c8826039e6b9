namespace Dwellton.Utils;

/// <summary>Marks a component reference whose component must implement <see cref="InterfaceType"/>; one that does not counts as absent.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ImplementsAttribute : Attribute
{
    public ImplementsAttribute(Type objectType, Type interfaceType)
    {
        ObjectType = objectType;
        InterfaceType = interfaceType;
    }

    public Type ObjectType { get; }

    public Type InterfaceType { get; }

    /// <summary>The reference as the interface, or none when it is unset, destroyed or does not implement it.</summary>
    public static T? Resolve<T>(Engine.EngineObject? reference) where T : class
        => Engine.EngineObjectExtensions.Exists(reference) ? reference as T : null;
}
