/*
 * Checks the flight of a collected coin: its length in physics steps, its path, shrinking and
 * spin. Each test builds a CoinScene, calls Collected with a target or null, and advances by
 * physics steps, since the expected numbers are all per step of 0.02 s. The coin ends its flight
 * by switching itself off, not by being destroyed, so its transform can still be read afterwards.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Effects;

public class CoinFlightTests
{
    /// <summary>A coin (trigger sphere and <see cref="Coin"/>) and a target to fly to.</summary>
    private sealed class CoinScene : IDisposable
    {
        public Coin Coin = null!;
        public SceneObject Target = null!;
        /// <summary>
        /// A pool of no copies, used here for its host, its runtime and its stepping helpers.
        /// </summary>
        public readonly PoolScene Steps;

        /// <summary>
        /// The setUp callback runs last, so it can override the spin axis set here. The default
        /// scale of 2 differs from the unit scale a flight starts from, which makes the replacement
        /// visible.
        /// </summary>
        public CoinScene(Action<Coin>? setUp = null, Vector3? scale = null)
        {
            Steps = new PoolScene(0);
            Target = Steps.Runtime.CreateObject("Ball");
            Target.Transform.Position = new Vector3(0, 0, 10);
            SceneObject coin = Steps.Runtime.CreateObject("Coin");
            coin.Tag = "Coin";
            coin.Transform.LocalScale = scale ?? new Vector3(2, 2, 2);
            coin.AddComponent<SphereCollider>().IsTrigger = true;
            Coin = coin.AddComponent<Coin>();
            Coin.axisRotate = new Vector3(0, 1, 0);
            setUp?.Invoke(Coin);
        }

        public SceneObject Object => Coin.SceneObject;

        public void Dispose() => Steps.Dispose();
    }

    [Fact]
    public void The_flight_lasts_25_physics_steps_and_ends_at_about_a_quarter_of_unit_scale()
    {
        using var s = new CoinScene();
        s.Coin.Collected(s.Target.Transform);
        Assert.False(s.Object.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(560f, s.Coin.rotateVelo);

        s.Steps.PhysicsSteps(1);
        Assert.Equal(new Vector3(0.95f), s.Object.Transform.LocalScale); // the scene's scale of 2 is replaced
        // One step plus these 23 makes 24, with the coin still on; the next step is the 25th. By
        // then the offset of 5 has shrunk by 0.85 a step, from about 0.101 after 24 steps to about
        // 0.086 after 25.
        s.Steps.PhysicsSteps(23);
        Assert.True(s.Object.ActiveSelf);
        s.Steps.PhysicsSteps(1);
        Assert.False(s.Object.ActiveSelf);
        Assert.Equal(MathF.Pow(0.95f, 25), s.Object.Transform.LocalScale.X, 4);
        Assert.Equal(0.277f, s.Object.Transform.LocalScale.X, 3);
        Assert.False(s.Object.IsDestroyed);

        // The step counter shows that physics went on for 5 steps, so the unchanged position comes
        // from the coin being off.
        long before = s.Steps.Runtime.Time.PhysicsStepCount;
        Vector3 at = s.Object.Transform.Position;
        s.Steps.PhysicsSteps(5);
        Assert.Equal(at, s.Object.Transform.Position); // switched off: no further steps
        Assert.Equal(before + 5, s.Steps.Runtime.Time.PhysicsStepCount);
    }

    [Fact]
    public void The_coin_heads_for_the_point_above_the_targets_current_position()
    {
        using var s = new CoinScene();
        s.Coin.Collected(s.Target.Transform);
        s.Steps.PhysicsSteps(1);
        // One step: offset 5 × 0.85 above the target, approached by 3 × 0.02 of the way.
        Vector3 aim = new(0, 4.25f, 10);
        // The coin starts at the origin, so 6% of the way to (0, 4.25, 10) puts it at (0, 0.255,
        // 0.6).
        Assert.True(Vector3.Distance(Vector3.Lerp(Vector3.Zero, aim, 0.06f), s.Object.Transform.Position) < 1e-4f);

        s.Target.Transform.Position = new Vector3(20, 0, 10);
        Vector3 from = s.Object.Transform.Position;
        s.Steps.PhysicsSteps(1);
        Vector3 moved = s.Object.Transform.Position - from;
        // Six percent of the 20 units to the moved target is 1.2, while chasing the old place
        // would leave X at 0. The offset has shrunk a second time, to 3.6125.
        Assert.True(moved.X > 1f); // it chases the moved target, not where the target was at collection
        Assert.True(Vector3.Distance(Vector3.Lerp(from, new Vector3(20, 5 * 0.85f * 0.85f, 10), 0.06f), s.Object.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_spin_is_about_the_coins_own_axes_and_eight_times_faster_once_collected()
    {
        using var s = new CoinScene();
        s.Steps.PhysicsSteps(1);
        Assert.Equal(70f * 0.02f, s.Object.Transform.LocalEulerAngles.Y, 2);
        s.Coin.Collected(s.Target.Transform);
        s.Steps.PhysicsSteps(1);
        // The first step turned 1.4 degrees at speed 70 and the second adds 11.2 at 560, 12.6 in
        // all.
        Assert.Equal(70f * 0.02f + 560f * 0.02f, s.Object.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_coin_without_a_spin_axis_does_not_turn_before_or_after_collection()
    {
        using var s = new CoinScene(c => c.axisRotate = Vector3.Zero);
        s.Steps.PhysicsSteps(3);
        s.Coin.Collected(s.Target.Transform);
        s.Steps.PhysicsSteps(3);
        Assert.Equal(Quaternion.Identity, s.Object.Transform.LocalRotation);
    }

    [Fact]
    public void A_zero_start_offset_ends_the_flight_on_its_first_step()
    {
        using var s = new CoinScene(c => c.collectOffSet = Vector3.Zero);
        s.Coin.Collected(s.Target.Transform);
        s.Steps.PhysicsSteps(1);
        Assert.False(s.Object.ActiveSelf);
        Assert.Equal(new Vector3(0.95f), s.Object.Transform.LocalScale); // the rest of the step still ran
    }

    [Fact]
    public void A_second_collection_restarts_the_flight_and_multiplies_the_spin_again()
    {
        using var s = new CoinScene();
        s.Coin.Collected(s.Target.Transform);
        s.Steps.PhysicsSteps(20);
        s.Coin.Collected(s.Target.Transform);
        // Two collections multiply by 8 twice: 70 × 64 = 4480. The first flight had 5 steps left,
        // so a coin still on 24 steps later proves that the count began again.
        Assert.Equal(70f * 64f, s.Coin.rotateVelo);
        s.Steps.PhysicsSteps(24);
        Assert.True(s.Object.ActiveSelf);
        s.Steps.PhysicsSteps(1);
        Assert.False(s.Object.ActiveSelf);
    }

    [Fact]
    public void A_coin_sent_to_no_target_shrinks_where_it_is_and_switches_off_on_time()
    {
        using var s = new CoinScene();
        s.Object.Transform.Position = new Vector3(1, 2, 3);
        // With null there is nothing to approach, so the position must stay exactly equal while
        // the scale and the step count run as usual.
        s.Coin.Collected(null);
        s.Steps.PhysicsSteps(24);
        Assert.True(s.Object.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), s.Object.Transform.Position);
        s.Steps.PhysicsSteps(1);
        Assert.False(s.Object.ActiveSelf);
        Assert.DoesNotContain(s.Steps.Host.Log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void The_flight_takes_25_steps_whatever_the_frame_rate()
    {
        // A frame of 1/30 s spans more than one physics step and one of 1/144 s less than one. The
        // 25 steps take 0.5 s, which is 15 frames at 30 a second and 72 at 144. The count is read
        // at the end of a frame, so a frame time that does not divide 0.5 s could let an extra
        // step in before the loop stops.
        foreach (float frame in new[] { 1f / 30f, 1f / 144f })
        {
            using var s = new CoinScene();
            s.Steps.Host.FrameTime = frame;
            s.Coin.Collected(s.Target.Transform);
            long start = s.Steps.Runtime.Time.PhysicsStepCount;
            while (s.Object.ActiveSelf) s.Steps.Host.Step();
            Assert.Equal(25, s.Steps.Runtime.Time.PhysicsStepCount - start);
        }
    }
}
