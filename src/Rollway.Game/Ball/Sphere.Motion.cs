/*
 * Moves the ball and what follows it. Each frame advances the dissolve, then places the guide
 * objects and turns them by the ball's velocity. Each physics step either glides a finished ball
 * to finalPos or measures its speed, sets the rolling sound, lifts a balloon and steers by
 * joystick or swipe. The speed is measured first because the sound and the swipe brake read
 * currentVelocity.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

// Per-frame dissolve and guide objects; per-step finish glide, balloon lift, steering and rolling sound.
public sealed partial class Sphere
{
    private const string DissolveProperty = "_Amount";
    private const float GuideTurnSpeed = 0.1f;
    private const float MainDirectionLimit = 0.88f;
    private const float SpeedBrakeFactor = 0.99f;
    private const float FullRollSpeed = 10f;

    protected override void OnFrame()
    {
        Dissolve();
        if (dead || rb == null) return;
        Vector3 v = rb.Velocity;
        TurnGuides(v);
        FollowMainDirection(v);
    }

    private void Dissolve()
    {
        // The amount falls by 2 a second and rests once it is at or below -1, so going from 1 to
        // -1 takes one second. It runs before the dead test in OnFrame and so goes on for a lost
        // ball.
        if (dissolveAmount <= -1f) return;
        dissolveAmount -= 2f * Time.DeltaTime;
        render?.Material.SetFloat(DissolveProperty, dissolveAmount);
    }

    private void TurnGuides(Vector3 v)
    {
        Vector3 position = Transform.Position;
        if (guide != null)
        {
            guide.Position = position;
            // Near standstill the heading would be noise, so the guide keeps its last angle.
            if (v.Length() > GuideTurnSpeed)
            {
                guideAngle = new Vector3(0f, Heading(v), 0f);
                guide.EulerAngles = guideAngle;
            }
        }
        if (guideSum != null) guideSum.Position = position;
    }

    /// <summary>Yaw in [0, 360) of a look along <paramref name="v"/> with world up: 0 along +z, 90 along +x.</summary>
    public static float Heading(Vector3 v) => Maths.Wrap360(MathF.Atan2(v.X, v.Z) * Maths.Rad2Deg);

    /// <summary>The main direction of travel, or null for diagonal travel and standstill.</summary>
    public static Direction? Classify(Vector3 n)
    {
        // For a unit vector 0.88 means within about 28 degrees of an axis, so two tests cannot
        // both pass: a heading of 45 degrees gives 0.71 on both axes and null, one of 65 gives X
        // 0.91 and right. A steep fall shrinks X and Z and gives null too.
        if (n.Z > MainDirectionLimit) return Direction.forward;
        if (n.Z < -MainDirectionLimit) return Direction.back;
        if (n.X > MainDirectionLimit) return Direction.right;
        if (n.X < -MainDirectionLimit) return Direction.left;
        return null;
    }

    private void FollowMainDirection(Vector3 v)
    {
        Vector3 n = v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
        veloSumNormal = n;
        Direction? found = Classify(n);
        if (found is Direction d)
        {
            currentDir = d;
            // Only a different main direction restarts the clock; diagonal travel merely pauses
            // it. With a dirTimeChange of 0.5, 0.3 s forward, a diagonal stretch and a little over
            // 0.2 s forward again are enough to turn guideSum.
            if (lastDir != d) dirTime = 0f;
            lastDir = d;
            dirTime += Time.DeltaTime;
        }
        if (dirTime <= dirTimeChange) return;
        finalDir = currentDir;
        if (guideSum == null) return;
        float yaw = currentDir switch
        {
            Direction.back => 180f,
            Direction.right => 90f,
            Direction.left => 270f,
            _ => 0f,
        };
        // The blend uses the physics step length although it runs once per frame.
        guideSum.Rotation = Maths.Nlerp(guideSum.Rotation, Maths.Euler(0f, yaw, 0f), guideSmooth * Time.FixedDeltaTime);
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        float dt = Time.FixedDeltaTime;
        if (finished)
        {
            // Covers a share dt of the remaining way, about 2% for a step of 0.02 s, so the glide
            // slows as it nears the finish.
            Transform.Position = Maths.Slerp(Transform.Position, finalPos, dt);
            return;
        }
        currentVelocity = rb.Velocity.Length();
        if (dead) return;
        RollSound();
        if (mode == Mode.ballon) rb.AddForce(new Vector3(0f, ballonForce * dt, 0f), ForceMode.VelocityChange);
        if (controlMode == ControlMode.joystick) JoystickSteering(dt);
        else if (controlMode == ControlMode.swipe) SwipeSteering(dt);
        // Comes after steering has read the flags, so one swipe is not applied again in the next
        // step.
        inputCentral?.ClearSwipes();
    }

    private void JoystickSteering(float dt)
    {
        float h = variableJoystick?.Horizontal ?? 0f;
        float v = variableJoystick?.Vertical ?? 0f;
        if (h != 0f || v != 0f)
        {
            inputTime += dt;
            if (!GameManager.firstMove)
            {
                GameManager.firstMove = true;
                GameManager.menuControl?.DisableMenuStart();
            }
        }
        else
        {
            inputTime = 0f;
        }
        // A hold pushes only until inputTime passes inputTimeMax; both axes must return to exactly
        // 0 to start a new one.
        if (inputTime <= inputTimeMax)
            rb!.AddForce(FromCameraAxes(new Vector3(h, 0f, v)) * speed * ControlsOverride.SteeringSensitivity * dt, ForceMode.VelocityChange);
        // Shows the push time left: with an inputTimeMax of 1, a hold of 0.4 s gives 0.6.
        joyAlpha = Math.Clamp(inputTimeMax - inputTime, 0f, 1f);
        GameManager.menuControl?.UpdateJoyAlpha(joyAlpha);
    }

    private void SwipeSteering(float dt)
    {
        // Old push and spin fade before a new swipe is added, so the swipe acts at full strength
        // in its first step. Remnants below 0.1 are cut to zero, as the fading alone would only
        // approach it.
        torque = Maths.Lerp(torque, Vector3.Zero, torqueFric * dt);
        if (torque.Length() < 0.1f) torque = Vector3.Zero;
        if (move.Length() < 0.1f) move = Vector3.Zero;
        else move *= moveFricFactor;

        if (inputCentral != null)
        {
            // The signs pair push and spin so that the ball rolls the way it is pushed: right is
            // +X with torque about -Z, up is +Z with torque about +X.
            if (inputCentral.swipeLeft) { move.X -= inputForce; torque.Z += torqueForce; }
            else if (inputCentral.swipeRight) { move.X += inputForce; torque.Z -= torqueForce; }
            if (inputCentral.swipeUp) { move.Z += inputForce; torque.X += torqueForce; }
            else if (inputCentral.swipeDown) { move.Z -= inputForce; torque.X -= torqueForce; }
        }

        rb!.AddForce(FromCameraAxes(move), forceMode);
        rb.AddTorque(FromCameraAxes(torque), torqueForceMode);
        // A soft limit: with a maxVelocity of 10, a speed of 12 drops by 1% to 11.88 in this step.
        if (currentVelocity > maxVelocity) rb.Velocity *= SpeedBrakeFactor;
    }

    public void RollSound()
    {
        if (mode != Mode.bowling && mode != Mode.stone)
        {
            SetRollVolumes(0f, 0f);
            return;
        }
        if (Time.TimeScale == 0f)
        {
            SetRollVolumes(0f, 0f);
            return;
        }
        // The target volume grows with speed, 0.4 at 4 and full from 10, and is 0 in the air.
        // rollVolumeUse moves towards it in steps, so a hop fades the sound on the surface last
        // touched.
        rollVolume = grounded ? Math.Clamp(currentVelocity / FullRollSpeed, 0f, 1f) : 0f;
        float step = rollVolumeSmooth * Time.DeltaTime;
        if (rollVolumeUse < rollVolume) rollVolumeUse += step;
        else if (rollVolumeUse > rollVolume) rollVolumeUse -= step;
        rollVolumeUse = Math.Clamp(rollVolumeUse, 0f, 1f);
        if (groundTag == Tags.Metal) SetRollVolumes(0f, rollVolumeUse);
        else SetRollVolumes(rollVolumeUse, 0f);
    }

    private void SetRollVolumes(float wood, float metal)
    {
        if (rollWood != null) rollWood.Volume = wood;
        if (rollMetal != null) rollMetal.Volume = metal;
    }
}
