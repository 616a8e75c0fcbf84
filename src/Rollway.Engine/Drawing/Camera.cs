using System.Numerics;

namespace Rollway.Engine;

/// <summary>An off-screen target a camera can draw into (width, height, 24-bit depth).</summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where the program writes the picture after the frame, or null to keep it in memory.</summary>
    public string? SavePath { get; set; }
}

/// <summary>A perspective camera. The main camera is the object tagged "MainCamera", else the first camera.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);
    /// <summary>When set the camera draws into this target for the next frame instead of the screen.</summary>
    public RenderTarget? Target { get; set; }
    /// <summary>Whether the scene's distance fog applies to what this camera draws (off for views from far away).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => Target != null ? (float)Target.Width / Target.Height :
        (float)Runtime.Input.ScreenWidth / Runtime.Input.ScreenHeight;

    // The camera's world pose around the latest physics step: a camera that follows a body from a physics-step
    // hook moves in steps, and drawing it between these two poses keeps it in time with the interpolated body.
    private Vector3 stepStartPosition, stepEndPosition;
    private Quaternion stepStartRotation = Quaternion.Identity, stepEndRotation = Quaternion.Identity;
    private int stepEndVersion;
    private bool movedByStep;

    /// <summary>
    /// Where to draw the camera at fraction <paramref name="t"/> (0 before, 1 after) of the physics step under way:
    /// between its poses before and after the latest step when that step moved it and nothing has moved it since,
    /// otherwise where its transform is. Returns whether the pose is an interpolated one.
    /// </summary>
    public bool GetDrawnPose(float t, out Vector3 position, out Quaternion rotation)
    {
        Transform tr = Transform;
        if (!movedByStep || tr.Version != stepEndVersion || !(t < 1f))
        {
            position = tr.Position;
            rotation = tr.Rotation;
            return false;
        }
        t = Math.Clamp(t, 0f, 1f);
        position = Vector3.Lerp(stepStartPosition, stepEndPosition, t);
        rotation = Quaternion.Slerp(stepStartRotation, stepEndRotation, t);
        return true;
    }

    internal void NoteStepStart()
    {
        Transform tr = Transform;
        stepStartPosition = tr.Position;
        stepStartRotation = tr.Rotation;
    }

    internal void NoteStepEnd()
    {
        Transform tr = Transform;
        stepEndPosition = tr.Position;
        stepEndRotation = tr.Rotation;
        stepEndVersion = tr.Version;
        movedByStep = stepEndPosition != stepStartPosition || stepEndRotation != stepStartRotation;
    }

    protected internal override void OnEnable()
    {
        NoteStepStart();
        NoteStepEnd();
        Runtime.SteppedCameras.Add(this);
    }

    protected internal override void OnDisable() => Runtime.SteppedCameras.Remove(this);

    public static Camera? MainOf(Runtime runtime)
    {
        SceneObject? tagged = runtime.FindWithTag("MainCamera");
        return tagged?.GetComponent<Camera>() ?? runtime.FindFirst<Camera>();
    }
}
