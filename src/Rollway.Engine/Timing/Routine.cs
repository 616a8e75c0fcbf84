using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// A timed routine: an iterator owned by a component. It may yield null (next frame), a <see cref="WaitSeconds"/>,
/// <see cref="WaitEndOfFrame.Instance"/>, an <see cref="AsyncOperation"/> or another <see cref="Routine"/>.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Operation, Routine }

    internal Routine(Component owner, IEnumerator body, bool pooled = false)
    {
        Owner = owner;
        Body = body;
        Pooled = pooled;
    }

    public Component Owner { get; private set; }
    internal IEnumerator Body { get; private set; }
    public bool IsRunning { get; internal set; } = true;
    /// <summary>Started without a handle given out, so the runner may reuse it once it has ended.</summary>
    internal bool Pooled { get; }

    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        WakeTime = 0;
        Operation = null;
        Awaited = null;
        ReadyFrame = 0;
    }

    internal void Release()
    {
        Owner = null!;
        Body = null!;
        Operation = null;
        Awaited = null;
    }

    internal WaitKind Kind;
    internal double WakeTime;
    internal AsyncOperation? Operation;
    internal Routine? Awaited;
    internal long ReadyFrame;
}
