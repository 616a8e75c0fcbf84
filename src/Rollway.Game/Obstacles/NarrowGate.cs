using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Two posts that leave a gap of <see cref="gap"/> metres in the middle of the track and fill the rest of its
/// <see cref="width"/>: every ball passes the default 2.4 m but the stone, 3.1 m across. Places its posts at creation.
/// </summary>
public sealed class NarrowGate : Component
{
    public float gap = 2.4f;
    /// <summary>The track's width the posts fill up to.</summary>
    public float width = 6.6f;
    public float height = 2.5f;
    /// <summary>Depth of the posts along the track.</summary>
    public float depth = 0.8f;

    public Transform? left;
    public Transform? right;
    public Transform? lintel;

    protected override void OnCreate()
    {
        gap = ObstacleFields.Checked(this, nameof(gap), gap, 0.3f, 20f, 2.4f);
        width = ObstacleFields.Checked(this, nameof(width), width, 0.5f, 40f, 6.6f);
        if (width < gap + 0.2f)
        {
            Runtime.Log.Write($"<OBSTACLE> '{SceneObject.Path}': NarrowGate.width {width} leaves no room for posts beside a gap of {gap}; using {gap + 4.2f}");
            width = gap + 4.2f;
        }
        height = ObstacleFields.Checked(this, nameof(height), height, 0.3f, 10f, 2.5f);
        depth = ObstacleFields.Checked(this, nameof(depth), depth, 0.05f, 6f, 0.8f);
        float post = (width - gap) * 0.5f;
        float middle = gap * 0.5f + post * 0.5f;
        if (left != null) Place(left, -middle, post);
        if (right != null) Place(right, middle, post);
        if (lintel != null)
        {
            // A bar over the gap, high enough that no ball touches it: it only marks the gate from afar.
            lintel.LocalPosition = new Vector3(0, Math.Max(height, 3.4f) + 0.15f, 0);
            lintel.LocalScale = new Vector3(width, 0.3f, depth);
        }
    }

    private void Place(Transform t, float x, float postWidth)
    {
        t.LocalPosition = new Vector3(x, height * 0.5f, 0);
        t.LocalScale = new Vector3(postWidth, height, depth);
    }
}
