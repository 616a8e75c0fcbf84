using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// An animation-state hook on an animator's object: when one of <see cref="states"/> is entered (or left), switches
/// the animator off, switches its object off, or destroys the object, in that order. An animator that has played
/// its part (an intro drop, a one-off flourish) then costs nothing more.
/// </summary>
public sealed class DisableAnimator : Component, IAnimationStateHook
{
    /// <summary>Act when the state is entered.</summary>
    public bool onEnter = true;
    /// <summary>Act when the state is left.</summary>
    public bool onExit = false;
    /// <summary>Switch the animator off.</summary>
    public bool disableAnimator = true;
    /// <summary>Switch the animator's object off.</summary>
    public bool disbaleObject = false;
    /// <summary>Destroy the animator's object.</summary>
    public bool destroyObject = false;
    /// <summary>The states this hook sits on, by name; empty sits on every state of the animator.</summary>
    public string[] states = Array.Empty<string>();

    public void OnStateEnter(Animator animator, AnimatorState state)
    {
        if (onEnter && SitsOn(state)) Act(animator);
    }

    public void OnStateExit(Animator animator, AnimatorState state)
    {
        if (onExit && SitsOn(state)) Act(animator);
    }

    private bool SitsOn(AnimatorState state)
    {
        if (!Enabled) return false;
        if (states.Length == 0) return true;
        for (int i = 0; i < states.Length; i++)
            if (states[i] == state.Name) return true;
        return false;
    }

    private void Act(Animator animator)
    {
        SceneObject target = animator.SceneObject;
        if (disableAnimator) animator.Enabled = false;
        if (disbaleObject) target.SetActive(false);
        if (destroyObject) target.Runtime?.Destroy(target);
    }
}
