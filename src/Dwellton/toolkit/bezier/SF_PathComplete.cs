using Dwellton.FSM;
using Engine;

namespace Dwellton.Utils;

/// <summary>On once its updater's flight has reached the end of the path.</summary>
public class SF_PathComplete : StateFlag
{
    [Serialized] SA_ThrowPathUpdater? m_ThrowPath;

    public SA_ThrowPathUpdater? ThrowPath { get => m_ThrowPath; set => m_ThrowPath = value; }

    public override bool IsActive => m_ThrowPath.Exists() && m_ThrowPath.PathCompleted;
}
