using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// An invisible line across the track: the first time the ball crosses into it, the HUD shows <see cref="text"/>
/// for <see cref="seconds"/> (through the rig's <see cref="NoticeBoard"/>) and the log says so. A sign by the
/// track's side marks the place.
/// </summary>
public sealed class MapNotice : Component
{
    public string text = "";
    public float seconds = 4f;
    /// <summary>Width across the track and depth along it of the zone that shows the notice.</summary>
    public float width = 8f;
    public float depth = 2f;
    public float height = 6f;

    private Sphere? ball;
    private NoticeBoard? board;
    private string logLine = "";

    /// <summary>Whether the notice has been shown (it shows once per map run).</summary>
    public bool Shown { get; private set; }

    protected override void OnCreate()
    {
        seconds = ObstacleFields.Checked(this, nameof(seconds), seconds, 0.5f, 60f, 4f);
        width = ObstacleFields.Checked(this, nameof(width), width, 0.5f, 60f, 8f);
        depth = ObstacleFields.Checked(this, nameof(depth), depth, 0.2f, 60f, 2f);
        height = ObstacleFields.Checked(this, nameof(height), height, 0.5f, 60f, 6f);
        if (string.IsNullOrWhiteSpace(text))
        {
            Runtime.Log.Write($"<OBSTACLE> '{SceneObject.Path}': MapNotice.text is empty; the notice shows nothing");
            text = "";
        }
        logLine = "<MAP> Notice: " + text;
    }

    protected override void OnSceneStart()
    {
        ball = ObstacleFields.FindBall(this);
        board = FindFirst<NoticeBoard>();
    }

    protected override void OnPhysicsStep()
    {
        if (Shown || ball == null || ball.dead || text.Length == 0) return;
        Vector3 local = ObstacleFields.Local(Transform, ball.Transform.Position);
        if (!ObstacleFields.Inside(local, width * 0.5f, depth * 0.5f, height)) return;
        Shown = true;
        Log.Write(logLine);
        board ??= FindFirst<NoticeBoard>();
        board?.Show(text, seconds);
    }
}

/// <summary>
/// The HUD's notice: a panel with one caption (hidden in the rig's file), hidden until a <see cref="MapNotice"/> shows its text, then hidden
/// again after the notice's seconds (game time). A newer notice replaces the one on screen.
/// </summary>
public sealed class NoticeBoard : Component
{
    public SceneObject? panel;
    public Label? caption;
    public AudioSource? sound;

    private float remaining;

    public bool Showing => panel != null && panel.ActiveSelf;
    public string Text => caption?.Text ?? "";

    /// <summary>A map that could not be opened says so on the map that opened in its place.</summary>
    protected override void OnSceneStart()
    {
        if (SceneRedirect.TakeNotice() is not string text) return;
        Log.Write("<MAP> Notice: " + text);
        Show(text, 8f);
    }

    public void Show(string text, float seconds)
    {
        if (caption != null) caption.Text = text;
        remaining = seconds;
        panel?.SetActive(true);
        sound?.PlayOneShot(sound.Clip);
    }

    protected override void OnFrame()
    {
        if (remaining <= 0f) return;
        remaining -= Time.DeltaTime;
        if (remaining <= 0f) panel?.SetActive(false);
    }
}
