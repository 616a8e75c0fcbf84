/*
 * Boots small fixture maps headless, checks the decorations placed in them at rest, then advances
 * time and compares them with the state noted before. One test also drops the ball on an arch and
 * watches which hit effect pool hands out a copy. The second class builds its scene in code and
 * measures the bytes allocated while twenty decorated objects and a sign run.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Content;
using Rollway.Game.Tests.Menus;

namespace Rollway.Game.Tests.Effects;

/// <summary>The decorations a map file places, loaded through the game's content folder and played headless.</summary>
public class ShippedDecorationsTests
{
    /// <summary>Fixture maps holding one of each decoration: along a straight, and where the track has turned and dropped.</summary>
    public static TheoryData<string> Maps => new() { "decorations.map", "decorations-turned.map" };

    /// <summary>
    /// Inactive objects are included, so the Assert.Single checks below also count decorations that
    /// are switched off.
    /// </summary>
    private static List<T> All<T>(Runtime runtime) where T : class
    {
        var all = new List<T>();
        runtime.FindAllIncludingInactive(all);
        return all;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_spins_pulses_greets_with_a_sound_and_tags_its_steel(string map)
    {
        using var kit = ContentKit.WithMaps(map);
        kit.Host.Boot(1);
        Runtime runtime = kit.Runtime;

        List<RotarSimples> spinners = All<RotarSimples>(runtime);
        Assert.NotEmpty(spinners);
        Assert.All(spinners, s => Assert.NotEqual(Vector3.Zero, s.eixo));
        // Taken before time advances and compared by index later, so this array must keep the
        // order of spinners.
        Vector3[] facing = spinners.Select(s => s.Transform.Forward).ToArray();

        ScaleAnim pulse = Assert.Single(All<ScaleAnim>(runtime));
        float restingScale = pulse.Transform.LocalScale.X;

        SomRandomEfeito crowd = Assert.Single(All<SomRandomEfeito>(runtime));
        AudioSource voice = crowd.GetComponent<AudioSource>()!;
        Assert.NotNull(voice);
        Assert.True(crowd.somPossivel.Count >= 2 && crowd.somPossivel.All(c => c is { Length: > 0 and < 1.5f }), "a few short clips");
        // PlayVersion is read here and again after two seconds; staying at 1 proves that the clip
        // neither loops into a new play nor is picked again.
        Assert.Equal(1, voice.PlayVersion); // one clip as the map starts
        Assert.Contains(voice.Clip, crowd.somPossivel);
        Assert.True(voice.IsPlaying);
        SceneObject finish = runtime.FindWithTag(Tags.Finished)!;
        Assert.True(Vector3.Distance(finish.Transform.Position, crowd.Transform.Position) < 30f, "the crowd stands by the finish");

        SetMetalTag steel = Assert.Single(All<SetMetalTag>(runtime));
        List<MeshCollider> parts = steel.SceneObject.GetComponentsInChildren<MeshCollider>();
        Assert.True(parts.Count >= 3);
        Assert.All(parts, p => Assert.Equal(Tags.Metal, p.SceneObject.Tag));

        DisableAnimator hook = Assert.Single(All<DisableAnimator>(runtime));
        Animator drop = hook.GetComponent<Animator>()!;
        Assert.True(drop.Enabled, "the sign is still dropping into place");

        // At 70 degrees a second, two seconds give 140 degrees. Keep the turn below 180, because
        // the angle measured below folds back past that point: 200 degrees would read as 160.
        kit.Advance(2f);

        for (int i = 0; i < spinners.Count; i++)
        {
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN, hence the clamp. The angle equals the full turn only while Forward is
            // perpendicular to the spin axis.
            float turned = MathF.Acos(Math.Clamp(Vector3.Dot(facing[i], spinners[i].Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(turned, 139f, 141f); // 70 degrees a second
        }
        Assert.NotEqual(restingScale, pulse.Transform.LocalScale.X);
        Assert.False(drop.Enabled, "the drop's animator switched itself off once the sign landed");
        Assert.Equal(Vector3.Zero, drop.Transform.Find("Sign")!.LocalPosition);
        Assert.Equal(1, voice.PlayVersion);
        Assert.DoesNotContain(kit.Log, l => l.StartsWith("<SOUND> ", StringComparison.Ordinal) || l.StartsWith("Animator", StringComparison.Ordinal)
                                            || l.Contains("fail", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_ball_dropped_on_the_arch_rings_off_it_as_metal()
    {
        using var map = new ShippedMapKit(fixtureMap: "decorations.map");
        Transform beam = map.Kit.Named("Arch 55 m").Single().Transform.Find("Beam")!;
        RigidBody body = map.Ball.GetComponent<RigidBody>()!;
        // Starting from zero copies ties the later count to this hit.
        Assert.Equal(0, map.PoolCopiesOn(p => p.FxBowlingMetal));

        // The ball starts above the beam with its velocity cleared, so it falls from rest and any
        // earlier motion cannot carry it off the arch.
        map.Ball.Transform.Position = beam.Position + new Vector3(0f, 2f, 0f);
        body.Velocity = Vector3.Zero;
        map.StepUntil(() => map.PoolCopiesOn(p => p.FxBowlingMetal) > 0, 1.5f, "the metal hit effect played");
        Assert.Equal(0, map.PoolCopiesOn(p => p.FxBowlingWood));
    }
}

public class DecorationAllocationTests
{
    [Fact]
    public void Spinning_pulsing_and_a_finished_sound_allocate_nothing_per_frame()
    {
        var clip = new AudioClip("short", new float[1000]);
        using var scene = new DecorationScene(b =>
        {
            for (int i = 0; i < 20; i++)
            {
                SceneObject o = b.CreateObject("Deco" + i);
                o.AddComponent<RotarSimples>().eixo = new Vector3(0.3f, 1f, 0f);
                o.AddComponent<ScaleAnim>();
                o.AddComponent<AudioSource>();
                o.AddComponent<SomRandomEfeito>().somPossivel.Add(clip);
            }
            SceneObject sign = b.CreateObject("Sign");
            sign.AddComponent<Animator>().States = new[] { new AnimatorState { Name = "Rest" } };
            sign.AddComponent<DisableAnimator>();
        });
        // Runs start-up work and first-use allocations before the baseline is read.
        scene.Host.Step(120);

        // The counter covers the current thread only, so work moved to another thread would escape
        // this check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
