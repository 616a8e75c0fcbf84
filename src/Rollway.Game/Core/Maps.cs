namespace Rollway.Game;

/// <summary>The shared list of map records; entry k is the map with build index k + 1.</summary>
public sealed class Maps
{
    public List<MapInfo> maps = new();
}
