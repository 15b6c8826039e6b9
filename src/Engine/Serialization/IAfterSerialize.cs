namespace Engine;

/// <summary>
/// Engine types whose <see cref="ISerializationHooks.OnBeforeSerialize"/> packs large state into a scratch
/// field: called once the fields were written or copied, so the packed copy is not kept.
/// </summary>
internal interface IAfterSerialize
{
    void OnAfterSerialize();
}
