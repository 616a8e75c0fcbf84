/*
 * OnCreate looks up the object's own collider, and Collected later switches it off and sets the
 * starting values for the flight toward the given transform.
 */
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
    public float smooth = 3f;
    public Vector3 collectOffSet = new(0f, 5f, 0f);
    public float offsetBackFactor = 0.85f;
    public float scaleDownFactor = 0.95f;
    public float rotateVelo = 70f;
    public Vector3 axisRotate = Vector3.Zero;

    protected override void OnCreate()
    {
        col = GetComponent<Collider>();
    }

    protected override void OnPhysicsStep()
    {
        // filled in next
        _ = targetPos; _ = currentScale;
    }

    public void Collected(Transform? follow)
    {
        // A coin without a collider is allowed, since the lookup can yield null.
        if (col != null) col.Enabled = false;
        target = follow;
        collected = true;
        currentOffset = collectOffSet;
        currentScale = Vector3.One;
        // Multiplies the field itself, so calls compound: 70 becomes 560, and a second call would
        // make it 4480.
        rotateVelo *= 8f;
        _ = target; _ = collected; _ = currentOffset;
    }
}
