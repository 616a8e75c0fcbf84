using System.Numerics;

namespace Rollway.Engine;

/// <summary>What an animation track changes on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
    /// <summary>Alpha of the target's UI image (the key's <see cref="AnimationKey.Scalar"/>).</summary>
    ImageAlpha,
    /// <summary>Alpha of the target's sprite renderer.</summary>
    SpriteAlpha,
    /// <summary>Alpha of the target's label.</summary>
    LabelAlpha,
    /// <summary>Colour of the target mesh renderer's own material (the key's <see cref="AnimationKey.Color"/>).</summary>
    MaterialColor,
    /// <summary>Colour of the target's UI image.</summary>
    ImageColor,
}

/// <summary>
/// One keyframe: a time in seconds and the value at it. Vector properties read <see cref="Vector"/>, alphas read
/// <see cref="Scalar"/>, colours read <see cref="Color"/>. Values between keys are blended linearly.
/// </summary>
public sealed class AnimationKey
{
    public AnimationKey() { }
    public AnimationKey(float time, Vector3 vector) { Time = time; Vector = vector; }
    public AnimationKey(float time, float scalar) { Time = time; Scalar = scalar; }
    public AnimationKey(float time, Color color) { Time = time; Color = color; }

    public float Time { get; set; }
    public Vector3 Vector { get; set; }
    public float Scalar { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>Keys for one property of the animator's object or of a child named by path ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    /// <summary>Keys in ascending time.</summary>
    public AnimationKey[] Keys { get; set; } = Array.Empty<AnimationKey>();
}

/// <summary>A named set of tracks played together.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";
    public AnimationTrack[] Tracks { get; set; } = Array.Empty<AnimationTrack>();
    /// <summary>Length in seconds; 0 takes the time of the last key.</summary>
    public float Length { get; set; }

    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            float end = 0;
            foreach (AnimationTrack t in Tracks)
                if (t.Keys.Length > 0) end = Math.Max(end, t.Keys[^1].Time);
            return end;
        }
    }
}

/// <summary>A state of an animator: the clip it plays and what happens at the clip's end.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    /// <summary>Name of the clip in the animator's clip list; empty plays nothing.</summary>
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Switches the animator's object off when a non-looping clip ends.</summary>
    public bool DeactivateAtEnd { get; set; }
    /// <summary>State to go to when a non-looping clip ends (empty stays on the last pose).</summary>
    public string Next { get; set; } = "";
}

/// <summary>A move to <see cref="To"/> when <see cref="Trigger"/> is set while in <see cref="From"/> ("" or "*": any state).</summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public string Trigger { get; set; } = "";
}

/// <summary>Told when an animator on the same object enters or leaves a state.</summary>
public interface IAnimationStateHook
{
    void OnStateEnter(Animator animator, AnimatorState state);
    void OnStateExit(Animator animator, AnimatorState state);
}
