namespace Rollway.Engine;

/// <summary>
/// Keeps its object on a spline at <see cref="NormalizedT"/> (0 start, 1 end), optionally turned to look along the
/// curve. With a <see cref="Speed"/> it also travels by itself, in normalised units per second of game time.
/// </summary>
public sealed class SplineWalker : Component
{
    private float t;

    public BezierSpline? Spline { get; set; }

    /// <summary>Setting it places the object at once.</summary>
    public float NormalizedT
    {
        get => t;
        set
        {
            t = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Place();
        }
    }

    /// <summary>Turns the object so its forward follows the curve's direction.</summary>
    public bool LookForward { get; set; } = true;
    /// <summary>Normalised distance travelled per second; 0 stands still.</summary>
    public float Speed { get; set; }
    /// <summary>Starts again at 0 on reaching the end (otherwise stops there).</summary>
    public bool Loop { get; set; }

    protected internal override void OnEnable() => Place();

    protected internal override void OnFrame()
    {
        if (Speed == 0 || Spline == null) return;
        float next = t + Speed * Runtime.Time.DeltaTime;
        if (Loop) next -= MathF.Floor(next);
        NormalizedT = next;
    }

    private void Place()
    {
        if (Spline == null || SceneObject == null) return;
        if (LookForward) Transform.SetPositionAndRotation(Spline.GetPoint(t), Maths.LookRotation(Spline.GetDirection(t)));
        else Transform.Position = Spline.GetPoint(t);
    }
}
