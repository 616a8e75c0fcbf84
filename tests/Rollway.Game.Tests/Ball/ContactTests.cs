/*
 * Checks what happens when the ball touches kill volumes, checkpoints, coins, the finish, glass
 * and floors. A test builds a small scene through the extra callback of a BallKit, loads it,
 * advances the headless host in steps of 0.02 s, and then reads the ball, camera, menu, effect
 * pools and log. Scene objects needed later are captured from the callback into locals, which stay
 * null until loading has run it. Losses and coins are counted in static GameManager fields, so the
 * expected counts hold only when a kit starts from zero.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Ball;

public class ContactTests
{
    /// <summary>
    /// Builds a glass slab 4 by 4 and 0.2 thick, centred on the given point, so its top face lies
    /// 0.1 above it. Mesh and collider share one size, which keeps the visible pane and the contact
    /// surface together.
    /// </summary>
    private static SceneObject Pane(SceneBuilder b, string name, Vector3 at)
    {
        var size = new Vector3(4f, 0.2f, 4f);
        SceneObject pane = b.CreateObject(name);
        pane.Tag = "Glass";
        pane.Transform.Position = at;
        pane.AddComponent<MeshRenderer>().Mesh = Primitives.Box(size);
        pane.AddComponent<BoxCollider>().Size = size;
        MeshShatter shatter = pane.AddComponent<MeshShatter>();
        shatter.Iterations = 2;
        // With a removal time of zero the pieces must stay: the breaking theory still counts them
        // at the end of its 90 steps.
        shatter.RemovalTime = 0f;
        return pane;
    }

    /// <summary>
    /// The volumes span y 4.5 to 5.5 and 2.5 to 3.5, so the ball enters the second while already
    /// dead from the first. The dead flag is what keeps the count at one.
    /// </summary>
    [Fact]
    public void Falling_through_two_kill_volumes_counts_one_loss_and_the_out_effect_follows_the_ball()
    {
        using var kit = new BallKit(start: new Vector3(0, 6, 0), extra: (b, _) =>
        {
            BallKit.Box(b, "Out1", "Out", new Vector3(0, 5, 0), new Vector3(10, 1, 10), trigger: true);
            BallKit.Box(b, "Out2", "Out", new Vector3(0, 3, 0), new Vector3(10, 1, 10), trigger: true);
        }).Load();

        kit.Host.Step(40); // 0.8 s: through both volumes, not yet respawned

        Assert.Equal(1, GameManager.ballsOut);
        Assert.True(kit.Ball.dead);
        Assert.Equal(1, kit.Lines("<BALL> Trigger Out1"));
        // No log line for Out2 shows that the second contact was ignored altogether, not merely
        // left out of the count.
        Assert.Equal(0, kit.Lines("<BALL> Trigger Out2"));
        // Guards the test itself: 3.4 is below the second volume's top at 3.5, so without this
        // check a slow fall would pass for the wrong reason.
        Assert.True(kit.Ball.Transform.Position.Y < 3.4f, "the ball fell into the second volume");
        // Single throws unless exactly one effect is active, so this also proves that the second
        // volume spawned none.
        SceneObject fx = kit.Pool("FxOut").Instancias.Single(o => o.ActiveSelf);
        Assert.Same(kit.Ball.Transform, fx.Transform.Parent);
        Assert.Equal(CameraControl.CameraModo.justLook, kit.Camera.cameraModo);
    }

    /// <summary>
    /// Follows one fall through a checkpoint at y 7, a pane at y 5 and a kill volume at y 2, then
    /// the respawn. State is altered on purpose before the loss (ball type, mass, current slot,
    /// camera mode), so the later checks can tell what the respawn restores.
    /// </summary>
    [Fact]
    public void A_loss_respawns_the_ball_one_second_later_at_the_checkpoint_with_the_middle_slots_type_and_whole_glass()
    {
        var gateRotation = Maths.Euler(0, 45, 0);
        SceneObject gateHolder = null!;
        SceneObject glass = null!;
        using var kit = new BallKit(start: new Vector3(0, 9, 0), extra: (b, _) =>
        {
            gateHolder = b.CreateObject("Gate");
            gateHolder.AddComponent<Animator>();
            SceneObject gate = BallKit.Box(b, "CheckpointVolume", "Checkpoint", new Vector3(0, 7, 0), new Vector3(10, 1, 10), trigger: true);
            gate.Transform.SetParent(gateHolder.Transform);
            // An odd angle on the gate lets the respawn check tell the gate's rotation from the
            // ball's own or from no turn.
            gate.Transform.Rotation = gateRotation;
            glass = Pane(b, "Pane", new Vector3(0, 5, 0)); // in the way down: the heavy ball breaks it
            BallKit.Box(b, "Out", "Out", new Vector3(0, 2, 0), new Vector3(10, 1, 10), trigger: true);
        });
        // Must be written before Load, which is why Load is not chained to the constructor here.
        // Value 3 in the middle slot makes the ball start as the beach type, and the respawn has
        // to return to it.
        kit.Host.Settings.SetInt("OPT2", 3);
        kit.Load();
        kit.Camera.cameraModo = CameraControl.CameraModo.backGuide;
        Assert.Equal(Sphere.Mode.beach, kit.Ball.mode);
        kit.Ball.SetSphere(4);
        kit.Body.Mass = 10f; // keep the fall quick
        kit.Ball.SetSphere(1);
        // Moves away from the middle slot, so that the value 1 expected after the respawn can come
        // only from a reset.
        GameManager.currentBall = 2;

        double lostAt = -1;
        Vector3 entered = default;
        // Runs until the ball dies, with a cap of 200 steps (4 s) so a ball that never falls out
        // fails the check below instead of hanging.
        for (int i = 0; i < 200 && lostAt < 0; i++)
        {
            kit.Host.Step();
            // Records the checkpoint position at its first change from the start point. The
            // comparison with default stops later steps from overwriting it.
            if (entered == default && kit.Ball.CheckpointPosition != new Vector3(0, 9, 0)) entered = kit.Ball.CheckpointPosition;
            if (kit.Ball.dead) lostAt = kit.Runtime.Time.Time;
        }
        Assert.True(lostAt > 0, "the ball fell out");
        // The volume's top is at 7.5, and the ball's centre is still above that when its surface
        // first touches, hence an upper bound of 8.3.
        Assert.InRange(entered.Y, 7f, 8.3f); // where the ball entered the gate, not the gate's own position
        Assert.True(gateHolder.GetComponent<Animator>()!.HasTrigger("Play"));
        // The disabled collider keeps the same checkpoint from being taken again.
        Assert.False(gateHolder.Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, kit.Spawned("FxCheckpoint"));
        Assert.True(kit.Menu.checkPoint!.ActiveSelf);
        Assert.False(glass.ActiveSelf);
        Assert.NotEmpty(glass.GetComponent<MeshShatter>()!.Pieces);

        // 45 steps are 0.9 s, too early for the respawn. The loop after it stops on the very step
        // that revives the ball, so its position can be compared exactly before gravity moves it.
        kit.Host.Step(45);
        Assert.True(kit.Ball.dead);
        for (int i = 0; i < 10 && kit.Ball.dead; i++) kit.Host.Step();

        Assert.False(kit.Ball.dead);
        // Allows one step of 0.02 s on either side of the one-second delay.
        Assert.InRange(kit.Runtime.Time.Time - lostAt, 0.98, 1.02);
        Assert.Equal(entered, kit.Ball.Transform.Position);
        Assert.Equal(gateRotation, kit.Ball.Transform.Rotation);
        Assert.Equal(kit.Ball.Transform.Position, kit.Guide.Position);
        Assert.Equal(Sphere.Mode.beach, kit.Ball.mode);
        Assert.Equal(0.1f, kit.Body.Mass);
        Assert.Equal(1, GameManager.currentBall);
        Assert.True(glass.ActiveSelf);
        Assert.True(glass.GetComponent<BoxCollider>()!.Enabled);
        // The respawn must undo the break fully: the pane is active, its collider is on and no
        // splinters remain.
        Assert.Empty(glass.GetComponent<MeshShatter>()!.Pieces);
        // The loss had switched the camera to justLook, so backGuide here means the earlier mode
        // was remembered and put back.
        Assert.Equal(CameraControl.CameraModo.backGuide, kit.Camera.cameraModo);
        // The snap request is still pending because the camera clears it on its next chase update.
        Assert.True(kit.Camera.fixPosition);
        Assert.True(kit.Menu.fadeWhite!.ActiveSelf);
        Assert.Equal(1, GameManager.ballsOut);
    }

    /// <summary>
    /// Without a checkpoint the respawn uses the start point and the identity rotation. The ball is
    /// turned by 30 degrees first, so keeping its old rotation would fail.
    /// </summary>
    [Fact]
    public void A_loss_before_any_checkpoint_respawns_at_the_start_with_no_turn_and_pausing_holds_the_respawn()
    {
        using var kit = new BallKit(start: new Vector3(0, 3, 0), extra: (b, _) =>
            BallKit.Box(b, "Out", "Out", new Vector3(0, 0, 0), new Vector3(10, 1, 10), trigger: true)).Load();
        kit.Ball.Transform.Rotation = Maths.Euler(0, 30, 0);
        while (!kit.Ball.dead) kit.Host.Step();

        // With the time scale at zero, 200 steps would be 4 s of running time, well past the
        // delay, yet the ball stays dead. The respawn therefore has to wait on scaled time.
        kit.Runtime.Time.TimeScale = 0f;
        kit.Host.Step(200);
        Assert.True(kit.Ball.dead);
        kit.Runtime.Time.TimeScale = 1f;
        // 51 steps are 1.02 s, just past the delay. Many more would let the revived ball fall from
        // the start point and break the exact position check.
        kit.Host.Step(51);

        Assert.False(kit.Ball.dead);
        Assert.Equal(new Vector3(0, 3, 0), kit.Ball.Transform.Position);
        Assert.Equal(Quaternion.Identity, kit.Ball.Transform.Rotation);
    }

    /// <summary>
    /// The flag is set directly instead of through a kill volume, so no respawn interrupts the 1.2
    /// s fall. The coin and the gate must keep their colliders, as they have to be there for a
    /// living ball.
    /// </summary>
    [Fact]
    public void While_dead_coins_and_checkpoints_are_ignored_and_stay_available()
    {
        SceneObject coin = null!, gate = null!;
        using var kit = new BallKit(start: new Vector3(0, 8, 0), extra: (b, _) =>
        {
            coin = BallKit.Box(b, "Coin", "Coin", new Vector3(0, 6, 0), new Vector3(2, 1, 2), trigger: true);
            coin.AddComponent<Coin>();
            gate = BallKit.Box(b, "Gate", "Checkpoint", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true);
        }).Load();
        kit.Ball.dead = true;

        kit.Host.Step(60);

        // The gate's underside is at 2.5, so a height below 2 proves that the ball went through
        // both volumes.
        Assert.True(kit.Ball.Transform.Position.Y < 2f);
        Assert.True(coin.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(gate.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, GameManager.coins);
        Assert.Equal(new Vector3(0, 8, 0), kit.Ball.CheckpointPosition);
        Assert.DoesNotContain(kit.Log.Lines, l => l.StartsWith("<BALL> Trigger", StringComparison.Ordinal));
    }

    /// <summary>
    /// A pickup is seen in four places: the static count, the saved setting, the disabled collider
    /// and a single log line. The collider going off is what keeps one coin from paying twice.
    /// </summary>
    [Fact]
    public void A_coin_flies_into_the_ball_adds_one_coin_and_sparkles_where_it_stood()
    {
        SceneObject coin = null!;
        using var kit = new BallKit(start: new Vector3(0, 8, 0), extra: (b, _) =>
        {
            coin = BallKit.Box(b, "Coin", "Coin", new Vector3(0, 6, 0), new Vector3(2, 1, 2), trigger: true);
            coin.AddComponent<Coin>();
        }).Load();

        kit.Host.Step(30);

        Assert.Equal(1, GameManager.coins);
        Assert.Equal(1, kit.Host.Settings.GetInt("Coins", 0));
        Assert.False(coin.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, kit.Lines("<BALL> Trigger Coin"));
        SceneObject sparkle = kit.Pool("FxCoin").Instancias.Single(o => o.ActiveSelf);
        // The coin itself moves towards the ball, so the sparkle has to use the place where it
        // stood, (0, 6, 0).
        Assert.Equal(new Vector3(0, 6, 0), sparkle.Transform.Position);
    }

    /// <summary>
    /// The volume sits at (0, 6, 0) and its parent line at (0, 5, 3). Keeping them apart shows
    /// which of the two points the ball comes to rest at.
    /// </summary>
    [Fact]
    public void The_finish_freezes_the_ball_silences_the_rolling_and_plays_the_line()
    {
        SceneObject line = null!;
        using var kit = new BallKit(start: new Vector3(0, 8, 0), extra: (b, k) =>
        {
            line = b.CreateObject("FinishLine");
            line.Transform.Position = new Vector3(0, 5, 3);
            line.AddComponent<Animator>();
            SceneObject volume = BallKit.Box(b, "FinishVolume", "Finished", new Vector3(0, 6, 0), new Vector3(4, 1, 4), trigger: true);
            volume.Transform.SetParent(line.Transform);
            // Both sources are added during setup so that the finish has something to switch off.
            // The check is on Enabled, since a volume of zero would also occur on a ball that is
            // merely not rolling.
            k.Ball.rollWood = k.Ball.SceneObject.AddComponent<AudioSource>();
            k.Ball.rollMetal = k.Ball.SceneObject.AddComponent<AudioSource>();
        }).Load();

        while (!kit.Ball.finished && kit.Runtime.Time.Time < 2) kit.Host.Step();

        Assert.True(kit.Ball.finished);
        Assert.True(kit.Body.IsKinematic);
        Assert.Equal(ControlBalls.Mode.finished, kit.Control.mode);
        Assert.Equal(CameraControl.CameraModo.rotate, kit.Camera.cameraModo);
        Assert.True(line.GetComponent<Animator>()!.HasTrigger("Play"));
        Assert.False(kit.Ball.rollWood!.Enabled);
        Assert.False(kit.Ball.rollMetal!.Enabled);
        kit.Host.Step(500);
        // After 10 s the ball rests at the volume's centre, which a falling body could not do; it
        // was made kinematic above.
        Assert.True(Vector3.Distance(kit.Ball.Transform.Position, new Vector3(0, 6, 0)) < 0.05f);
    }

    /// <summary>
    /// The outcome of touching glass depends on the ball type, while the effect also depends on how
    /// hard the hit is. The rows with drop 0 separate the two: type 1 breaks the pane without an
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(1, 8f, true, "FxGlassBreak")]   // a heavy ball shatters the pane and throws splinters
    [InlineData(4, 8f, true, "FxGlassBreak")]
    [InlineData(1, 0f, true, null)]             // a touch too soft for an effect still breaks it
    [InlineData(0, 8f, false, "FxBasketBounce")] // the basketball bounces off and leaves it whole
    [InlineData(2, 0f, false, null)]
    public void Heavy_balls_break_glass_at_any_touch_and_the_others_leave_it_whole(int type, float drop, bool breaks, string? effect)
    {
        SceneObject pane = null!;
        using var kit = new BallKit(start: new Vector3(0, 5, 0), extra: (b, _) => pane = Pane(b, "Pane", Vector3.Zero)).Load();
        // The type is chosen before the collider radius is read below, because the starting height
        // is computed from the radius of the ball in use.
        kit.Ball.SetSphere(type);
        kit.FreeAllEffects();
        kit.Host.Step();
        // Rest the ball on the pane (drop 0) or let it fall from above it.
        kit.Ball.Transform.Position = new Vector3(0, 0.1f + kit.Collider.Radius + drop + 0.01f, 0);
        kit.Body.Velocity = Vector3.Zero;
        // Type 2 is lifted on every step, so it needs a small downward push to reach the pane at
        // all.
        if (type == 2) kit.Body.Velocity = new Vector3(0, -0.5f, 0);

        kit.Host.Step(90);

        Assert.Equal(breaks, !pane.ActiveSelf);
        Assert.Equal(breaks, !pane.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(breaks, pane.GetComponent<MeshShatter>()!.Pieces.Count >= 2);
        // When effect is null no pool name equals it, so the loop then demands that none of the
        // listed pools spawned anything.
        foreach (string pool in new[] { "FxGlassBreak", "FxBasketBounce", "FxBowlingWood", "FxBowlingMetal", "FxBalloonHit" })
            Assert.Equal(pool == effect, kit.Spawned(pool) > 0);
    }

    /// <summary>
    /// Calls HitFx directly, so the impact strength is exact. The basket and soccer rows give a
    /// bounce and the ballon and beach rows a balloon hit, while for bowling and stone the surface
    /// tag decides: glass, metal, or wood for an untagged one.
    /// </summary>
    [Theory]
    [InlineData(Sphere.Mode.basket, "Glass", "FxBasketBounce")]
    [InlineData(Sphere.Mode.soccer, "Untagged", "FxBasketBounce")]
    [InlineData(Sphere.Mode.ballon, "Metal", "FxBalloonHit")]
    [InlineData(Sphere.Mode.beach, "Untagged", "FxBalloonHit")]
    [InlineData(Sphere.Mode.bowling, "Glass", "FxGlassBreak")]
    [InlineData(Sphere.Mode.stone, "Metal", "FxBowlingMetal")]
    [InlineData(Sphere.Mode.bowling, "Untagged", "FxBowlingWood")]
    public void Hit_effects_follow_the_family_and_the_surface_from_an_impact_of_exactly_1(Sphere.Mode family, string surface, string pool)
    {
        SceneObject wall = null!;
        // The wall needs no collider, since HitFx is handed its transform and the tag is all that
        // varies here.
        using var kit = new BallKit(extra: (b, _) => { wall = b.CreateObject("Wall"); wall.Tag = surface; }).Load();
        kit.FreeAllEffects();
        kit.Ball.mode = family;
        var point = new Vector3(1, 2, 3);

        // The weaker hit comes first, so the pool is known to be empty when the hit of exactly 1
        // is tried.
        kit.Ball.HitFx(wall.Transform, 0.999f, point);
        Assert.Equal(0, kit.Spawned(pool));

        kit.Ball.HitFx(wall.Transform, 1f, point);
        SceneObject fx = kit.Pool(pool).Instancias.Single(o => o.ActiveSelf);
        Assert.Equal(point, fx.Transform.Position);
    }

    /// <summary>
    /// The floor's tag picks which of the two rolling sources is heard. Its top face is at y 0, and
    /// the first 20 steps let the ball settle before it is set rolling.
    /// </summary>
    [Fact]
    public void Rolling_on_metal_plays_the_metal_sound_and_light_balls_are_silent()
    {
        using var kit = new BallKit(start: new Vector3(0, 0.8f, 0), extra: (b, k) =>
        {
            BallKit.Box(b, "Floor", "Metal", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            k.Ball.rollWood = k.Ball.SceneObject.AddComponent<AudioSource>();
            k.Ball.rollMetal = k.Ball.SceneObject.AddComponent<AudioSource>();
        }).Load();
        // Lifts the speed limit, as the swipe brake would otherwise slow a ball rolling at 12.
        kit.Ball.maxVelocity = 100f;
        kit.Host.Step(20);
        kit.Body.Velocity = new Vector3(0, 0, 12);
        kit.Host.Step(30);

        Assert.True(kit.Ball.grounded);
        Assert.Equal("Metal", kit.Ball.groundTag);
        Assert.Equal(0f, kit.Ball.rollWood!.Volume);
        Assert.InRange(kit.Ball.rollMetal!.Volume, 0.2f, 1f);

        // Changing to the basketball while still rolling must silence both sources within one
        // step.
        kit.Ball.SetSphere(0);
        kit.Host.Step();
        Assert.Equal(0f, kit.Ball.rollMetal.Volume);
        Assert.Equal(0f, kit.Ball.rollWood.Volume);
    }
}
