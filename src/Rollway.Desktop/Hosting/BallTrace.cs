using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop;

/// <summary>
/// Writes the ball's world position after every frame as <c>frame x y z</c> lines (tests read where the ball went);
/// kept across scene loads, it finds the ball of each map anew.
/// </summary>
internal sealed class BallTrace : Component, IDisposable
{
    public string path = "";
    private StreamWriter? writer;
    private Sphere? ball;
    private int frame;
    private bool opened;

    private void Open()
    {
        opened = true;
        try
        {
            writer = new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"The ball trace '{path}' cannot be written: {e.Message}");
        }
    }

    protected override void OnFrame()
    {
        if (!opened) Open();
        if (writer == null) return;
        if (ball == null || ball.SceneObject.IsDestroyed) ball = FindFirst<Sphere>();
        Vector3 p = ball?.Transform.Position ?? Vector3.Zero;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000}"));
        writer.Flush();
        frame++;
    }

    protected override void OnDestroyed() => Dispose();

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
