namespace Rollway.Engine;

/// <summary>The sun: a directional light shining along the object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient.</summary>
public sealed class SceneLook : Component
{
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f, 1f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 250f;
    public Color SkyTop { get; set; } = new(0.35f, 0.6f, 0.95f, 1f);
    public Color SkyBottom { get; set; } = new(0.85f, 0.92f, 1f, 1f);
}
