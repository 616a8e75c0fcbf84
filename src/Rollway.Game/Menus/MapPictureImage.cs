using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Shows the open map's picture (its record's, as the map list does) each time its panel is shown.</summary>
public sealed class MapPictureImage : Component
{
    public Image? image;

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        List<MapInfo>? maps = GameManager.control?.mapsInfo?.maps;
        int k = GameManager.currentLevel - 1;
        if (image == null || maps == null || k < 0 || k >= maps.Count) return;
        image.Sprite = maps[k].image;
    }
}
