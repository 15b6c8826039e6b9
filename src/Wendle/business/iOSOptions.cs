using Engine;

namespace WendleBiz;

/// <summary>Business options of the iOS platform; nothing here reads them.</summary>
public sealed class iOSOptions : Component
{
    [Serialized] string m_AppStoreId = "";

    public string AppStoreId
    {
        get => m_AppStoreId;
        set => m_AppStoreId = value ?? "";
    }
}
