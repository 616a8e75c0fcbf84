/*
 * Holds the control mode, the steering flags and the running swipe measurements of one component,
 * with the mode and flags public so that other code can read or set them.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Turns the primary pointer and the keyboard into the ball's four steering flags, once per frame.</summary>
public sealed class InputCentral : Component
{
    /// <summary>
    /// The explicit numbers keep cast or stored values stable when members are reordered.
    /// </summary>
    public enum ControlMode
    {
        swipe = 0,
        buttons = 1,
        swipeUnique = 2,
    }

    public enum Move
    {
        swipeUp = 0,
        swipeDown = 1,
        swipeRight = 2,
        swipeLeft = 3,
        /// <summary>
        /// Because none is 4, a default Move would be swipeUp, which is why lastMove is initialised
        /// by hand.
        /// </summary>
        none = 4,
    }

    public Move lastMove = Move.none;
    public ControlMode controlMode = ControlMode.buttons;
    public bool jump = false;
    public bool touch = false;
    public bool brake = false;
    public bool swipeLeft = false;
    public bool swipeRight = false;
    public bool swipeUp = false;
    public bool swipeDown = false;
    public float sidePercent = 0.008f;
    public float verticalPercent = 0.015f;
    private Vector3 lastTouchPos = Vector3.Zero;
    private float swipeVelo = 0f;
    private float swipeVertical = 0f;
    private float swipeSum = 0f;
    private float swipeVerticalSum = 0f;
    private int touchFrames = 0;

    protected override void OnFrame()
    {
        // filled in next
        _ = lastTouchPos; _ = swipeVelo; _ = swipeVertical; _ = swipeSum; _ = swipeVerticalSum; _ = touchFrames;
    }
}
