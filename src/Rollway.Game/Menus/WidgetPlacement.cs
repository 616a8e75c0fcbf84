using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Lines one widget up over another, as the slot markers of the menus and the shop do.</summary>
public static class WidgetPlacement
{
    /// <summary>
    /// Puts <paramref name="marker"/> where <paramref name="target"/> is. Widgets are drawn from their screen
    /// rectangles, not from their transforms, so two widgets are lined up by the centres of those rectangles.
    /// </summary>
    public static void PlaceOver(Transform marker, Transform target)
    {
        UiRect? markerRect = marker.SceneObject.GetComponent<UiRect>();
        UiRect? targetRect = target.SceneObject.GetComponent<UiRect>();
        if (markerRect != null && targetRect != null) markerRect.SetScreenCenter(targetRect.GetScreenRect().Center);
        else marker.Position = target.Position;
    }
}
