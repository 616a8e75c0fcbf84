using System.Collections;

namespace Rollway.Engine;

/// <summary>
/// A timed routine: an iterator owned by a component. It may yield null (next frame), a <see cref="WaitSeconds"/>,
/// <see cref="WaitEndOfFrame.Instance"/>, an <see cref="AsyncOperation"/> or another <see cref="Routine"/>.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Operation, Routine }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind;
    internal double WakeTime;
    internal AsyncOperation? Operation;
    internal Routine? Awaited;
    internal long ReadyFrame;
}
