namespace Rollway.Game;

/// <summary>
/// One steering axis of the keyboard, d-pad or stick in the swipe scheme, turned into swipes: a push when the axis
/// leaves rest or turns round, then one every repeat interval while it stays held.
/// </summary>
internal sealed class HeldKeySwipe
{
    /// <summary>How far the axis must be deflected to count as held (a stick resting slightly off counts as rest).</summary>
    public const float Threshold = 0.5f;

    private int heldSign;
    private float sinceLastPush;

    /// <summary>A push was raised and no physics step has taken it yet (set by <see cref="Step"/>).</summary>
    public bool Pending { get; private set; }

    /// <summary>One frame: returns +1 or −1 when a push is due this frame, else 0.</summary>
    /// <param name="stillPending">Whether the push raised earlier is still waiting for a physics step.</param>
    public int Step(float axis, float repeat, float deltaTime, bool stillPending)
    {
        int sign = axis >= Threshold ? 1 : axis <= -Threshold ? -1 : 0;
        Pending = stillPending;
        if (sign == 0)
        {
            // A tap let go before a physics step came still gets its push: it stays pending until taken.
            heldSign = 0;
            return 0;
        }
        if (sign != heldSign)
        {
            heldSign = sign;
            sinceLastPush = 0f;
            Pending = true;
            return sign;
        }
        if (Pending) return 0; // the last push has not been taken yet; the repeat clock waits for it
        sinceLastPush += deltaTime;
        if (sinceLastPush < repeat - 1e-4f) return 0; // a whole number of frames must reach it despite rounding
        sinceLastPush -= repeat;
        Pending = true;
        return sign;
    }
}
