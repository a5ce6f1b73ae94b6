using TorqueTown.Engine;

namespace TorqueTown.Platform.RemoteConfig;

/// <summary>
/// An operation of the remote-configuration service. It ends on the main thread, in the service's
/// Update, and never on the frame it was asked for; what is to follow is given with
/// <see cref="ContinueWithOnMainThread"/> (or a routine waits on it). Failures end it faulted with
/// their words in <see cref="Error"/>; nothing is thrown.
/// </summary>
public class ServiceTask : CustomYieldInstruction
{
    private readonly RemoteConfigService owner;
    private readonly List<Action<ServiceTask>> then = new(1);

    internal ServiceTask(RemoteConfigService owner) => this.owner = owner;

    public bool IsCompleted { get; private set; }
    public bool IsFaulted { get; private set; }
    public bool IsCanceled { get; private set; }
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsCompleted;

    /// <summary>Runs the action on the main thread once the operation has ended (in a later frame when it has already).</summary>
    public void ContinueWithOnMainThread(Action<ServiceTask> action)
    {
        then.Add(action);
        if (IsCompleted) owner.Schedule(RunContinuations);
    }

    internal void Succeed() => End(faulted: false, canceled: false, null);
    internal void Fault(string error) => End(faulted: true, canceled: false, error);
    internal void Cancel() => End(faulted: false, canceled: true, null);

    private void End(bool faulted, bool canceled, string? error)
    {
        if (IsCompleted) return;
        IsCompleted = true;
        IsFaulted = faulted;
        IsCanceled = canceled;
        Error = error;
        RunContinuations();
    }

    private void RunContinuations()
    {
        var run = then.ToArray();
        then.Clear();
        foreach (var a in run)
        {
            try { a(this); }
            catch (Exception e) { Log.Exception(e, "in a remote-configuration callback"); }
        }
    }
}

/// <summary>An operation of the service that ends with a result.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    internal ServiceTask(RemoteConfigService owner) : base(owner) { }

    public T Result { get; private set; } = default!;

    internal void Succeed(T result)
    {
        Result = result;
        Succeed();
    }

    public void ContinueWithOnMainThread(Action<ServiceTask<T>> action) => base.ContinueWithOnMainThread(t => action((ServiceTask<T>)t));
}
