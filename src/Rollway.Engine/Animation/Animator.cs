/*
 * Plays keyframed clips on an object and its children as a trigger-driven state machine. OnFrame
 * enters the default state if none is current, takes at most one triggered transition, then
 * advances the clip time and writes the pose. Transitions, Play and a finished state's follow-up
 * all go through Enter, which resolves the clip's tracks to components once and applies the pose
 * at time 0; later frames only sample those cached targets. Hooks run inside these steps and may
 * switch the object off, so active state is checked again after them.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A state machine of keyframed clips driven by trigger parameters such as "Play". Each frame, in game time, it takes
/// a transition whose trigger is set, advances the current state's clip by the state's speed and applies the pose.
/// Switching the object on restarts the default state. Components implementing <see cref="IAnimationStateHook"/> on
/// the same object hear every state enter and exit.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Used as a set: SetTrigger refuses duplicates, so removing one entry clears the trigger. A
    /// trigger no transition accepts stays pending until a later state takes it, ResetTrigger
    /// removes it or OnEnable clears the list.
    /// </summary>
    private readonly List<string> triggers = new(4);
    private readonly List<IAnimationStateHook> hooks = new();
    private AnimatorState? state;
    private AnimationClip? clip;
    /// <summary>
    /// Parallel to the current clip's tracks: entry i belongs to track i. The array may be longer
    /// than the clip, and entries past its track count are leftovers.
    /// </summary>
    private Target[] targets = Array.Empty<Target>();
    /// <summary>
    /// Makes the end actions of a non-looping state run once per entry; Enter clears it.
    /// </summary>
    private bool ended;

    private struct Target
    {
        public Transform? Transform;
        public Image? Image;
        public SpriteRenderer? Sprite;
        public Label? Label;
        public MeshRenderer? Mesh;
    }

    public AnimationClip[] Clips { get; set; } = Array.Empty<AnimationClip>();
    public AnimatorState[] States { get; set; } = Array.Empty<AnimatorState>();
    public AnimatorTransition[] Transitions { get; set; } = Array.Empty<AnimatorTransition>();
    /// <summary>The state entered when switched on; empty takes the first state.</summary>
    public string DefaultState { get; set; } = "";

    public string CurrentState => state?.Name ?? "";
    /// <summary>Seconds played in the current state (after speed).</summary>
    public float StateTime { get; private set; }
    /// <summary>Progress through the current clip: 0 at the start, 1 at the end (grows past 1 in looping states).</summary>
    public float NormalizedTime => clip == null || clip.Duration <= 0 ? 1f : StateTime / clip.Duration;

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name) || triggers.Contains(name)) return;
        triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool HasTrigger(string name) => triggers.Contains(name);

    /// <summary>Goes to the named state now (hooks run), restarting it if it is the current one.</summary>
    public void Play(string stateName)
    {
        AnimatorState? s = FindState(stateName);
        if (s == null)
        {
            SceneObject.Runtime?.Log.Write($"Animator on '{SceneObject.Path}': no state '{stateName}'.");
            return;
        }
        Enter(s);
    }

    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (AnimationClip c in Clips) if (c.Name == name) return c;
        return null;
    }

    protected internal override void OnEnable()
    {
        // Room for the longest clip's targets now, so a state entered in play allocates nothing.
        int tracks = 0;
        foreach (AnimationClip c in Clips) tracks = Math.Max(tracks, c.Tracks.Length);
        if (targets.Length < tracks) targets = new Target[tracks];
        hooks.Clear();
        SceneObject.GetComponents(hooks);
        // Triggers set while the object was off are dropped here. With state null as well, Enter
        // runs no exit hooks for the default state.
        triggers.Clear();
        state = null;
        EnterDefault();
    }

    private void EnterDefault()
    {
        // A DefaultState that matches no state gives null, not the first state; nothing is entered
        // and OnFrame tries again on its next call.
        AnimatorState? first = DefaultState.Length > 0 ? FindState(DefaultState) : States.Length > 0 ? States[0] : null;
        if (first != null) Enter(first);
    }

    protected internal override void OnDisable()
    {
        state = null;
        clip = null;
    }

    protected internal override void OnCopied(CopyMap map)
    {
        // Cached targets point at one particular object's components, so a copy starts with none
        // and resolves its own on entering a state.
        targets = Array.Empty<Target>();
        state = null;
        clip = null;
    }

    protected internal override void OnFrame()
    {
        // States given after the animator was switched on (from code) start here.
        if (state == null) EnterDefault();
        if (state == null || !IsActiveAndEnabled) return;
        TakeTransition();
        // A hook run by the transition may have switched the object off, and OnDisable clears the
        // state that Advance needs.
        if (state == null || !IsActiveAndEnabled) return;
        Advance(Time.DeltaTime);
    }

    private void TakeTransition()
    {
        if (triggers.Count == 0) return;
        foreach (AnimatorTransition t in Transitions)
        {
            // Array order is priority: the first transition with a matching source, a set trigger
            // and an existing destination wins. A missing destination leaves its trigger set.
            if (t.From.Length > 0 && t.From != "*" && t.From != state!.Name) continue;
            int i = triggers.IndexOf(t.Trigger);
            if (i < 0) continue;
            AnimatorState? to = FindState(t.To);
            if (to == null) continue;
            triggers.RemoveAt(i);
            Enter(to);
            return;
        }
    }

    private void Advance(float dt)
    {
        AnimatorState s = state!;
        float duration = clip?.Duration ?? 0f;
        StateTime += dt * s.Speed;
        // A negative speed therefore holds the clip at its start instead of playing it backwards.
        if (StateTime < 0) StateTime = 0;
        if (s.Loop && duration > 0)
        {
            // With a 0.5 s clip and StateTime 1.2, the pose is sampled at 0.2 s while
            // NormalizedTime reads 2.4.
            Sample(StateTime % duration);
            return;
        }
        // Only the sampled time is capped; StateTime keeps growing after the end. Without a clip
        // the duration is 0, so a non-looping state ends on its first advance.
        Sample(Math.Min(StateTime, duration));
        if (ended || StateTime < duration) return;
        ended = true;
        // Deactivation wins over Next, which is not looked at when both are set.
        if (s.DeactivateAtEnd)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (s.Next.Length > 0)
        {
            AnimatorState? next = FindState(s.Next);
            if (next != null) Enter(next);
        }
    }

    private void Enter(AnimatorState next)
    {
        AnimatorState? old = state;
        if (old != null) RunHooks(old, enter: false);
        // An exit hook may have switched the object off, in which case the move is abandoned.
        // Entry from no state skips this test.
        if (!IsActiveAndEnabled && old != null) return;
        state = next;
        clip = FindClip(next.Clip);
        StateTime = 0;
        ended = false;
        // Targets must be resolved before Sample, and enter hooks come last so they see the new
        // state already posed at time 0.
        ResolveTargets();
        Sample(0);
        RunHooks(next, enter: true);
    }

    private void RunHooks(AnimatorState s, bool enter)
    {
        // Indexed because a hook that switches the object off and on makes OnEnable refill this
        // list during the loop, which would break a foreach. A throwing hook is logged and the
        // rest still run.
        for (int i = 0; i < hooks.Count; i++)
        {
            try
            {
                if (enter) hooks[i].OnStateEnter(this, s);
                else hooks[i].OnStateExit(this, s);
            }
            catch (Exception e)
            {
                SceneObject.Runtime?.Log.Write($"Animator on '{SceneObject.Path}': a state hook failed: {e.Message}");
            }
        }
    }

    private void ResolveTargets()
    {
        if (clip == null) return;
        if (targets.Length < clip.Tracks.Length) targets = new Target[clip.Tracks.Length];
        for (int i = 0; i < clip.Tracks.Length; i++)
        {
            string path = clip.Tracks[i].Path;
            Transform? t = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            if (t == null)
            {
                SceneObject.Runtime?.Log.Write($"Animator on '{SceneObject.Path}': clip '{clip.Name}' names no child '{path}'.");
                // Overwrites whatever an earlier clip left in this slot; the null Transform makes
                // Sample skip the track.
                targets[i] = default;
                continue;
            }
            SceneObject o = t.SceneObject;
            targets[i] = new Target
            {
                Transform = t,
                Image = o.GetComponent<Image>(),
                Sprite = o.GetComponent<SpriteRenderer>(),
                Label = o.GetComponent<Label>(),
                Mesh = o.GetComponent<MeshRenderer>(),
            };
        }
    }

    private void Sample(float time)
    {
        if (clip == null) return;
        AnimationTrack[] tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length && i < targets.Length; i++)
        {
            AnimationTrack track = tracks[i];
            Target target = targets[i];
            if (target.Transform == null || track.Keys.Length == 0) continue;
            Evaluate(track.Keys, time, out Vector3 v, out float s, out Color c);
            // Tracks apply in array order, so an ImageAlpha track must follow an ImageColor track
            // on the same image, or the colour replaces its alpha.
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.Transform.LocalPosition = v; break;
                case AnimatedProperty.LocalScale: target.Transform.LocalScale = v; break;
                case AnimatedProperty.LocalEulerAngles: target.Transform.LocalEulerAngles = v; break;
                case AnimatedProperty.ImageAlpha: if (target.Image != null) target.Image.Color = target.Image.Color.WithAlpha(s); break;
                case AnimatedProperty.SpriteAlpha: if (target.Sprite != null) target.Sprite.Color = target.Sprite.Color.WithAlpha(s); break;
                case AnimatedProperty.LabelAlpha: if (target.Label != null) target.Label.Color = target.Label.Color.WithAlpha(s); break;
                case AnimatedProperty.MaterialColor: if (target.Mesh != null) target.Mesh.Material.Color = c; break;
                case AnimatedProperty.ImageColor: if (target.Image != null) target.Image.Color = c; break;
            }
        }
    }

    /// <summary>Linear blend between the two keys around <paramref name="time"/>; held flat before the first and after the last.</summary>
    internal static void Evaluate(AnimationKey[] keys, float time, out Vector3 vector, out float scalar, out Color color)
    {
        // Needs at least one key; Sample skips empty tracks before calling.
        if (time <= keys[0].Time || keys.Length == 1)
        {
            AnimationKey k = keys[0];
            vector = k.Vector; scalar = k.Scalar; color = k.Color;
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            AnimationKey b = keys[i];
            if (time > b.Time) continue;
            AnimationKey a = keys[i - 1];
            float span = b.Time - a.Time;
            // For keys at 0 s and 2 s, time 0.5 gives f = 0.25, so a scalar going from 1 to 0
            // reads 0.75. Two keys sharing a time make a step: the earlier one applies at that
            // exact time, the later one just after.
            float f = span > 0 ? (time - a.Time) / span : 1f;
            vector = Vector3.Lerp(a.Vector, b.Vector, f);
            scalar = a.Scalar + (b.Scalar - a.Scalar) * f;
            color = Color.Lerp(a.Color, b.Color, f);
            return;
        }
        AnimationKey last = keys[^1];
        vector = last.Vector; scalar = last.Scalar; color = last.Color;
    }
}
