namespace WendleCore.Resources;

/// <summary>Tells the content tools which asset type a reference field must point to; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ResourceReferenceTypeAttribute : Attribute
{
    public ResourceReferenceTypeAttribute(Type type) => Type = type;

    public Type Type { get; }
}
