namespace Engine;

/// <summary>A plain class or struct whose serialized fields are stored by value inside the owner's data.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = false)]
public sealed class SerializedDataAttribute : Attribute
{
}
