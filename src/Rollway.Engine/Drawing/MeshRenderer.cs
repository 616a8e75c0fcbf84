namespace Rollway.Engine;

/// <summary>Draws a mesh with the renderer's own material instance.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    /// <summary>This renderer's own instance: changing it changes only this renderer.</summary>
    public Material Material { get; set; } = new();
    /// <summary>Never moves: the program may merge it with other static geometry of the same material.</summary>
    public bool Static { get; set; }
    public bool CastsShadow { get; set; }

    protected internal override void OnCopied(CopyMap map) => Material = Material.Clone();
}
