namespace Rollway.Game;

/// <summary>One entry of <c>maps.json</c>: what the map list shows of a map and where its scene is.</summary>
public sealed class MapRecord
{
    public string Nome { get; init; } = "Mapa";

    /// <summary>The scene file in <c>scenes/</c>; build.json lists the same file at the map's build index.</summary>
    public string Scene { get; init; } = "";

    /// <summary>The map list's picture: ground and track colours (0xRRGGBB) and how much the track winds.</summary>
    public int Grass { get; init; } = 0x6FC46A;
    public int Track { get; init; } = 0xD8A35C;
    public float Tilt { get; init; }

    /// <summary>Preset fill (0..1) of the map's star bar in the map list.</summary>
    public float Nota { get; init; }

    /// <summary>Playable on a fresh install.</summary>
    public bool Unlocked { get; init; }
}
