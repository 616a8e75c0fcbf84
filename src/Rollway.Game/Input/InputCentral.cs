using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Turns the primary pointer and the keyboard into the ball's four steering flags, once per frame.</summary>
public sealed class InputCentral : Component
{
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

    /// <summary>Seconds between the pushes a steering key held in the swipe scheme gives, like a player swiping again.</summary>
    public float keyRepeat = 0.3f;
    private readonly HeldKeySwipe keysHorizontal = new();
    private readonly HeldKeySwipe keysVertical = new();

    protected override void OnCreate()
    {
        if (ControlsOverride.ForceSwipe) controlMode = ControlMode.swipe;
    }

    protected override void OnFrame()
    {
        switch (controlMode)
        {
            case ControlMode.swipe:
                if (Input.PointerHeld) { Sample(); SwipeStep(); }
                else { EndTouch(); SwipeKeys(); }
                break;
            case ControlMode.swipeUnique:
                if (Input.PointerHeld) { Sample(); SwipeUniqueStep(); }
                else { EndTouch(); SwipeUniqueKeys(); }
                break;
            case ControlMode.buttons:
                if (Input.PointerHeld) touch = true;
                break;
        }
    }

    private float ThresholdX => sidePercent * Input.ScreenWidth;
    private float ThresholdY => verticalPercent * Input.ScreenHeight;

    private void Sample()
    {
        touch = true;
        Vector2 p = Input.PointerPosition;
        var current = new Vector3(p.X, p.Y, 0f);
        if (Vector3.DistanceSquared(lastTouchPos, Vector3.Zero) < 1e-10f) lastTouchPos = current;
        swipeVelo = current.X - lastTouchPos.X;
        swipeVertical = current.Y - lastTouchPos.Y;
        lastTouchPos = current;
        touchFrames++;
        swipeSum += swipeVelo;
        swipeVerticalSum += swipeVertical;
    }

    /// <summary>Continuous steering: a flag stays raised while its sum stays beyond the threshold.</summary>
    private void SwipeStep()
    {
        float x = ThresholdX, y = ThresholdY;
        if (swipeVelo > x || swipeSum > x)
        {
            lastMove = Move.swipeRight;
            swipeLeft = false;
            swipeRight = true;
            swipeVerticalSum = 0f;
        }
        else if (swipeVelo < -x || swipeSum < -x)
        {
            lastMove = Move.swipeLeft;
            swipeLeft = true;
            swipeRight = false;
            swipeVerticalSum = 0f;
        }
        else if (swipeVertical > y || swipeVerticalSum > y)
        {
            lastMove = Move.swipeUp;
            swipeUp = true;
            swipeDown = false;
            swipeSum = 0f;
        }
        else if (swipeVertical < -y || swipeVerticalSum < -y)
        {
            lastMove = Move.swipeDown;
            swipeUp = false;
            swipeDown = true;
            swipeSum = 0f;
        }
    }

    /// <summary>One flag per swipe: the direction just recognised is not raised again until another one or a new touch.</summary>
    private void SwipeUniqueStep()
    {
        float x = ThresholdX, y = ThresholdY;
        bool recognised = true;
        if (lastMove != Move.swipeRight && (swipeVelo > x || swipeSum > x))
        {
            lastMove = Move.swipeRight;
            swipeLeft = false;
            swipeRight = true;
        }
        else if (lastMove != Move.swipeLeft && (swipeVelo < -x || swipeSum < -x))
        {
            lastMove = Move.swipeLeft;
            swipeLeft = true;
            swipeRight = false;
        }
        else if (lastMove != Move.swipeUp && (swipeVertical > y || swipeVerticalSum > y))
        {
            lastMove = Move.swipeUp;
            swipeUp = true;
            swipeDown = false;
        }
        else if (lastMove != Move.swipeDown && (swipeVertical < -y || swipeVerticalSum < -y))
        {
            lastMove = Move.swipeDown;
            swipeUp = false;
            swipeDown = true;
        }
        else
        {
            recognised = false;
        }
        if (recognised)
        {
            swipeSum = 0f;
            swipeVerticalSum = 0f;
        }
    }

    private void EndTouch()
    {
        touchFrames = 0;
        lastMove = Move.none;
        lastTouchPos = Vector3.Zero;
        swipeSum = 0f;
        swipeVerticalSum = 0f;
    }

    /// <summary>
    /// Without a touch the swipe scheme lowers every flag, then the steering devices (keys, d-pad, gamepad stick) raise
    /// theirs. A held key gives one push when it goes down and another every <see cref="keyRepeat"/> seconds, as
    /// swipes would: raised every frame, the pushes would pile up into a launch off the track, and more of them at a
    /// higher frame rate. A push raised in a frame with no physics step is kept until a step takes it.
    /// </summary>
    private void SwipeKeys()
    {
        bool keepUp = swipeUp && keysVertical.Pending, keepDown = swipeDown && keysVertical.Pending;
        bool keepRight = swipeRight && keysHorizontal.Pending, keepLeft = swipeLeft && keysHorizontal.Pending;
        swipeUp = false;
        swipeDown = false;
        touch = false;
        brake = false;
        swipeLeft = false;
        swipeRight = false;
        Vector2 steering = Input.DeviceSteering;
        int vertical = keysVertical.Step(steering.Y, keyRepeat, Time.DeltaTime, keepUp || keepDown);
        int horizontal = keysHorizontal.Step(steering.X, keyRepeat, Time.DeltaTime, keepRight || keepLeft);
        if (vertical > 0 || keepUp) swipeUp = true;
        else if (vertical < 0 || keepDown) swipeDown = true;
        if (horizontal > 0 || keepRight) swipeRight = true;
        else if (horizontal < 0 || keepLeft) swipeLeft = true;
    }

    /// <summary>
    /// Without a touch the unique scheme raises a flag once per press of a steering action's first key (the arrows
    /// unless rebound) and lowers nothing.
    /// </summary>
    private void SwipeUniqueKeys()
    {
        InputBindings keys = ControlActions.Install(Runtime);
        if (FirstKeyPressed(keys, ControlActions.SteerUp)) swipeUp = true;
        if (FirstKeyPressed(keys, ControlActions.SteerDown)) swipeDown = true;
        if (FirstKeyPressed(keys, ControlActions.SteerRight)) swipeRight = true;
        if (FirstKeyPressed(keys, ControlActions.SteerLeft)) swipeLeft = true;
    }

    private bool FirstKeyPressed(InputBindings keys, string action)
    {
        Key k = keys.KeyOf(action, 0);
        return k != Key.None && Input.GetKeyDown(k);
    }

    /// <summary>Lowers the four direction flags: the ball has acted on them in its physics step.</summary>
    public void ClearSwipes()
    {
        swipeUp = false;
        swipeDown = false;
        swipeLeft = false;
        swipeRight = false;
    }

    /// <summary>The summed pointer movement of the current touch, for tools and tests.</summary>
    public Vector2 SwipeSums => new(swipeSum, swipeVerticalSum);

    /// <summary>Frames the pointer has been down in the current touch.</summary>
    public int TouchFrames => touchFrames;
}
