/*
 * Checks the life of a particle burst: how it starts, ages, moves, ends and is used again. Effect
 * prepares a switched-off object with fixed settings on a seeded host, and switching the object on
 * sets off the burst. Tests then step the host in frames of 0.05 s and read the particle buffer
 * directly. The last test copies a template instead, to show that two effects do not share
 * particles.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Drawing;

public class ParticleSystemTests
{
    private static (HeadlessHost host, SceneObject fx, ParticleSystem ps) Effect(int seed = 7)
    {
        HeadlessHost host = TestWorld.Boot(seed);
        host.FrameTime = 0.05f;
        SceneObject fx = host.Runtime.CreateObject("fx");
        // Switched off before the component is attached, so the settings below are in place when
        // the burst goes off.
        fx.SetActive(false);
        ParticleSystem ps = fx.AddComponent<ParticleSystem>();
        ps.BurstCount = 30;
        ps.Lifetime = 0.5f;
        // Without variation the particles age in step and end in the same frame, so one expected
        // value fits them all.
        ps.LifetimeVariation = 0f;
        ps.StartSize = 0.4f;
        ps.EndSize = 0f;
        ps.StartColor = Color.White;
        ps.EndColor = Color.White.WithAlpha(0);
        return (host, fx, ps);
    }

    [Fact]
    public void Switch_on_bursts_particles_that_age_shrink_fade_and_end()
    {
        var (host, fx, ps) = Effect();
        using (host)
        {
            fx.SetActive(true);
            Assert.True(ps.IsPlaying);
            Assert.Equal(30, ps.AliveCount);
            // Five frames of 0.05 s make 0.25 s of a 0.5 s life, so size is halfway from 0.4 to 0
            // and alpha halfway from 1 to 0.
            host.Step(5); // half their life
            foreach (ParticleSystem.Particle p in ps.Particles)
            {
                // The buffer can hold slots without a live particle, and their values mean nothing
                // here.
                if (!p.Alive) continue;
                Assert.Equal(0.2f, p.Size, 3);
                Assert.Equal(0.5f, p.Color.A, 3);
            }
            host.Step(5);
            Assert.Equal(0, ps.AliveCount);
            Assert.False(ps.IsPlaying);
        }
    }

    [Fact]
    public void A_narrow_cone_emits_along_the_turned_axis_and_gravity_pulls_down()
    {
        var (host, fx, ps) = Effect();
        using (host)
        {
            // With no spread and no speed variation, each particle must leave with the same
            // velocity, (0, 4, 0).
            ps.ConeAngle = 0f;
            ps.SpeedVariation = 0f;
            ps.StartSpeed = 4f;
            ps.GravityScale = 1f;
            fx.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward turned to point up
            fx.Transform.Position = new Vector3(1, 2, 3);
            fx.SetActive(true);
            foreach (ParticleSystem.Particle p in ps.Particles[..30])
            {
                Assert.Equal(0f, p.Velocity.X, 3);
                Assert.Equal(4f, p.Velocity.Y, 3);
                Assert.Equal(new Vector3(1, 2, 3), p.Position);
            }
            host.Step(2);
            // Two frames are 0.1 s, so gravity takes off 0.981 and leaves 3.019.
            Assert.Equal(4f - 9.81f * 0.1f, ps.Particles[0].Velocity.Y, 3);
        }
    }

    [Fact]
    public void A_reused_effect_starts_fresh_without_a_new_buffer_and_seeded_runs_repeat()
    {
        var (host, fx, ps) = Effect(seed: 99);
        var (other, fx2, ps2) = Effect(seed: 99);
        using (host)
        using (other)
        {
            fx.SetActive(true);
            fx2.SetActive(true);
            // Separate hosts with equal seeds must draw the same random numbers, so the same slot
            // gets the same velocity.
            Assert.Equal(ps.Particles[5].Velocity, ps2.Particles[5].Velocity);
            host.Step(3);
            fx.SetActive(false);
            Assert.Equal(0, ps.AliveCount);
            // A reference to the slot, not a copy of it, so that the check below can compare
            // addresses: a new buffer would lie elsewhere.
            ref readonly ParticleSystem.Particle before = ref ps.Particles[0];
            // Read right before and after the switch-on, so only that call is measured. The effect
            // has already played once, so its buffer exists.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            fx.SetActive(true);
            long used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Assert.True(System.Runtime.CompilerServices.Unsafe.AreSame(ref System.Runtime.CompilerServices.Unsafe.AsRef(in before), ref System.Runtime.CompilerServices.Unsafe.AsRef(in ps.Particles[0])));
            Assert.Equal(0, used);
            Assert.Equal(30, ps.AliveCount);
            // The first burst had aged for three frames; an age of zero shows that nothing of it
            // was carried over.
            Assert.All(ps.Particles.ToArray().Where(p => p.Alive), p => Assert.Equal(0f, p.Age));
        }
    }

    [Fact]
    public void Copies_of_a_template_have_their_own_buffers()
    {
        using HeadlessHost host = TestWorld.Boot();
        var template = new SceneObject("template");
        template.AddComponent<ParticleSystem>().BurstCount = 5;
        SceneObject a = host.Runtime.Instantiate(template), b = host.Runtime.Instantiate(template);
        ParticleSystem pa = a.GetComponent<ParticleSystem>()!, pb = b.GetComponent<ParticleSystem>()!;
        // Stopping one copy empties it at once; the other must keep its five particles, which a
        // shared buffer would have lost.
        pa.Stop();
        Assert.Equal(0, pa.AliveCount);
        Assert.Equal(5, pb.AliveCount);
        Assert.True(pb.Particles[0].Alive);
    }
}
