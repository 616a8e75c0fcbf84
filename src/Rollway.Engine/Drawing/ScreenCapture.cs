namespace Rollway.Engine;

/// <summary>
/// Screen captures asked for during a frame. The program writes each as a PNG of the drawn frame at the window's
/// resolution once the frame is drawn; a relative name is taken from the process's working directory. Headless, the
/// requests stay queued and nothing is written.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Queue<string> pending = new();

    public int PendingCount => pending.Count;

    public void Request(string fileName)
    {
        if (!string.IsNullOrWhiteSpace(fileName)) pending.Enqueue(fileName);
    }

    /// <summary>Takes the oldest request, for the program that serves them.</summary>
    public bool TryTake(out string fileName) => pending.TryDequeue(out fileName!);
}
