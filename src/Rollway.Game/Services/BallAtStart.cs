using System.Numerics;

namespace Rollway.Game;

/// <summary>
/// Whether the ball still waits at the start of its map, the one moment an ad card may cover the game: from the map's
/// start until the ball's first move. A ball steered once, moved off its start point (the swipe scheme raises no
/// first-move flag) or done with its map stays in play until the next map starts.
/// </summary>
internal sealed class BallAtStart
{
    /// <summary>How far (squared, in world units) the ball may settle at its start and still count as waiting.</summary>
    private const float SettleDistanceSquared = 0.5f * 0.5f;

    private ControlBalls? seenControl;
    private Vector3 startPoint;
    private bool released;

    /// <summary>Called every frame: notes a new map's start point and the ball leaving it.</summary>
    public void Watch()
    {
        ControlBalls? control = CurrentControl();
        if (control != seenControl)
        {
            seenControl = control;
            released = false;
            startPoint = GameManager.player?.Position ?? Vector3.Zero;
        }
        if (control == null || released) return;
        released = GameManager.firstMove || control.mode != ControlBalls.Mode.playing || LeftStart();
    }

    public bool Waiting
    {
        get
        {
            ControlBalls? control = CurrentControl();
            if (control == null) return true; // no map running: nothing to cover
            // A map controller not seen by a frame yet belongs to a map starting now; the first-move flag may still
            // be the last map's until the menus reset it.
            if (control != seenControl) return true;
            return !released && !GameManager.firstMove && control.mode == ControlBalls.Mode.playing && !LeftStart();
        }
    }

    private bool LeftStart()
    {
        Engine.Transform? ball = GameManager.player;
        return ball != null && !ball.SceneObject.IsDestroyed && Vector3.DistanceSquared(ball.Position, startPoint) > SettleDistanceSquared;
    }

    private static ControlBalls? CurrentControl()
    {
        ControlBalls? control = GameManager.control;
        return control == null || control.SceneObject.IsDestroyed || control.SceneObject.IsDetached ? null : control;
    }
}
