/*
 * Runs the animator frame by frame in a headless host. Where values are checked the frame is 0.1
 * s, so each expected number is a linear blend between two keys at a known clip time. Fade builds
 * the overlay shared by the first two tests; the other two build their own states to follow
 * triggers, transitions and hooks. Clips, states, transitions and child objects refer to each
 * other by name, so the strings must match.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Both callbacks write to one list in call order, so a test can check that an exit comes
    /// before the next enter, not only that both happened.
    /// </summary>
    private sealed class HookRecorder : Component, IAnimationStateHook
    {
        public readonly List<string> Events = new();
        public void OnStateEnter(Animator animator, AnimatorState state) => Events.Add("enter " + state.Name);
        public void OnStateExit(Animator animator, AnimatorState state) => Events.Add("exit " + state.Name);
    }

    /// <summary>The white fade overlay: alpha 1 to 0 over half a second, then the object switches itself off.</summary>
    private static (HeadlessHost host, SceneObject fade, Image image) Fade()
    {
        // The caller owns this host and must dispose it, hence the using blocks in the tests.
        HeadlessHost host = TestWorld.Boot();
        host.FrameTime = 0.1f;
        SceneObject fade = host.Runtime.CreateObject("fadeWhite");
        Image image = fade.AddComponent<Image>();
        Animator a = fade.AddComponent<Animator>();
        a.Clips = new[]
        {
            new AnimationClip
            {
                Name = "FadeOut",
                Tracks = new[] { new AnimationTrack { Property = AnimatedProperty.ImageAlpha, Keys = new[] { new AnimationKey(0, 1f), new AnimationKey(0.5f, 0f) } } },
            },
        };
        a.States = new[] { new AnimatorState { Name = "Fade", Clip = "FadeOut", DeactivateAtEnd = true } };
        return (host, fade, image);
    }

    [Fact]
    public void Fade_overlay_fades_out_switches_itself_off_and_restarts_when_switched_on()
    {
        var (host, fade, image) = Fade();
        using (host)
        {
            Assert.Equal(1f, image.Color.A);
            host.Step(2);
            // 0.2 s of 0.5 s is 40% of the way from 1 to 0, which leaves 0.6.
            Assert.Equal(0.6f, image.Color.A, 3);
            host.Step(3);
            // Five frames in all reach 0.5 s. The end value is applied before the object goes off,
            // so alpha is left at 0, not at the 0.2 of the frame before.
            Assert.False(fade.ActiveSelf);
            Assert.Equal(0f, image.Color.A, 3);
            fade.SetActive(true);
            // Switching on enters the state afresh and applies its first key at once, before any
            // frame runs; otherwise the overlay would keep its old alpha of 0 until the next step.
            Assert.Equal(1f, image.Color.A, 3);
            host.Step();
            Assert.Equal(0.8f, image.Color.A, 3);
        }
    }

    [Fact]
    public void Paused_game_time_holds_the_animation()
    {
        var (host, fade, image) = Fade();
        using (host)
        {
            host.Step();
            host.Runtime.Time.TimeScale = 0;
            // Ten frames of 0.1 s are twice the clip's length, so an animator that ignored
            // TimeScale would have switched the overlay off by now.
            host.Step(10);
            Assert.Equal(0.8f, image.Color.A, 3);
            Assert.True(fade.ActiveSelf);
        }
    }

    [Fact]
    public void Trigger_plays_a_state_on_a_child_then_returns_and_hooks_hear_each_change()
    {
        using HeadlessHost host = TestWorld.Boot();
        host.FrameTime = 0.1f;
        SceneObject gate = host.Runtime.CreateObject("checkpoint");
        SceneObject flag = host.Runtime.CreateObject("flag", gate.Transform);
        MeshRenderer mr = flag.AddComponent<MeshRenderer>();
        // The hooks sit on the animator's own object, while the tracks below move its child.
        HookRecorder hooks = gate.AddComponent<HookRecorder>();
        Animator a = gate.AddComponent<Animator>();
        a.Clips = new[]
        {
            new AnimationClip
            {
                Name = "Raise",
                Tracks = new[]
                {
                    new AnimationTrack { Path = "flag", Property = AnimatedProperty.LocalPosition, Keys = new[] { new AnimationKey(0, Vector3.Zero), new AnimationKey(0.4f, new Vector3(0, 2, 0)) } },
                    new AnimationTrack { Path = "flag", Property = AnimatedProperty.MaterialColor, Keys = new[] { new AnimationKey(0, Color.White), new AnimationKey(0.4f, new Color(0, 1, 0)) } },
                    new AnimationTrack { Path = "flag", Property = AnimatedProperty.LocalEulerAngles, Keys = new[] { new AnimationKey(0, Vector3.Zero), new AnimationKey(0.4f, new Vector3(0, 90, 0)) } },
                },
            },
        };
        // At speed 2 the 0.4 s Raise clip lasts 0.2 s, two frames, and then goes on to Next
        // without a trigger. Idle has no clip, so it animates nothing.
        a.States = new[]
        {
            new AnimatorState { Name = "Idle" },
            new AnimatorState { Name = "Raise", Clip = "Raise", Next = "Idle", Speed = 2f },
        };
        a.Transitions = new[] { new AnimatorTransition { From = "Idle", To = "Raise", Trigger = "Play" } };
        a.DefaultState = "Idle";
        host.Step();
        Assert.Equal("Idle", a.CurrentState);

        a.SetTrigger("Play");
        host.Step(); // enters Raise and plays 0.1 s at double speed
        Assert.Equal("Raise", a.CurrentState);
        // Clip time is 0.1 × 2 = 0.2 s, halfway through: height 1 of 2, red halfway from 1 to 0,
        // and 45 of 90 degrees.
        Assert.Equal(1f, flag.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.5f, mr.Material.Color.R, 3);
        Assert.Equal(45f, flag.Transform.LocalEulerAngles.Y, 2);
        // Taking the transition uses the trigger up; left set, it would raise the flag again once
        // Idle came back.
        Assert.False(a.HasTrigger("Play"));
        host.Step();
        Assert.Equal("Idle", a.CurrentState);
        // The flag stays where Raise left it, since Idle has no track to put it back.
        Assert.Equal(2f, flag.Transform.LocalPosition.Y, 3);
        // Starting in the default state counts as an enter, with no exit before it.
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Raise", "exit Raise", "enter Idle" }, hooks.Events);
    }

    [Fact]
    public void A_trigger_with_no_transition_waits_and_a_missing_child_is_logged_not_thrown()
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject o = host.Runtime.CreateObject("o");
        Animator a = o.AddComponent<Animator>();
        a.Clips = new[] { new AnimationClip { Name = "c", Tracks = new[] { new AnimationTrack { Path = "ghost", Keys = new[] { new AnimationKey(0, Vector3.One) } } } } };
        a.States = new[] { new AnimatorState { Name = "A", Clip = "c", Loop = true }, new AnimatorState { Name = "B" } };
        // The only transition leaves from B, and A loops with no Next, so nothing here can take
        // the trigger.
        a.Transitions = new[] { new AnimatorTransition { From = "B", To = "A", Trigger = "Play" } };
        // Switching off and on after the states are assigned makes the animator start over with
        // them. No DefaultState is named, so it enters A, the first in the list.
        o.SetActive(false);
        o.SetActive(true);
        a.SetTrigger("Play");
        host.Step(3);
        Assert.Equal("A", a.CurrentState);
        Assert.True(a.HasTrigger("Play"));
        Assert.Contains(host.Log.Lines, l => l.Contains("names no child 'ghost'"));
    }
}
