using Rollway.Engine;

namespace Rollway.Game;

/// <summary>One map's record: picture, preset star fill and its progress code.</summary>
public sealed class MapInfo
{
    public string nome = "Mapa";
    public Sprite? image;
    public Sprite? icon;

    /// <summary>Progress code: 0 locked, 1 unlocked, 5/7/9 finished with one/two/three stars.</summary>
    public int stars = 0;
    public float nota = 0f;
    public bool available = false;
    public int index = 0;
}
