namespace Rollway.Engine;

/// <summary>Yielded by a timed routine to wait a number of seconds of game time. Reusable: cache and yield it again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Yielded to resume after the frame has been drawn (not game-timed).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>An operation that completes later (a scene load, a service call); a routine can wait for it.</summary>
public class AsyncOperation
{
    private List<Action<AsyncOperation>>? completed;

    public bool IsDone { get; private set; }
    public float Progress { get; set; }

    public void OnCompleted(Action<AsyncOperation> callback)
    {
        if (IsDone) { callback(this); return; }
        (completed ??= new()).Add(callback);
    }

    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        if (completed == null) return;
        foreach (var c in completed) c(this);
        completed = null;
    }
}
