namespace Rollway.Engine;

/// <summary>How a surface is shaded.</summary>
public enum ShadingKind { Lit = 0, Unlit = 1, Dissolve = 2, Glass = 3 }

/// <summary>A material: shading kind, colour, an optional texture and named float properties such as "_Amount".</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();

    public Material(string name = "Material", ShadingKind shading = ShadingKind.Lit)
    {
        Name = name;
        Shading = shading;
    }

    public string Name { get; set; }
    public ShadingKind Shading { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Colour of the glowing edge of the dissolve effect.</summary>
    public Color EdgeColor { get; set; } = new(1f, 0.8f, 0.3f, 1f);
    public Texture? Texture { get; set; }
    /// <summary>Drawn after opaque surfaces, back to front.</summary>
    public bool Transparent { get; set; }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>An independent copy (each renderer owns its instance).</summary>
    public Material Clone()
    {
        var m = new Material(Name, Shading) { Color = Color, EdgeColor = EdgeColor, Texture = Texture, Transparent = Transparent };
        foreach (var (k, v) in floats) m.floats[k] = v;
        return m;
    }
}
