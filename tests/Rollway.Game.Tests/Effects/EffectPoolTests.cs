/*
 * Checks the effect pool (PoolObjs) together with the component that switches its copies off
 * (PoolDesliga). PoolScene builds a pool from one template, and its dress callback changes that
 * template before the copies are made, so settings given there reach the copies. A test spawns
 * through the pool, lets game time pass with Advance in frames of 0.01 s, and looks at which
 * copies are on. Waiting times are set a little under or over the limit under test, because time
 * moves in whole frames.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Effects;

public class EffectPoolTests
{
    /// <summary>
    /// Zero and a negative size must behave alike: an empty list and a null result, both right
    /// after the start and one frame later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_pool_of_no_copies_never_spawns(int size)
    {
        using var s = new PoolScene(size);
        Assert.Empty(s.Pool.Instancias);
        Assert.Null(s.Spawn());
        s.Host.Step();
        Assert.Null(s.Spawn());
    }

    [Fact]
    public void Creation_makes_switched_off_copies_at_top_level_or_under_the_parent()
    {
        // The template hangs under a holder at y = -50, but its world position is set here. Copies
        // at top level must therefore show (1, 2, 3) and no parent.
        using (var s = new PoolScene(3, dress: o => o.Transform.Position = new Vector3(1, 2, 3)))
        {
            Assert.Equal(3, s.Pool.Instancias.Count);
            Assert.All(s.Pool.Instancias, c =>
            {
                Assert.False(c.ActiveSelf);
                Assert.Null(c.Transform.Parent);
                Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
                Assert.NotSame(s.Template, c);
            });
        }
        using (var s = new PoolScene(2, underParent: true))
            Assert.All(s.Pool.Instancias, c => Assert.Same(s.Parent!.Transform, c.Transform.Parent));
    }

    [Fact]
    public void A_spawn_places_the_lowest_free_copy_and_switches_it_on()
    {
        using var s = new PoolScene(3);
        SceneObject? first = s.Pool.Criar(new Vector3(4, 5, 6), new Vector3(-90, 0, 0));
        Assert.Same(s.Copy(0), first);
        Assert.True(first!.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 5, 6), first.Transform.Position);
        // The angle given as -90 reads back as 270, hence the comparison by distance with a small
        // tolerance.
        Assert.True(Vector3.Distance(new Vector3(270, 0, 0), first.Transform.EulerAngles) < 0.01f);

        Assert.Same(s.Copy(1), s.Spawn());
        Assert.Same(s.Copy(2), s.Spawn());
        // Free the middle one, then the first: the lowest free copy always comes back first.
        s.Copy(1).SetActive(false);
        s.Copy(0).SetActive(false);
        Assert.Same(s.Copy(0), s.Spawn());
        Assert.Same(s.Copy(1), s.Spawn());
    }

    [Fact]
    public void With_few_effects_at_a_time_the_same_copy_serves_again_and_again()
    {
        // Waiting 0.2 s outlasts the 0.1 s timer, so copy 0 is free again before each spawn and
        // the other three stay off throughout.
        using var s = new PoolScene(4, timer: 0.1f);
        for (int i = 0; i < 5; i++)
        {
            Assert.Same(s.Copy(0), s.Spawn());
            s.Advance(0.2f);
            Assert.False(s.Copy(0).ActiveSelf);
        }
        Assert.All(s.Pool.Instancias.Skip(1), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_full_pool_refuses_until_a_copy_switches_itself_off_and_never_grows()
    {
        // Copy 0 starts at 0 s and copy 1 at 0.2 s, each for 0.5 s. At about 0.51 s the first is
        // over, while the second has run for 0.31 s.
        using var s = new PoolScene(2, timer: 0.5f);
        Assert.NotNull(s.Spawn());
        s.Advance(0.2f);
        Assert.NotNull(s.Spawn());
        Assert.Null(s.Spawn());
        Assert.Equal(2, s.Pool.Instancias.Count);
        Assert.True(s.Copy(0).ActiveSelf && s.Copy(1).ActiveSelf); // busy copies are not taken back

        s.Advance(0.31f); // the first copy's 0.5 s are up
        Assert.False(s.Copy(0).ActiveSelf);
        Assert.True(s.Copy(1).ActiveSelf);
        Assert.Same(s.Copy(0), s.Spawn());
        Assert.Equal(2, s.Pool.Instancias.Count);
    }

    [Fact]
    public void The_cooldown_refuses_a_second_spawn_within_its_time_and_a_refusal_does_not_restart_it()
    {
        using var s = new PoolScene(3, cooldown: true);
        Assert.NotNull(s.Spawn());
        Assert.Equal(0.15f, s.Pool.tempoAtual);
        s.Advance(0.1f);
        Assert.Null(s.Spawn()); // free copies remain, but the cooldown runs
        // After 0.1 s of the 0.15 s about 0.05 s is left. A refusal that restarted the cooldown
        // would show 0.15 here.
        Assert.True(s.Pool.tempoAtual > 0.04f && s.Pool.tempoAtual < 0.06f);
        s.Advance(0.06f); // a frame more than 0.15 s, for the sum of the frame times' rounding
        Assert.True(s.Pool.tempoAtual <= 0f);
        Assert.Same(s.Copy(1), s.Spawn()); // 0.15 s after the first success, not 0.15 s after the refusal
    }

    [Fact]
    public void A_full_pool_refusal_does_not_restart_the_cooldown_either()
    {
        // The default timer of 2 s keeps the only copy busy after the cooldown has run out at 0.15
        // s. The second refusal thus comes from the full pool, and it must leave tempoAtual at or
        // below zero.
        using var s = new PoolScene(1, cooldown: true);
        Assert.NotNull(s.Spawn());
        s.Advance(0.2f);
        Assert.True(s.Pool.tempoAtual <= 0f);
        Assert.Null(s.Spawn());
        Assert.True(s.Pool.tempoAtual <= 0f);
    }

    [Fact]
    public void Without_the_cooldown_spawns_follow_each_other_and_the_time_is_set_but_not_counted()
    {
        using var s = new PoolScene(3);
        Assert.NotNull(s.Spawn());
        Assert.NotNull(s.Spawn());
        // A success writes 0.15 even with the cooldown off, but no frame counts it down and no
        // spawn is held back by it.
        Assert.Equal(0.15f, s.Pool.tempoAtual);
        s.Advance(0.5f);
        Assert.Equal(0.15f, s.Pool.tempoAtual);
        Assert.NotNull(s.Spawn());
    }

    [Fact]
    public void A_copy_under_a_switched_off_parent_counts_as_free_and_is_taken_again()
    {
        using var s = new PoolScene(2, underParent: true);
        Assert.Same(s.Copy(0), s.Spawn());
        s.Parent!.SetActive(false);
        // The copy's own switch is still on, yet the pool hands it out again. A copy is therefore
        // busy when it is active in the hierarchy, not when its own switch is on.
        Assert.True(s.Copy(0).ActiveSelf);
        Assert.Same(s.Copy(0), s.Spawn());
    }

    [Fact]
    public void The_switch_off_timer_runs_in_game_time_on_first_and_later_uses()
    {
        using var s = new PoolScene(1, timer: 0.5f);
        s.Spawn();
        s.Advance(0.49f);
        Assert.True(s.Copy(0).ActiveSelf);
        s.Advance(0.02f);
        Assert.False(s.Copy(0).ActiveSelf);
        // Switching off cancelled the second call of the first use: it cannot cut the next use short.
        Assert.False(s.Runtime.Scheduler.Count > 0);

        s.Spawn();
        s.Runtime.Time.TimeScale = 0f;
        s.Advance(0f);
        // Frames are stepped by count because Advance waits for game time, which stands still at a
        // time scale of 0: any positive wait would loop forever. The call with 0 above returns
        // without a frame.
        s.Host.Step(100);
        Assert.True(s.Copy(0).ActiveSelf); // paused time does not count
        s.Runtime.Time.TimeScale = 1f;
        s.Advance(0.49f);
        Assert.True(s.Copy(0).ActiveSelf);
        s.Advance(0.02f);
        Assert.False(s.Copy(0).ActiveSelf);
    }

    [Fact]
    public void A_copy_switched_off_by_someone_else_is_free_and_its_pending_switch_off_is_cancelled()
    {
        // The first use would end at 0.5 s but is cut at 0.3 s, and the second then runs until 0.8
        // s. At 0.6 s a leftover call from the first use would have switched the copy off; at 0.81
        // s its own call has.
        using var s = new PoolScene(1, timer: 0.5f);
        s.Spawn();
        s.Advance(0.3f);
        s.Copy(0).SetActive(false);
        Assert.Same(s.Copy(0), s.Spawn());
        s.Advance(0.3f); // 0.6 s after the first spawn: the first use's call must not fire
        Assert.True(s.Copy(0).ActiveSelf);
        s.Advance(0.21f);
        Assert.False(s.Copy(0).ActiveSelf);
    }

    [Fact]
    public void Waiting_for_particles_switches_off_when_they_end_or_at_once_when_they_never_start()
    {
        // The 5 s timer is kept out of the way, and with no variation the particles live 0.3 s:
        // still there at 0.2 s, gone at 0.35 s.
        using (var s = new PoolScene(1, timer: 5f, dress: o =>
               {
                   o.GetComponent<PoolDesliga>()!.espera_particulas = true;
                   var ps = o.AddComponent<ParticleSystem>();
                   ps.BurstCount = 5;
                   ps.Lifetime = 0.3f;
                   ps.LifetimeVariation = 0f;
               }))
        {
            s.Spawn();
            s.Advance(0.2f);
            Assert.True(s.Copy(0).ActiveSelf);
            s.Advance(0.15f);
            Assert.False(s.Copy(0).ActiveSelf);
        }
        // A particle system that does not play on enable has nothing to wait for. The copy is
        // still on right after the spawn, and the next frame's check switches it off.
        using (var s = new PoolScene(1, timer: 5f, dress: o =>
               {
                   o.GetComponent<PoolDesliga>()!.espera_particulas = true;
                   o.AddComponent<ParticleSystem>().PlayOnEnable = false;
               }))
        {
            s.Spawn();
            Assert.True(s.Copy(0).ActiveSelf);
            s.Host.Step();
            Assert.False(s.Copy(0).ActiveSelf);
        }
        using (var s = new PoolScene(1, timer: 0.5f, dress: o => o.GetComponent<PoolDesliga>()!.espera_particulas = true))
        {
            s.Spawn();
            // Ten frames are 0.1 s, well within the 0.5 s timer.
            s.Host.Step(10);
            Assert.True(s.Copy(0).ActiveSelf); // no particle system: only the timer ends it
        }
    }

    [Fact]
    public void A_random_scale_is_drawn_at_every_use_and_without_it_the_scale_stays()
    {
        using (var s = new PoolScene(1, timer: 0.05f, dress: o =>
               {
                   var d = o.GetComponent<PoolDesliga>()!;
                   d.variar_escala = true;
                   d.escala_min = 0.5f;
                   d.escala_max = 1.5f;
               }))
        {
            // The set keeps distinct values. Six draws must give at least five, which tolerates
            // one repeat but fails if the scale is drawn once and kept.
            var scales = new HashSet<float>();
            for (int i = 0; i < 6; i++)
            {
                s.Spawn();
                Vector3 scale = s.Copy(0).Transform.LocalScale;
                Assert.Equal(scale.X, scale.Y);
                Assert.Equal(scale.X, scale.Z);
                Assert.InRange(scale.X, 0.5f, 1.5f);
                scales.Add(scale.X);
                s.Advance(0.1f);
            }
            Assert.True(scales.Count >= 5);
        }
        using (var s = new PoolScene(1, timer: 0.05f, dress: o => o.Transform.LocalScale = new Vector3(2, 3, 4)))
        {
            s.Spawn();
            // The scale set by hand survives the next use, so a spawn does not restore the
            // template's (2, 3, 4).
            s.Copy(0).Transform.LocalScale = new Vector3(7, 7, 7);
            s.Advance(0.1f);
            s.Spawn();
            Assert.Equal(new Vector3(7, 7, 7), s.Copy(0).Transform.LocalScale);
        }
    }

    [Fact]
    public void Fading_lowers_the_first_sprites_alpha_by_a_third_of_a_unit_per_second_without_clamping()
    {
        // Alpha falls by 0.3 a second: 1 to 0.7 after one second, and to 1 - 1.5 = -0.5 after
        // five. The 10 s timer keeps the copy on meanwhile, and the colour channels must not
        // change.
        using var s = new PoolScene(1, timer: 10f, dress: o =>
        {
            o.GetComponent<PoolDesliga>()!.transparente = true;
            o.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        });
        s.Spawn();
        s.Advance(1f);
        Color c = s.Copy(0).GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(0.7f, c.A, 3);
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
        s.Advance(4f);
        Assert.Equal(-0.5f, s.Copy(0).GetComponent<SpriteRenderer>()!.Color.A, 2);
    }

    [Fact]
    public void A_fading_effect_without_a_sprite_logs_once_and_keeps_working()
    {
        using var s = new PoolScene(1, timer: 0.3f, dress: o => o.GetComponent<PoolDesliga>()!.transparente = true);
        s.Spawn();
        // Ten frames give the fade many chances to repeat its message, and together with the next
        // 0.3 s they outlast the timer, which must still work.
        s.Host.Step(10);
        s.Advance(0.3f);
        Assert.False(s.Copy(0).ActiveSelf);
        Assert.Single(s.Host.Log.Lines, l => l.Contains("fades but has no sprite renderer"));
    }

    [Fact]
    public void A_delayed_spawn_comes_after_the_frame_and_the_delay_and_dies_with_the_pool()
    {
        using (var s = new PoolScene(1))
        {
            s.Pool.CriarDelay(new Vector3(1, 2, 3), Vector3.Zero, 0.2f);
            Assert.False(s.Copy(0).ActiveSelf);
            // At 0.19 s the 0.2 s delay is still running, and by 0.22 s it is over with room for
            // the frame that the spawn waits for.
            s.Advance(0.19f);
            Assert.False(s.Copy(0).ActiveSelf);
            s.Advance(0.03f);
            Assert.True(s.Copy(0).ActiveSelf);
            Assert.Equal(new Vector3(1, 2, 3), s.Copy(0).Transform.Position);
        }
        using (var s = new PoolScene(1))
        {
            s.Pool.CriarDelay(Vector3.Zero, Vector3.Zero, 0.1f);
            // One frame gets the routine going before the pool is switched off, so this cancels a
            // delay under way, unlike the last case, where the pool is off from the beginning.
            s.Host.Step();
            s.Pool.SceneObject.SetActive(false);
            s.Advance(0.3f);
            Assert.False(s.Copy(0).ActiveSelf);
            s.Pool.SceneObject.SetActive(true);
            s.Advance(0.3f);
            Assert.False(s.Copy(0).ActiveSelf); // the routine died; switching the pool on again does not revive it
        }
        using (var s = new PoolScene(1))
        {
            s.Pool.SceneObject.SetActive(false);
            s.Pool.CriarDelay(Vector3.Zero, Vector3.Zero, 0.1f); // no crash on a switched-off pool
            Assert.Single(s.Host.Log.Lines, l => l.Contains("delayed spawn ignored"));
        }
    }

    [Fact]
    public void A_refused_delayed_spawn_is_lost()
    {
        // The copy is busy until 0.5 s, so the delayed spawn at about 0.1 s is refused. At 0.6 s
        // the copy has ended, and a further second shows that nothing tries the spawn again.
        using var s = new PoolScene(1, timer: 0.5f);
        s.Spawn();
        s.Pool.CriarDelay(Vector3.Zero, Vector3.Zero, 0.1f);
        s.Advance(0.2f); // the delayed spawn found the only copy busy
        s.Advance(0.4f);
        Assert.False(s.Copy(0).ActiveSelf);
        s.Advance(1f);
        Assert.False(s.Copy(0).ActiveSelf);
    }
}
