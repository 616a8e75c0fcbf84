using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// When the rating card may cover the game: on the finish panel of a finished map, or between maps (the map list or
/// the card that ends the game after a finish or from the pause menu, a scene without a map). Never over a map in
/// play, whose ball would roll on under it.
/// </summary>
internal static class ReviewCardTiming
{
    public enum Moment
    {
        /// <summary>The card may show now.</summary>
        Show,
        /// <summary>The map is finished and its panel is on the way (the ball glides to the finish point).</summary>
        Wait,
        /// <summary>A map is in play: the card would cover it.</summary>
        Drop,
    }

    /// <param name="timeScale">The game's time scale: at 0 nothing moves behind a menu.</param>
    public static Moment Now(float timeScale)
    {
        ControlBalls? control = GameManager.control;
        if (control == null || control.SceneObject.IsDestroyed || control.SceneObject.IsDetached) return Moment.Show;
        MenuControl? menus = GameManager.menuControl;
        bool choosingMap = menus != null && (IsOn(menus.menuMaps) || IsOn(menus.menuGameEnd));
        if (control.mode == ControlBalls.Mode.finished)
        {
            if (choosingMap || menus?.menuFinished == null || IsOn(menus.menuFinished)) return Moment.Show;
            return Moment.Wait;
        }
        // The map list over a map not finished: the ball rolls on behind it unless the game is paused.
        return choosingMap && timeScale == 0f ? Moment.Show : Moment.Drop;
    }

    private static bool IsOn(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;
}
