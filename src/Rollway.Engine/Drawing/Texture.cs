namespace Rollway.Engine;

/// <summary>An RGBA picture made by code (sprites, icons, patterns).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major, first row at the top.</summary>
    public Color[] Pixels { get; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>A picture for UI images and sprite renderers.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
}
