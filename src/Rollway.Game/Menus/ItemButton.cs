using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// One entry of a list panel: the map list fills its picture, title, star bar and best time. The buying widgets
/// belong to lists that sell; the map list leaves them alone.
/// </summary>
public sealed class ItemButton : Component
{
    public int index;
    public Image? imageBack;
    public Image? imageItem;
    public Label? title;
    public Image? imageStars;
    public SceneObject? menuBuy;
    public Label? textPrice;
    public Button? buttonBuy;
    public Button? buttonAdsToBuy;
    /// <summary>The map's best time ("BEST 0:42"), empty while it has none.</summary>
    public Label? textBest;
}
