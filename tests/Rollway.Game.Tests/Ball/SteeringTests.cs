/*
 * Checks how swipes, the joystick, the balloon's lift and the finish glide change the ball's
 * motion. Floating removes gravity and any starting speed, so a velocity read after a step comes
 * from steering alone. Swipe flags on the input object are consumed by a physics step and feed a
 * push that fades over later steps, while the stick pushes directly for as long as its hold time
 * lasts. The second class checks how the swipe override and the control mode decide which input
 * reaches the ball.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Ball;

public class SteeringTests
{
    /// <summary>A ball floating with no gravity, so that only the steering changes its velocity.</summary>
    private static BallKit Floating(Sphere.ControlMode control = Sphere.ControlMode.swipe, int type = 1)
    {
        var kit = new BallKit(control: control).Load();
        kit.Ball.SetSphere(type);
        // Comes after the type change, as the balloon test also does when it picks a new type.
        kit.Body.UseGravity = false;
        // This step lets a kick caused by the type change act, and the next line then discards the
        // speed it gave.
        kit.Host.Step();
        kit.Body.Velocity = Vector3.Zero;
        return kit;
    }

    /// <summary>
    /// The push keeps 0.8 of its value from one step to the next: 4, 3.2, 2.56, 2.048. The types
    /// differ in mass, so equal gains show that the push is a velocity change and not a force
    /// divided by mass.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void One_swipe_gives_velocity_changes_of_4_then_3_2_then_2_56_whatever_the_mass(int type)
    {
        using BallKit kit = Floating(type: type);
        kit.Ball.maxVelocity = 100f; // no brake in the way
        kit.Input.swipeRight = true;

        var gains = new List<float>();
        float last = 0f;
        for (int i = 0; i < 4; i++)
        {
            kit.Host.Step();
            float vx = kit.Body.Velocity.X;
            gains.Add(vx - last);
            last = vx;
        }

        Assert.Equal(4f, gains[0], 2);
        Assert.Equal(3.2f, gains[1], 2);
        Assert.Equal(2.56f, gains[2], 2);
        Assert.Equal(2.048f, gains[3], 2);
        Assert.False(kit.Input.swipeRight); // consumed by the first step
    }

    /// <summary>
    /// The push is turned by the camera, not by the ball or a guide. With a yaw of 90 degrees the
    /// gain of 4 appears on −z and nothing on x.
    /// </summary>
    [Fact]
    public void Swipes_act_in_the_main_cameras_axes()
    {
        using BallKit kit = Floating();
        kit.Camera.Transform.EulerAngles = new Vector3(0, 90, 0); // camera looks along +x: its right is −z
        kit.Input.swipeRight = true;
        kit.Host.Step();
        Assert.Equal(-4f, kit.Body.Velocity.Z, 2);
        Assert.Equal(0f, kit.Body.Velocity.X, 2);
    }

    /// <summary>
    /// With opposite flags raised together, left wins over right and up over down, but the losing
    /// flags are cleared too, so they cannot act a step later.
    /// </summary>
    [Fact]
    public void Left_and_up_in_one_step_push_and_turn_on_both_axes_and_left_beats_right()
    {
        using BallKit kit = Floating();
        kit.Input.swipeLeft = true;
        kit.Input.swipeRight = true;
        kit.Input.swipeUp = true;
        kit.Input.swipeDown = true;
        kit.Host.Step();

        Assert.Equal(new Vector3(-40f, 0f, 40f), kit.Ball.move);
        Assert.Equal(10f, kit.Ball.torque.Z, 3);
        Assert.Equal(10f, kit.Ball.torque.X, 3);
        Assert.False(kit.Input.swipeLeft || kit.Input.swipeRight || kit.Input.swipeUp || kit.Input.swipeDown);
    }

    /// <summary>
    /// The push becomes 0.8 of itself plus one swipe per step: 1, 1.8, 2.44 and so on, with the
    /// limit 1 / (1 − 0.8) = 5. After 80 steps the remaining difference is far below the tolerance.
    /// </summary>
    [Fact]
    public void A_flag_raised_every_step_settles_the_push_at_five_swipes()
    {
        using BallKit kit = Floating();
        for (int i = 0; i < 80; i++)
        {
            kit.Input.swipeUp = true;
            kit.Host.Step();
        }
        Assert.Equal(5f * kit.Ball.inputForce, kit.Ball.move.Z, 0);
    }

    /// <summary>
    /// 8 is above the top speed and becomes 8 × 0.99 = 7.92, while 4.9 is below it and stays. The
    /// stick scheme leaves 8 as it is.
    /// </summary>
    [Fact]
    public void Above_the_top_speed_swipe_steering_brakes_by_one_percent_a_step_and_joystick_steering_does_not()
    {
        using (BallKit kit = Floating())
        {
            kit.Body.Velocity = new Vector3(8, 0, 0);
            kit.Host.Step();
            Assert.Equal(7.92f, kit.Body.Velocity.X, 3);
            kit.Body.Velocity = new Vector3(4.9f, 0, 0);
            kit.Host.Step();
            Assert.Equal(4.9f, kit.Body.Velocity.X, 3);
        }
        using (BallKit kit = Floating(Sphere.ControlMode.joystick))
        {
            kit.Body.Velocity = new Vector3(8, 0, 0);
            kit.Host.Step();
            Assert.Equal(8f, kit.Body.Velocity.X, 3);
        }
    }

    /// <summary>
    /// The push is still set when the ball dies, yet the velocity stays at zero for three steps, so
    /// it is neither applied nor faded. The raised flag also remains waiting.
    /// </summary>
    [Fact]
    public void While_dead_flags_are_neither_applied_nor_cleared_and_the_push_keeps_its_value()
    {
        using BallKit kit = Floating();
        kit.Input.swipeRight = true;
        kit.Host.Step();
        Vector3 push = kit.Ball.move;
        kit.Ball.dead = true;
        kit.Body.Velocity = Vector3.Zero;
        kit.Input.swipeUp = true;

        kit.Host.Step(3);

        Assert.True(kit.Input.swipeUp);
        Assert.Equal(push, kit.Ball.move);
        Assert.Equal(0f, kit.Body.Velocity.Length(), 3);
        Assert.Equal(0f, kit.Ball.currentVelocity, 3);
    }

    /// <summary>
    /// The hold lasts 1 s, or 50 steps of 0.2 each, and joyAlpha falls by 0.02 a step alongside it:
    /// 0.98 after one step, 0.5 after 25, then 0.
    /// </summary>
    [Fact]
    public void A_joystick_hold_pushes_for_at_most_inputTimeMax_and_the_stick_fades_meanwhile()
    {
        using BallKit kit = Floating(Sphere.ControlMode.joystick);
        kit.Host.SetGamepad(new Vector2(0, 1)); // the joystick takes it before the frame's physics step

        var gains = new List<float>();
        var alphas = new List<float>();
        float last = 0f;
        for (int i = 0; i < 75; i++) // 1.5 s
        {
            kit.Host.Step();
            gains.Add(kit.Body.Velocity.Z - last);
            last = kit.Body.Velocity.Z;
            alphas.Add(kit.Ball.joyAlpha);
        }

        // speed 10 at full deflection: 0.2 per step while the hold lasts.
        Assert.All(gains.Take(49), g => Assert.Equal(0.2f, g, 3));
        // Steps 50 and 51 are left unchecked here because summing 0.02 in floating point can end
        // the hold one step early or late. The count on the next line bounds it instead.
        Assert.All(gains.Skip(51), g => Assert.Equal(0f, g, 4));
        Assert.InRange(gains.Count(g => g > 0.1f), 49, 50);
        Assert.Equal(0.98f, alphas[0], 3);
        Assert.Equal(0.5f, alphas[24], 2);
        Assert.Equal(0f, alphas[60]);
        Assert.Equal(0f, kit.Menu.joyBack!.Color.A);
        Assert.Equal(0f, kit.Menu.joyHandle!.Color.A);

        kit.Host.SetGamepad(Vector2.Zero);
        kit.Host.Step(); // the release reaches the stick in the same frame
        Assert.Equal(1f, kit.Ball.joyAlpha);
        Assert.Equal(1f, kit.Menu.joyBack.Color.A);
        // Releasing the stick resets the hold time, and without that reset the key press below
        // would give no push.
        Assert.Equal(0f, kit.Ball.inputTime);

        kit.Host.KeyDown(Key.D); // a new hold, from the keyboard, pushes again, in the frame it goes down
        kit.Host.Step();
        Assert.Equal(0.2f, kit.Body.Velocity.X, 3);
    }

    /// <summary>
    /// firstMove is static, so the second kit proves something only because its run begins with the
    /// flag down again.
    /// </summary>
    [Fact]
    public void The_first_joystick_move_hides_the_start_menu_once_and_swipes_never_do()
    {
        using (BallKit kit = Floating(Sphere.ControlMode.joystick))
        {
            Assert.True(kit.Menu.menuStart!.ActiveSelf);
            kit.Host.SetGamepad(new Vector2(0.5f, 0));
            kit.Host.Step(2);
            Assert.True(GameManager.firstMove);
            Assert.False(kit.Menu.menuStart.ActiveSelf);
            Assert.False(kit.Menu.menuCoins!.ActiveSelf);
        }
        using (BallKit kit = Floating())
        {
            kit.Input.swipeUp = true;
            kit.Host.Step(3);
            Assert.False(GameManager.firstMove);
            Assert.True(kit.Menu.menuStart!.ActiveSelf);
        }
    }

    /// <summary>
    /// The balloon gains 0.4 per step, hence 2 after five steps, with no flag or stick involved.
    /// </summary>
    [Fact]
    public void The_balloon_lifts_every_step_without_input_and_other_types_do_not()
    {
        using BallKit kit = Floating(type: 2);
        kit.Host.Step(5);
        Assert.Equal(2f, kit.Body.Velocity.Y, 2);
        kit.Ball.SetSphere(3);
        kit.Body.UseGravity = false;
        kit.Body.Velocity = Vector3.Zero;
        // In numbers: one step multiplies the speed by 0.998, so the kick of 4 is down to about
        // 3.96 after five steps.
        kit.Host.Step(5);
        // Only the beach ball's kick on changing (20 × Δ / 0.1 = 4), thinned by its drag: no lift.
        Assert.Equal(4f * MathF.Pow(1f - 0.1f * BallKit.Step, 5), kit.Body.Velocity.Y, 3);
    }

    /// <summary>
    /// Start and goal are both 10 from the world origin, so an arc keeps that length during the
    /// glide, whereas a straight path would cut inside it.
    /// </summary>
    [Fact]
    public void The_finished_ball_glides_to_the_finish_point_and_leaves_the_flags_alone()
    {
        using BallKit kit = Floating();
        kit.Ball.Transform.Position = new Vector3(10, 0, 0);
        kit.Ball.Finished();
        kit.Input.swipeUp = true;
        // Written after Finished, so the step reads this goal. The field is private and found by
        // name, so renaming it compiles but fails here at run time.
        typeof(Sphere).GetField("finalPos", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(kit.Ball, new Vector3(0, 0, 10));

        kit.Host.Step();
        Vector3 p = kit.Ball.Transform.Position;
        Assert.Equal(10f, p.Length(), 3); // along the great circle between the two points
        Assert.True(p.Z > 0.1f && p.X < 10f);
        Assert.True(kit.Body.IsKinematic);
        Assert.True(kit.Input.swipeUp);

        kit.Host.Step(400);
        Assert.True(Vector3.Distance(kit.Ball.Transform.Position, new Vector3(0, 0, 10)) < 0.01f);
    }
}

public class DesktopSwipeSwitchTests
{
    [Fact]
    public void The_swipe_switch_makes_a_joystick_map_steer_by_swipes_and_puts_the_stick_away()
    {
        var kit = new BallKit(control: Sphere.ControlMode.joystick);
        // Set between construction and Load, because the scheme has to be decided by the time the
        // map is loaded. The switch is static, and the joystick rows of the next theory hold only
        // while it is off.
        ControlsOverride.ForceSwipe = true;
        using (kit)
        {
            kit.Load();
            Assert.Equal(Sphere.ControlMode.swipe, kit.Ball.controlMode);
            Assert.Equal(InputCentral.ControlMode.swipe, kit.Input.controlMode);
            Assert.False(kit.Joystick.Enabled);

            kit.Body.UseGravity = false;
            kit.Ball.maxVelocity = 100f;
            kit.Host.Step();
            kit.Body.Velocity = Vector3.Zero;
            kit.Host.KeyDown(Key.Right); // the keyboard axes steer the swipe scheme
            kit.Host.Step(2);
            // A first swipe step is worth 4, so 3.9 asks for one full swipe. The second step
            // leaves room for the key to be read before physics uses it.
            Assert.True(kit.Body.Velocity.X > 3.9f, $"{kit.Body.Velocity}");
        }
    }

    /// <summary>
    /// The ball's control mode alone decides whether keys move the stick. The input scheme does not
    /// matter, as the second row shows with buttons.
    /// </summary>
    [Theory]
    [InlineData(Sphere.ControlMode.joystick, InputCentral.ControlMode.swipe, true)] // the shipped maps
    [InlineData(Sphere.ControlMode.joystick, InputCentral.ControlMode.buttons, true)]
    [InlineData(Sphere.ControlMode.swipe, InputCentral.ControlMode.buttons, false)]
    public void Keys_steer_the_joystick_exactly_when_the_ball_reads_it(Sphere.ControlMode control, InputCentral.ControlMode scheme, bool fed)
    {
        using var kit = new BallKit(control: control, scheme: scheme).Load();
        kit.Host.KeyDown(Key.A);
        kit.Host.Step();
        Assert.Equal(fed ? -1f : 0f, kit.Joystick.Horizontal);
    }
}
