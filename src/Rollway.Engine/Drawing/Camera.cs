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

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => Target != null ? (float)Target.Width / Target.Height :
        (float)Runtime.Input.ScreenWidth / Runtime.Input.ScreenHeight;

    public static Camera? MainOf(Runtime runtime)
    {
        SceneObject? tagged = runtime.FindWithTag("MainCamera");
        return tagged?.GetComponent<Camera>() ?? runtime.FindFirst<Camera>();
    }
}
