namespace Engine;

/// <summary>Makes a private or internal field part of the serialized state (public fields are already).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
