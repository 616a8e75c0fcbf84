using Rollway.Engine;

namespace Rollway.Game;

/// <summary>One ball type's record: name, icon, price and whether the player owns it.</summary>
public sealed class SphereInfo
{
    public string name = "Ball";
    public Sprite? icon;
    public int price = 100;
    public bool available = false;
    public bool selected = false;
}
