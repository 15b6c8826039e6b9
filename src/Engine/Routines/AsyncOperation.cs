namespace Engine;

/// <summary>Work that finishes over frames; a routine that yields it resumes once it is done.</summary>
public class AsyncOperation : WaitObject
{
    Action<AsyncOperation>? m_Completed;

    public bool IsDone { get; private set; }
    public float Progress { get; protected set; }
    public int Priority { get; set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when done; a handler added after that is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    protected internal void SetProgress(float progress) => Progress = progress;

    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = m_Completed;
        m_Completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
