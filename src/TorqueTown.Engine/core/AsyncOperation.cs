namespace TorqueTown.Engine;

/// <summary>A scene load or unload in progress; routines can wait on it.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    public event Action<AsyncOperation>? Completed;
    public override bool KeepWaiting => !IsDone;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
