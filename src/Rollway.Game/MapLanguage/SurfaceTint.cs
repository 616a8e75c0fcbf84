using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Gives the renderer on its object its own copy of its material in <see cref="color"/>: a map's own colours on shared surfaces.</summary>
public sealed class SurfaceTint : Component
{
    public Color color = Color.White;

    protected override void OnCreate()
    {
        MeshRenderer? r = GetComponent<MeshRenderer>();
        if (r == null) return;
        Material tinted = r.Material.Clone();
        tinted.Color = color;
        r.Material = tinted;
    }
}
