/*
 * Tests what changing the ball's type does to its body, collider, visuals, effects and motion.
 * Most tests load a BallKit, call SetSphere, step the host and compare the result with a value
 * worked out by hand from BallKit.Step. The map starts with type 1, the bowling ball, so tests
 * that need a real change first move to another type. SetSphere also writes the gravity setting,
 * so tests that measure pure motion switch gravity off again after each call.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Ball;

public class BallTypeTests
{
    /// <summary>
    /// Columns run in the order of the theory's parameters: type, mass, gravity, angular drag,
    /// drag, radius, surface, height of the centre of mass, family. Types 6 to 8 share the bowling
    /// values and differ only in their visual; type 5 has its own surface but belongs to the basket
    /// family.
    /// </summary>
    public static TheoryData<int, float, bool, float, float, float, string, float, Sphere.Mode> Types => new()
    {
        { 0, 0.6f, true, 0f, 0f, 0.37f, "basket", 0f, Sphere.Mode.basket },
        { 1, 10f, true, 0f, 0f, 0.67f, "bowling", 0f, Sphere.Mode.bowling },
        { 2, 0.1f, false, 0.5f, 0f, 0.35f, "ballon", -1f, Sphere.Mode.ballon },
        { 3, 0.1f, true, 0.1f, 0.1f, 1f, "beach", 0f, Sphere.Mode.beach },
        { 4, 1500f, true, 0f, 0f, 1.57f, "stone", 0f, Sphere.Mode.stone },
        { 5, 0.6f, true, 0f, 0f, 0.37f, "soccer", 0f, Sphere.Mode.basket },
        { 6, 10f, true, 0f, 0f, 0.67f, "bowling", 0f, Sphere.Mode.bowling },
        { 7, 10f, true, 0f, 0f, 0.67f, "bowling", 0f, Sphere.Mode.bowling },
        { 8, 10f, true, 0f, 0f, 0.67f, "bowling", 0f, Sphere.Mode.bowling },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Each_type_sets_its_visual_body_collider_push_and_family(int type, float mass, bool gravity, float angularDrag,
        float drag, float radius, string material, float comY, Sphere.Mode family)
    {
        using var kit = new BallKit().Load();
        Sphere ball = kit.Ball;
        // Start from another type's values so that every value has to change.
        ball.SetSphere(type == 4 ? 2 : 4);
        // The end value of the sweep, so the check for 1 below proves that the change restarted
        // it.
        ball.dissolveAmount = -1f;

        ball.SetSphere(type);

        Assert.Equal(mass, kit.Body.Mass);
        Assert.Equal(gravity, kit.Body.UseGravity);
        Assert.Equal(angularDrag, kit.Body.AngularDrag);
        Assert.Equal(drag, kit.Body.Drag);
        Assert.Equal(new Vector3(0, comY, 0), kit.Body.CenterOfMass);
        Assert.Equal(radius, kit.Collider.Radius);
        PhysicMaterial expected = material switch
        {
            "basket" => ball.basketMat!,
            "bowling" => ball.bowlingMat!,
            "ballon" => ball.ballonMat!,
            "beach" => ball.beachMat!,
            "stone" => ball.stoneMat!,
            _ => ball.soccerMat!,
        };
        // Compares references: the collider must use the ball's own material object, not one with
        // equal values.
        Assert.Same(expected, kit.Collider.Material);
        Assert.Equal(family, ball.mode);
        // The push grows with the mass, so heavy balls still move: 0.6 gives 2.4 and 1500 gives
        // 6000.
        Assert.Equal(mass * 4f, ball.inputForce, 3);
        Assert.Equal(1f, ball.dissolveAmount);
        // Exactly one visual is on, the one whose index is the type.
        for (int i = 0; i < 9; i++) Assert.Equal(i == type, kit.Visuals[i].ActiveSelf);
    }

    [Fact]
    public void The_six_surfaces_feel_different()
    {
        // The track keeps low values, so the ball's own surface decides.
        Assert.True(BallMaterials.Basket.Bounciness > BallMaterials.Soccer.Bounciness);
        // With the line above, this orders the bounce as basket, soccer, bowling; the drop test at
        // the end checks the same order in motion.
        Assert.True(BallMaterials.Soccer.Bounciness > BallMaterials.Bowling.Bounciness);
        Assert.Equal(0f, BallMaterials.Stone.Bounciness);
        Assert.True(BallMaterials.Stone.Friction > BallMaterials.Bowling.Friction);
        Assert.True(BallMaterials.Ballon.Friction < BallMaterials.Basket.Friction);

        using var kit = new BallKit().Load();
        Assert.Same(BallMaterials.Stone, kit.Ball.stoneMat); // a scene that sets none gets the family's surface
    }

    [Fact]
    public void Every_change_logs_and_spawns_the_change_effect_under_the_ball_and_restarts_the_dissolve()
    {
        using var kit = new BallKit().Load();
        // Clears the effect left from map start, so that the search for a single active copy
        // further down finds only the new one.
        kit.FreeAllEffects();
        Assert.Equal(1, kit.Lines("<SPHERE> SetSphere: 1")); // the middle slot's type at map start

        kit.Host.Step(25); // half a second: the sweep is half-way
        Material material = kit.Visuals[1].GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(kit.Ball.dissolveAmount, material.GetFloat("_Amount"), 4);
        // The sweep falls from 1 to -1 at 2 units a second, so 25 steps of 0.02 bring it to about
        // 0. The margin of 0.05 leaves room for one step of 0.04.
        Assert.InRange(kit.Ball.dissolveAmount, -0.05f, 0.05f);

        kit.Ball.SetSphere(1); // the same type again repeats everything
        Assert.Equal(2, kit.Lines("<SPHERE> SetSphere: 1"));
        Assert.Equal(1f, kit.Ball.dissolveAmount);
        SceneObject fx = kit.Pool("FxChangeBall").Instancias.Single(o => o.ActiveSelf);
        Assert.Same(kit.Ball.Transform, fx.Transform.Parent);

        // These 1.2 seconds are more than the full sweep needs, which is one second.
        kit.Host.Step(60);
        float last = material.GetFloat("_Amount");
        // The final write may pass -1 by up to one step of 0.04, hence the lower bound of -1.05.
        Assert.True(last <= -1f && last > -1.05f, $"last written {last}");
        Assert.True(kit.Ball.dissolveAmount <= -1f);
        kit.Host.Step(10);
        Assert.Equal(last, material.GetFloat("_Amount")); // nothing written after the sweep ends
        Assert.NotSame(kit.Visuals[2].GetComponent<MeshRenderer>()!.Material, material);
    }

    [Fact]
    public void Changes_between_types_allocate_nothing_while_their_effects_gather_under_the_ball()
    {
        using var kit = new BallKit().Load();
        // Starts with free copies in the pool, so the measured changes really spawn effects.
        kit.FreeAllEffects();
        kit.Host.Step(5);
        int[] types = Enumerable.Range(0, kit.Ball.TypeCount).ToArray();
        // The balloon moves the body's centre of mass, and so the collider's place in the body: its first change in a
        // scene builds the collider's shapes for that place (kept from then on, as are those it leaves).
        int balloon = Array.FindIndex(types, n => kit.Ball.BallTypes[n].CentreOfMass != Vector3.Zero);
        Assert.True(balloon >= 0);
        // Builds the balloon's collider shapes before measuring, and the change back to type 1
        // does the same for the ordinary centre.
        kit.Ball.SetSphere(balloon);
        kit.Host.Step(2);
        kit.Ball.SetSphere(1);
        kit.Host.Step(2);
        // Counted before the measurement starts, because building these strings and arrays
        // allocates.
        int[] linesBefore = types.Select(num => kit.Lines("<SPHERE> SetSphere: " + num)).ToArray();

        // Counts only this thread's allocations, so other tests running in parallel do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two rounds over the nine types make 18 changes, far more than the two effect copies in
        // the pool, so reuse and shortage are measured too.
        for (int round = 0; round < 2; round++)
        {
            foreach (int num in types)
            {
                kit.Ball.SetSphere(num);
                kit.Host.Step(2);
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Each type was set once a round, so each line must appear exactly twice more: logging
        // goes on even though nothing is allocated.
        for (int i = 0; i < types.Length; i++) Assert.Equal(linesBefore[i] + 2, kit.Lines("<SPHERE> SetSphere: " + types[i]));
        // Every copy of the change effect has played under the ball by now.
        Assert.All(kit.Pool("FxChangeBall").Instancias, fx => Assert.Same(kit.Ball.Transform, fx.Transform.Parent));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void An_unknown_type_logs_and_shows_the_effect_and_leaves_the_ball_as_it_was(int num)
    {
        using var kit = new BallKit().Load();
        kit.FreeAllEffects();
        // A value that is neither end of the sweep, so a restart would show. No frame runs before
        // the check, so it must match exactly.
        kit.Ball.dissolveAmount = 0.3f;

        kit.Ball.SetSphere(num);

        Assert.Equal(1, kit.Lines("<SPHERE> SetSphere: " + num));
        Assert.Equal(1, kit.Spawned("FxChangeBall"));
        // Mass 10, the bowling family and visual 1 are the values from map start.
        Assert.Equal(10f, kit.Body.Mass);
        Assert.Equal(Sphere.Mode.bowling, kit.Ball.mode);
        Assert.True(kit.Visuals[1].ActiveSelf);
        Assert.Equal(0.3f, kit.Ball.dissolveAmount);
    }

    [Fact]
    public void With_no_change_effect_free_the_switch_still_happens()
    {
        using var kit = new BallKit().Load();
        // With both copies already on, the pool has none to hand out when the type changes.
        foreach (SceneObject o in kit.Pool("FxChangeBall").Instancias) o.SetActive(true);
        kit.Ball.SetSphere(4);
        Assert.Equal(Sphere.Mode.stone, kit.Ball.mode);
        Assert.Equal(1500f, kit.Body.Mass);
    }

    [Theory]
    [InlineData(0, 4.9f, 200f, 0.6f, 0f)]
    [InlineData(0, 5f, 0f, 0.6f, 0f)]
    [InlineData(3, 4.9f, 20f, 0.1f, 0.1f)]
    [InlineData(5, 4.9f, 100f, 0.6f, 0f)]
    [InlineData(5, 5.5f, 0f, 0.6f, 0f)]
    [InlineData(1, 0f, 0f, 10f, 0f)]
    public void The_bouncy_types_kick_upwards_only_while_rising_slower_than_5(int type, float rising, float kick, float mass, float drag)
    {
        // Joystick steering at rest: no push and no speed brake to blur the kick.
        using var kit = new BallKit(control: Sphere.ControlMode.joystick).Load();
        // This first step runs without gravity so that the speed set next is the only motion when
        // the type changes.
        kit.Body.UseGravity = false;
        kit.Host.Step();
        kit.Body.Velocity = new Vector3(0, rising, 0);

        kit.Ball.SetSphere(type);
        // Needed again, since SetSphere has just restored the type's own gravity setting.
        kit.Body.UseGravity = false; // isolate the kick from gravity
        kit.Host.Step();

        // A force of one step adds force * time / mass, then drag takes its share. The beach ball
        // at 4.9 gets 20 * 0.02 / 0.1 = 4, and 8.9 * (1 - 0.1 * 0.02) gives 8.882. At exactly 5
        // there is no kick.
        float expected = (rising + kick * BallKit.Step / mass) * (1f - drag * BallKit.Step);
        Assert.Equal(expected, kit.Body.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(0, "basketForceUp", 50f)]
    [InlineData(3, "beachForceUp", 7f)]
    [InlineData(5, "soccerForceUp", 30f)]
    public void The_kick_is_read_from_the_balls_field_so_a_scene_that_sets_it_changes_it(int type, string field, float kick)
    {
        using var kit = new BallKit(control: Sphere.ControlMode.joystick).Load();
        // Found by name, so renaming the public field breaks this only at run time, with a null
        // reference.
        typeof(Sphere).GetField(field)!.SetValue(kit.Ball, kick);
        kit.Body.UseGravity = false;
        kit.Host.Step();
        kit.Body.Velocity = Vector3.Zero;

        kit.Ball.SetSphere(type);
        kit.Body.UseGravity = false;
        kit.Host.Step();

        // Same sum as above from rest: for the basketball 50 * 0.02 / 0.6 = 1.667, for the soccer
        // ball 30 * 0.02 / 0.6 = 1.
        float expected = kick * BallKit.Step / kit.Body.Mass * (1f - kit.Body.Drag * BallKit.Step);
        Assert.Equal(expected, kit.Body.Velocity.Y, 3);
    }

    [Theory]
    [InlineData("SetBasketBall", 0)]
    [InlineData("SetBowlingBall", 1)]
    [InlineData("SetBallon", 2)]
    [InlineData("SetBeach", 3)]
    [InlineData("SetStone", 4)]
    [InlineData("SetSoccer", 5)]
    [InlineData("SetHitech1", 6)]
    [InlineData("SetChrome", 7)]
    [InlineData("SetAlien", 8)]
    public void Each_named_setter_applies_its_types_record_without_the_change_effect(string setter, int type)
    {
        using var kit = new BallKit().Load();
        kit.FreeAllEffects();
        kit.Ball.SetSphere(type == 4 ? 2 : 4);
        // The SetSphere call above spawned an effect of its own, which would spoil the count of
        // zero at the end.
        kit.FreeAllEffects();

        // Looked up by name and called without arguments, so the setters must stay public and
        // parameterless.
        typeof(Sphere).GetMethod(setter)!.Invoke(kit.Ball, null);

        BallType record = kit.Ball.BallTypes[type];
        Assert.Equal((record.Mass, record.Radius, record.Family), (kit.Body.Mass, kit.Collider.Radius, kit.Ball.mode));
        for (int i = 0; i < 9; i++) Assert.Equal(i == type, kit.Visuals[i].ActiveSelf);
        Assert.Equal(0, kit.Spawned("FxChangeBall")); // the effect belongs to SetSphere
    }

    [Fact]
    public void The_balloon_rises_with_gravity_off_and_switching_away_brings_gravity_back()
    {
        using var kit = new BallKit().Load();
        kit.Host.Step();
        // Removes the speed gained by falling in the step before, so the lift is measured from
        // zero.
        kit.Body.Velocity = Vector3.Zero;
        kit.Ball.SetSphere(2);
        kit.Host.Step(10);
        // 20 units per second squared of lift, no gravity: 10 steps give 4.
        Assert.Equal(4f, kit.Body.Velocity.Y, 1);

        kit.Ball.SetSphere(1);
        Assert.True(kit.Body.UseGravity);
        float before = kit.Body.Velocity.Y;
        kit.Host.Step(10);
        // Ten steps are 0.2 seconds, in which gravity of 9.81 takes off about 1.96; the limit of
        // 1.5 leaves some slack.
        Assert.True(kit.Body.Velocity.Y < before - 1.5f, $"{before} -> {kit.Body.Velocity.Y}");
    }

    [Fact]
    public void A_type_change_in_mid_roll_keeps_the_motion()
    {
        using var kit = new BallKit().Load();
        kit.Body.UseGravity = false;
        kit.Host.Step();
        kit.Body.Velocity = new Vector3(3, 0, 2);
        // The mass goes from 10 to 1500 here. The velocity must stay the same, not the momentum,
        // which would nearly stop the ball.
        kit.Ball.SetSphere(4);
        kit.Body.UseGravity = false;
        kit.Host.Step();
        Assert.Equal(3f, kit.Body.Velocity.X, 2);
        Assert.Equal(2f, kit.Body.Velocity.Z, 2);
    }

    [Fact]
    public void Dropped_on_the_track_the_basketball_bounces_highest_and_the_stone_stays_down()
    {
        var rebound = new Dictionary<int, float>();
        foreach (int type in new[] { 0, 5, 1, 4 })
        {
            // A fresh map for each type, so no bounce affects the next. The box is 1 high and
            // centred at -0.5, which puts the track's surface at y = 0.
            using var kit = new BallKit(start: new Vector3(0, 20, 0), control: Sphere.ControlMode.joystick, extra: (b, _) =>
                BallKit.Box(b, "Track", "Untagged", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50))).Load();
            kit.Ball.SetSphere(type);
            // Uses up the upward kick of the bouncy types while the ball is still high above the
            // track. The position and speed set next then give each type the same plain drop.
            kit.Host.Step();
            // Adding the radius gives each ball the same 3 units of free fall below it, whatever
            // its size.
            kit.Ball.Transform.Position = new Vector3(0, kit.Collider.Radius + 3f, 0);
            kit.Body.Velocity = Vector3.Zero;
            bool landed = false;
            float top = 0f;
            for (int i = 0; i < 150; i++)
            {
                kit.Host.Step();
                // Height of the ball's lowest point above the track, so balls of different radius
                // compare fairly.
                float lift = kit.Ball.Transform.Position.Y - kit.Collider.Radius;
                // The first upward speed marks the rebound. Heights before it belong to the drop
                // and would otherwise count as the top.
                if (!landed && kit.Body.Velocity.Y > 0f) landed = true;
                if (landed) top = Math.Max(top, lift);
            }
            rebound[type] = top;
        }
        Assert.True(rebound[0] > 1.2f, $"basketball {rebound[0]}");
        Assert.True(rebound[0] > rebound[5] && rebound[5] > rebound[1], string.Join(", ", rebound));
        // A ball that never moves upwards keeps a top of 0, which also meets this limit.
        Assert.True(rebound[4] < 0.05f, $"stone {rebound[4]}");
    }
}
