using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A block sliding from side to side across the track, a kinematic body moved every physics step so it shoves the
/// ball along. Sizes its block and rail from its fields at creation.
/// </summary>
public sealed class Slider : Component
{
    /// <summary>From one end of the slide to the other, in metres (the block's middle moves ±travel/2).</summary>
    public float travel = 4f;
    /// <summary>Seconds for a whole slide, there and back.</summary>
    public float period = 3f;
    /// <summary>Where in its slide the block starts, in degrees of the cycle (90: at the right end).</summary>
    public float phase;
    /// <summary>Block width (across the track), height and depth (along it).</summary>
    public Vector3 size = new(1.6f, 1.2f, 1.6f);

    public RigidBody? block;
    public Transform? rail;

    private static readonly Vector3 DefaultSize = new(1.6f, 1.2f, 1.6f);
    private float elapsed;

    protected override void OnCreate()
    {
        travel = ObstacleFields.Checked(this, nameof(travel), travel, 0f, 30f, 4f);
        period = ObstacleFields.Checked(this, nameof(period), period, 0.5f, 30f, 3f);
        phase = ObstacleFields.Checked(this, nameof(phase), phase, -360f, 360f, 0f);
        size = ObstacleFields.Checked(this, nameof(size), size, 0.2f, 10f, DefaultSize);
        if (block != null)
        {
            block.Transform.LocalScale = size;
            block.Transform.SetPositionAndRotation(BlockPosition(0f), Transform.Rotation);
        }
        if (rail != null)
        {
            rail.LocalPosition = new Vector3(0, 0.01f, 0);
            rail.LocalScale = new Vector3(travel + size.X, 0.02f, size.Z * 0.5f);
        }
    }

    /// <summary>The block's sideways offset from the centre line (+x right of travel) <paramref name="seconds"/> after the start.</summary>
    public float OffsetAt(float seconds) => travel * 0.5f * MathF.Sin(MathF.Tau * seconds / period + phase * Maths.Deg2Rad);

    private Vector3 BlockPosition(float seconds) => Transform.TransformPoint(new Vector3(OffsetAt(seconds), size.Y * 0.5f, 0));

    protected override void OnPhysicsStep()
    {
        if (block == null) return;
        elapsed += Time.FixedDeltaTime;
        block.MovePosition(BlockPosition(elapsed));
        block.MoveRotation(Transform.Rotation);
    }
}
