/*
 * Checks small scene components by running them in real headless scenes: a spin, a scale pulse, a
 * random sound, a tag setter and a hook on animator states. DecorationScene turns a build callback
 * into a one-scene catalog and boots it, and the test classes share it. Tests capture objects in
 * that callback, then step frames, change the time scale or switch objects on and off, and read
 * the results from the captured objects. Helpers that return a scene leave its disposal to the
 * test.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Effects;

/// <summary>One code-built scene dressed by the test, run headless at a fixed frame time.</summary>
internal sealed class DecorationScene : IDisposable
{
    /// <summary>
    /// Boot runs the build callback, so variables that a test assigns inside it are set once this
    /// constructor returns. That is why tests can declare them as null! and use them straight
    /// afterwards.
    /// </summary>
    public DecorationScene(Action<SceneBuilder> build, float frameTime = 1f / 60f)
    {
        var catalog = new SceneCatalog();
        catalog.Add(SceneEntry.FromCode("decorations", build));
        Host = new HeadlessHost(catalog) { FrameTime = frameTime };
        Host.Boot(0);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public int LogLines(string start) => Host.Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

public class SpinTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void One_second_turns_the_object_70_degrees_about_its_own_vertical_axis_at_any_frame_rate(float frameTime)
    {
        // The tilt makes the object's own vertical axis differ from the world's, so a turn about
        // the world axis would move ownUp and fail the test.
        Quaternion tilt = Maths.Euler(30f, 0f, 20f);
        RotarSimples spin = null!;
        using var scene = new DecorationScene(b =>
        {
            SceneObject sign = b.CreateObject("Sign");
            sign.Transform.LocalRotation = tilt;
            spin = sign.AddComponent<RotarSimples>();
            spin.eixo = new Vector3(0, 1, 0);
        }, frameTime);
        Transform t = spin.Transform;
        Vector3 ownUp = t.Up;
        Vector3 forward = t.Forward;

        // One second is 30, 60 or 144 frames here. Rounding keeps a float quotient just under the
        // whole number from losing a frame.
        scene.Host.Step((int)MathF.Round(1f / frameTime));

        Assert.Equal(70f, spin.velocidade);
        Assert.True(Vector3.Distance(ownUp, t.Up) < 1e-4f, "the object's own vertical axis stays where it was");
        // Forward is at right angles to the turning axis, so the angle between old and new forward
        // is the whole turn. The clamp keeps a dot product that rounding pushed past 1 from making
        // Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, t.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 69.9f, 70.1f);
        // Clockwise seen from the object's own top, as a positive turn about the vertical axis is.
        Assert.True(Vector3.Dot(Vector3.Cross(forward, t.Forward), ownUp) > 0);
    }

    [Fact]
    public void Without_an_axis_or_while_paused_the_object_stays_put()
    {
        RotarSimples still = null!, paused = null!;
        using var scene = new DecorationScene(b =>
        {
            // This one keeps its default axis, while the paused one gets an axis, so each stands
            // still for a different reason.
            still = b.CreateObject("Still").AddComponent<RotarSimples>();
            paused = b.CreateObject("Paused").AddComponent<RotarSimples>();
            paused.eixo = new Vector3(1, 1, 0);
        });
        Quaternion start = paused.Transform.LocalRotation;
        scene.Runtime.Time.TimeScale = 0f;
        scene.Host.Step(30);
        Assert.Equal(start, paused.Transform.LocalRotation);
        scene.Runtime.Time.TimeScale = 1f;
        // The second run shows that the time scale held the paused object back, and that the
        // object without an axis does not turn in running time either.
        scene.Host.Step(30);
        Assert.Equal(Quaternion.Identity, still.Transform.LocalRotation);
        Assert.NotEqual(start, paused.Transform.LocalRotation);
    }
}

public class PulseTests
{
    /// <summary>
    /// The start scale and the dress callback are applied while the scene is built, before the
    /// first frame. The caller must dispose the returned scene.
    /// </summary>
    private static (DecorationScene scene, ScaleAnim pulse) Pulse(Action<ScaleAnim>? dress = null, Vector3? startScale = null)
    {
        ScaleAnim pulse = null!;
        var scene = new DecorationScene(b =>
        {
            SceneObject o = b.CreateObject("Pulse");
            if (startScale != null) o.Transform.LocalScale = startScale.Value;
            pulse = o.AddComponent<ScaleAnim>();
            dress?.Invoke(pulse);
        });
        return (scene, pulse);
    }

    /// <summary>The scale factor after each frame, and the frames after which the direction turned.</summary>
    private static (List<float> scales, List<int> turns) Run(DecorationScene scene, ScaleAnim pulse, int frames)
    {
        var scales = new List<float>();
        var turns = new List<int>();
        for (int f = 1; f <= frames; f++)
        {
            // The component's time grows during a half-cycle and drops when the direction turns,
            // so a smaller value after the step marks a turn. Frames are numbered from 1 but the
            // list starts at 0: the scale after frame f is scales[f - 1].
            float before = pulse.tempoAtual;
            scene.Host.Step();
            scales.Add(pulse.Transform.LocalScale.X);
            if (pulse.tempoAtual < before) turns.Add(f);
        }
        return (scales, turns);
    }

    [Fact]
    public void Defaults_swell_for_just_over_a_second_then_shrink_as_long_covering_about_63_percent_each_way()
    {
        var (scene, pulse) = Pulse();
        using (scene)
        {
            // Five seconds are 300 frames. Half-cycles of 61 frames fit 4 times and those of 60
            // fit 5 times, which gives the range for the number of turns.
            var (scales, turns) = Run(scene, pulse, 60 * 5);

            // A half-cycle ends on the first frame whose time passes one second: the 61st at 60 frames a second.
            Assert.InRange(turns[0], 60, 61);
            for (int i = 1; i < turns.Count; i++) Assert.InRange(turns[i] - turns[i - 1], 60, 61);
            Assert.InRange(turns.Count, 4, 5);

            // Heading up until the first turn, down until the second, up again after.
            for (int f = 1; f < turns[0]; f++) Assert.True(scales[f] > scales[f - 1]);
            // The frame that turns still moves the old way, so the index turns[0], one frame
            // later, is the first that must be smaller.
            for (int f = turns[0]; f < turns[1]; f++) Assert.True(scales[f] < scales[f - 1]);
            Assert.True(scales[turns[1]] > scales[turns[1] - 1]);

            float peak = scales[turns[0] - 1];
            // Each frame covers 1/60 of the distance left to the target, so 59/60 of it remains.
            // After 61 frames about 0.359 is left, which puts the peak near 1 + 0.3 × 0.641 =
            // 1.192.
            float remaining = MathF.Pow(1f - 1f / 60f, turns[0]);
            Assert.Equal(1f + 0.3f * (1f - remaining), peak, 3);
            Assert.InRange((peak - 1f) / 0.3f, 0.6f, 0.66f);
            // Covering a fraction of the remaining distance never lands on the target, so the
            // scale stays strictly between 1 and 1.3.
            Assert.All(scales, s => Assert.InRange(s, 1.0001f, 1.2999f)); // never quite at either end
            Vector3 scale = pulse.Transform.LocalScale;
            Assert.True(scale.X == scale.Y && scale.Y == scale.Z, "uniform");
        }
    }

    [Fact]
    public void A_half_cycle_already_over_turns_round_on_the_first_frame()
    {
        // Five seconds is well past the one-second half-cycle. The first frame therefore eases
        // upward and turns, which shows that the easing comes before the time check.
        var (scene, pulse) = Pulse(p => p.tempoAtual = 5f);
        using (scene)
        {
            var (scales, turns) = Run(scene, pulse, 3);
            Assert.Equal(1, turns[0]);
            Assert.True(scales[0] > 1f, "the first frame still eased towards the swollen scale");
            Assert.True(scales[1] < scales[0] && scales[2] < scales[1], "then it heads back to the resting scale");
        }
    }

    [Fact]
    public void A_stretched_object_is_turned_towards_a_uniform_scale_and_pausing_freezes_the_pulse()
    {
        var (scene, pulse) = Pulse(startScale: new Vector3(2f, 0.5f, 1f));
        using (scene)
        {
            // X and Y start 1.5 apart, and 59/60 of that gap remains after each frame. After 120
            // frames about 0.2 is left, under the limit of 0.4.
            scene.Host.Step(120);
            Vector3 s = pulse.Transform.LocalScale;
            Assert.True(MathF.Abs(s.X - s.Y) < 0.4f, $"closer to uniform: {s}");

            scene.Runtime.Time.TimeScale = 0f;
            float time = pulse.tempoAtual;
            scene.Host.Step(30);
            Assert.Equal(s, pulse.Transform.LocalScale);
            Assert.Equal(time, pulse.tempoAtual);
        }
    }
}

public class RandomSoundTests
{
    /// <summary>
    /// Three clips with zero-filled samples, shared by the tests. Their names let a test collect
    /// which of them were played.
    /// </summary>
    private static readonly AudioClip[] Clips =
    {
        new("a", new float[2205]), new("b", new float[2205]), new("c", new float[2205]),
    };

    /// <summary>
    /// Components are added before the final switch, so with startOn false the crowd waits,
    /// complete but off, for the test to turn it on. The source comes back null when withSource is
    /// false.
    /// </summary>
    private static (DecorationScene scene, SceneObject crowd, AudioSource? source) Crowd(bool withSource = true, bool withClips = true,
        bool startOn = false)
    {
        SceneObject crowd = null!;
        var scene = new DecorationScene(b =>
        {
            crowd = b.CreateObject("Crowd");
            if (withSource) crowd.AddComponent<AudioSource>();
            var sound = crowd.AddComponent<SomRandomEfeito>();
            if (withClips) sound.somPossivel.AddRange(Clips);
            crowd.SetActive(startOn);
        });
        return (scene, crowd, crowd.GetComponent<AudioSource>());
    }

    [Fact]
    public void Five_switch_ons_play_five_clips_the_first_from_the_scene_start_step()
    {
        // The first switch-on plays from the start step, one frame later, and later ones play
        // inside SetActive itself. PlayVersion goes up by one with each play, so checking it again
        // after a further frame rules out a second play for the same switch-on.
        var (scene, crowd, source) = Crowd();
        using (scene)
        {
            Assert.Equal(0, source!.PlayVersion);

            crowd.SetActive(true);
            Assert.Equal(0, source.PlayVersion); // the enable step has no audio source yet
            scene.Host.Step();
            Assert.Equal(1, source.PlayVersion); // the scene-start step played
            Assert.True(source.IsPlaying);

            for (int i = 2; i <= 5; i++)
            {
                crowd.SetActive(false);
                scene.Host.Step();
                crowd.SetActive(true);
                Assert.Equal(i, source.PlayVersion); // from the enable step, at the switch-on itself
                Assert.Contains(source.Clip, Clips);
                scene.Host.Step();
                Assert.Equal(i, source.PlayVersion);
                Assert.True(source.IsPlaying);
            }
        }
    }

    [Fact]
    public void Active_at_load_it_plays_once_and_over_many_switch_ons_every_clip_comes_up()
    {
        var (scene, crowd, source) = Crowd(startOn: true);
        using (scene)
        {
            // Here the crowd is on when the scene boots, so the start step has already played by
            // the time the helper returns.
            Assert.Equal(1, source!.PlayVersion);
            scene.Host.Step(10);
            Assert.Equal(1, source.PlayVersion);

            var heard = new HashSet<string>();
            // No frame is stepped in this loop, because the sound plays during SetActive. The 40
            // plays add to the one at load, making 41. With three equally likely clips, the chance
            // of missing one in 40 draws is below one in a million.
            for (int i = 0; i < 40; i++)
            {
                crowd.SetActive(false);
                crowd.SetActive(true);
                heard.Add(source.Clip!.Name);
            }
            Assert.Equal(41, source.PlayVersion);
            Assert.Equal(new[] { "a", "b", "c" }, heard.Order());
        }
    }

    [Theory]
    [InlineData(false, true, "no audio source")]
    [InlineData(true, false, "no clips")]
    public void Without_a_source_or_clips_it_stays_silent_with_one_log_line(bool withSource, bool withClips, string reason)
    {
        var (scene, crowd, source) = Crowd(withSource, withClips);
        using (scene)
        {
            // Five rounds of switching on and off give the component repeated chances to log, yet
            // a single line with the object's name and the reason is expected.
            for (int i = 0; i < 5; i++)
            {
                crowd.SetActive(true);
                scene.Host.Step();
                crowd.SetActive(false);
                scene.Host.Step();
            }
            string line = Assert.Single(scene.Host.Log.Lines, l => l.StartsWith("<SOUND> ", StringComparison.Ordinal));
            Assert.Contains("Crowd", line);
            Assert.Contains(reason, line);
            // The source is null in the case without one, so the count can be checked just where a
            // source exists without clips.
            if (source != null) Assert.Equal(0, source.PlayVersion);
        }
    }
}

public class MetalTagTests
{
    [Fact]
    public void Scene_start_tags_the_switched_on_mesh_collider_parts_only()
    {
        var parts = new Dictionary<string, SceneObject>();
        Mesh box = Primitives.Cube();
        using var scene = new DecorationScene(b =>
        {
            // Creates one part and files it under its name for the checks below. The count is read
            // before the part is added, so local X positions run 0, 3, 6 and so on. The part is
            // switched last, after its colliders are in place.
            SceneObject Part(string name, SceneObject? parent, bool mesh = false, bool solid = false, bool on = true)
            {
                SceneObject o = b.CreateObject(name, parent?.Transform);
                o.Transform.LocalPosition = new Vector3(parts.Count * 3, 0, 0);
                if (mesh) o.AddComponent<MeshCollider>().Mesh = box;
                if (solid) o.AddComponent<BoxCollider>();
                o.SetActive(on);
                parts[name] = o;
                return o;
            }
            // The tree holds one part for each rule. The rig tags itself as well as its
            // descendants, and Bolt is reached through Frame, which has no collider of its own.
            // Crate has the wrong kind of collider, Stored is off, UnderStored is on but beneath a
            // part that is off, and Outside is not below the rig. Bare has the component but
            // nothing with a mesh collider, so nothing there changes.
            SceneObject rig = Part("Rig", null, mesh: true);
            rig.AddComponent<SetMetalTag>();
            Part("Plate", rig, mesh: true);
            Part("Crate", rig, solid: true);
            SceneObject off = Part("Stored", rig, mesh: true, on: false);
            Part("UnderStored", off, mesh: true);
            SceneObject frame = Part("Frame", rig);
            Part("Bolt", frame, mesh: true);
            Part("Outside", null, mesh: true);
            SceneObject bare = Part("Bare", null);
            bare.AddComponent<SetMetalTag>();
            Part("BareChild", bare, solid: true);
        });

        foreach (string metal in new[] { "Rig", "Plate", "Bolt" }) Assert.Equal("Metal", parts[metal].Tag);
        foreach (string other in new[] { "Crate", "Stored", "UnderStored", "Frame", "Outside", "Bare", "BareChild" })
            Assert.Equal("Untagged", parts[other].Tag);

        // Switched on later, a part does not get the tag: the tagging happened when the scene started.
        parts["Stored"].SetActive(true);
        // The extra frame gives a late tagging the chance to happen before the tag is checked.
        scene.Host.Step();
        Assert.Equal("Untagged", parts["Stored"].Tag);
    }
}

public class AnimatorHookTests
{
    /// <summary>
    /// An animator going Idle → (trigger "Go") → Middle → (trigger "Next") → End, with the hook sitting on Middle.
    /// </summary>
    private static (DecorationScene scene, Animator animator) Animated(Action<DisableAnimator> flags, string[]? states = null)
    {
        Animator animator = null!;
        var scene = new DecorationScene(b =>
        {
            SceneObject o = b.CreateObject("Banner");
            animator = o.AddComponent<Animator>();
            animator.States = new[] { new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Middle" }, new AnimatorState { Name = "End" } };
            animator.Transitions = new[]
            {
                new AnimatorTransition { From = "Idle", To = "Middle", Trigger = "Go" },
                new AnimatorTransition { From = "Middle", To = "End", Trigger = "Next" },
            };
            DisableAnimator hook = o.AddComponent<DisableAnimator>();
            // With no list given, the hook sits on Middle alone. An empty array is not null, so it
            // is passed on as it is and means every state.
            hook.states = states ?? new[] { "Middle" };
            flags(hook);
        });
        return (scene, animator);
    }

    // Flags: onEnter, onExit, disableAnimator, disbaleObject, destroyObject. Results after entering Middle, then
    // after leaving it: A animator on, a off; O object on, o off; D destroyed, '-' still there.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "defaults", "TFTFF", "aO-", "aO-" },
        { "on leaving only", "FTTFF", "AO-", "aO-" },
        { "neither enter nor leave", "FFTTT", "AO-", "AO-" },
        { "object off", "TFFTF", "Ao-", "Ao-" },
        { "destroy", "TFFFT", "AOD", "AOD" },
        { "all three, in order", "TFTTT", "aoD", "aoD" },
        { "both ways", "TTFTF", "Ao-", "Ao-" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_flag_acts_on_entering_or_leaving_the_state_it_sits_on(string name, string flags, string afterEnter, string afterLeave)
    {
        // The flags are set while the scene is built, before the animator enters its first state.
        // The "defaults" row returns early and so tests the component's own initial values; its
        // flag letters just spell out what those are.
        var (scene, animator) = Animated(h =>
        {
            bool F(int i) => flags[i] == 'T';
            if (name == "defaults") return;
            h.onEnter = F(0);
            h.onExit = F(1);
            h.disableAnimator = F(2);
            h.disbaleObject = F(3);
            h.destroyObject = F(4);
        });
        using (scene)
        {
            SceneObject o = animator.SceneObject;
            scene.Host.Step();
            Assert.True(animator.Enabled && o.ActiveSelf, name + ": entering Idle, which the hook does not sit on, does nothing");

            animator.SetTrigger("Go");
            scene.Host.Step();
            // In the row "on leaving only", entering Middle must change nothing, "AO-", and
            // leaving it for End then stops the animator, "aO-". In the row "all three, in order",
            // entering Middle is enough for "aoD".
            Expect(afterEnter, animator, name + ", after entering");

            // An animator already stopped on entering never leaves the state.
            if (animator.IsActiveAndEnabled)
            {
                // Reached while the animator still runs. Where it has stopped, the trigger is
                // skipped and the state after entering must simply hold.
                animator.SetTrigger("Next");
                scene.Host.Step();
            }
            Expect(afterLeave, animator, name + ", after leaving");
        }
    }

    /// <summary>
    /// Reads the expected string by position: animator, object, destroyed. The capital letter
    /// stands for on or destroyed and any other character for the opposite. A destroyed object's
    /// flags are still read, so "AOD" also states that destroying leaves both switches as they
    /// were.
    /// </summary>
    private static void Expect(string expected, Animator animator, string what)
    {
        SceneObject o = animator.SceneObject;
        Assert.True((expected[0] == 'A') == animator.Enabled, what + ": animator " + (expected[0] == 'A' ? "on" : "off"));
        Assert.True((expected[1] == 'O') == o.ActiveSelf, what + ": object " + (expected[1] == 'O' ? "on" : "off"));
        Assert.True((expected[2] == 'D') == o.IsDestroyed, what + ": object " + (expected[2] == 'D' ? "destroyed" : "kept"));
    }

    [Fact]
    public void A_hook_on_every_state_switches_the_animator_off_as_soon_as_its_default_state_is_entered()
    {
        var (scene, animator) = Animated(_ => { }, states: Array.Empty<string>());
        using (scene)
        {
            // No frame has been stepped by the test yet: entering Idle at boot was enough to
            // switch the animator off.
            Assert.False(animator.Enabled);
            Assert.True(animator.SceneObject.ActiveSelf);
            scene.Host.Step(5);
            // A stopped animator must not follow the trigger, even though the transition from Idle
            // to Middle exists.
            animator.SetTrigger("Go");
            scene.Host.Step();
            Assert.NotEqual("Middle", animator.CurrentState);
        }
    }
}
