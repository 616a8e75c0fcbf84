using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>A collectible coin: spins in place, and once collected flies into its target while shrinking.</summary>
public sealed class Coin : Component
{
    private Collider? col;
    private Transform? target;
    private Vector3 targetPos = Vector3.Zero;
    private Vector3 currentOffset;
    private Vector3 currentScale;
    private bool collected;
    // The turn of one step, worked out again only when the spin or the step length changes.
    private Vector3 spinFor = new(float.NaN);
    private Quaternion spinStep = Quaternion.Identity;
    public float smooth = 3f;
    public Vector3 collectOffSet = new(0f, 5f, 0f);
    public float offsetBackFactor = 0.85f;
    public float scaleDownFactor = 0.95f;
    public float rotateVelo = 70f;
    public Vector3 axisRotate = Vector3.Zero;

    /// <summary>Whether the flight into the target has begun.</summary>
    public bool IsCollected => collected;

    protected override void OnCreate()
    {
        col = GetComponent<Collider>();
    }

    protected override void OnPhysicsStep()
    {
        float step = Time.FixedDeltaTime;
        if (collected)
        {
            currentOffset *= offsetBackFactor;
            currentScale *= scaleDownFactor;
            // Switched off here, the coin still finishes this step's move and spin.
            if (currentOffset.Length() < 0.1f) SceneObject.SetActive(false);
            // A coin handed no target (or one destroyed since) shrinks where it is instead of failing each step.
            bool hasTarget = target != null && !target.SceneObject.IsDestroyed;
            targetPos = hasTarget ? target!.Position + currentOffset : Transform.Position;
            Transform.Position = Maths.Lerp(Transform.Position, targetPos, smooth * step);
            Transform.LocalScale = currentScale;
        }
        Vector3 turn = axisRotate * (rotateVelo * step);
        if (turn != spinFor)
        {
            spinFor = turn;
            spinStep = Maths.Euler(turn);
        }
        // As Transform.Rotate in local space, without the angle conversion every step.
        Transform.LocalRotation = Transform.LocalRotation * spinStep;
    }

    /// <summary>Starts the flight into <paramref name="follow"/>: the coin can no longer be touched, spins faster and shrinks.</summary>
    public void Collected(Transform? follow)
    {
        if (col != null) col.Enabled = false;
        target = follow;
        collected = true;
        currentOffset = collectOffSet;
        currentScale = Vector3.One;
        rotateVelo *= 8f;
    }
}
