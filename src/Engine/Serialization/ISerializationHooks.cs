namespace Engine;

/// <summary>
/// Lets a type keep runtime state the serializer cannot see: pack it into serialized fields before it is
/// written or copied, and rebuild it after it was read or copied.
/// </summary>
public interface ISerializationHooks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
