using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Keeps the follow camera out of walls, gates, poles and blocks. The camera modes work out where the camera wants
/// to be; what is shown is that point, or, when a solid stands between it and the followed object, a point in front
/// of the solid. The shown camera moves with the modes' own motion plus at most a small distance a step, is swept
/// rather than moved so that it slides around a solid instead of passing through it, and goes back out to the wanted
/// point gradually once the way is clear. Only still solids count: a flying shard or the ball itself is no wall.
/// </summary>
internal sealed class SolidAvoidance
{
    /// <summary>How far the camera stays off a surface it was stopped at, beyond its clearance.</summary>
    private const float Skin = 0.02f;
    private const int MaxSlides = 3;
    /// <summary>A slide shorter than this share of the blocked move counts as meeting the face head-on.</summary>
    private const float HeadOn = 0.5f;

    private bool tracking;
    private Vector3 wanted, shown;
    private float reach = float.PositiveInfinity;
    private float hiddenFor;

    /// <summary>The wanted point of the latest step (the modes' own position).</summary>
    public Vector3 Wanted => wanted;

    /// <summary>Whether the shown point differs from the wanted one because of a solid.</summary>
    public bool Holding => tracking && shown != wanted;

    /// <summary>Starts afresh: the next placement goes straight to the point in front of any solid.</summary>
    public void Forget()
    {
        tracking = false;
        reach = float.PositiveInfinity;
        hiddenFor = 0f;
    }

    /// <summary>
    /// Before the modes run: puts the camera back on its own wanted point, so the modes go on from where they left
    /// it. A camera that something else has moved since (a placement, a test) is taken as it is.
    /// </summary>
    public void RestoreWanted(Transform camera)
    {
        if (!tracking) return;
        if (camera.Position != shown)
        {
            Forget();
            return;
        }
        camera.Position = wanted;
    }

    /// <summary>Where to show a camera that wants to be at <paramref name="want"/> while following <paramref name="pivot"/>.</summary>
    /// <param name="snapped">The modes jumped this step: go straight to the point in front of any solid.</param>
    public Vector3 Place(SolidQuery solids, in CameraClearance c, Vector3 pivot, Vector3 want, RigidBody? followed, float dt, bool snapped)
    {
        Vector3 goal = Goal(solids, c, pivot, want, followed, dt);
        if (!tracking || snapped)
        {
            shown = goal;
        }
        else
        {
            // Move as the modes moved, then towards the goal by at most a small distance.
            Vector3 follow = shown + (want - wanted);
            Vector3 correction = goal - follow;
            float most = c.PullSpeed * dt;
            float length = correction.Length();
            if (length > most) correction *= most / length;
            if (!Sweep(solids, c.Radius, followed, pivot, ref shown, follow + correction)) shown = goal;
            else if (StaysHidden(solids, c, pivot, goal, followed, dt)) shown = goal;
        }
        wanted = want;
        tracking = true;
        return shown;
    }

    /// <summary>The farthest point towards <paramref name="want"/> that the followed object sees, reached out to gradually.</summary>
    private Vector3 Goal(SolidQuery solids, in CameraClearance c, Vector3 pivot, Vector3 want, RigidBody? followed, float dt)
    {
        Vector3 line = want - pivot;
        float distance = line.Length();
        if (!(distance > 1e-4f))
        {
            reach = float.PositiveInfinity;
            return want;
        }
        Vector3 along = line / distance;
        float free = distance;
        // A pivot already inside a solid says nothing about the way out to the camera.
        if (solids.SphereCast(pivot, c.Radius, along, distance, out SolidHit hit, followed, SolidKinds.Still) && hit.Distance > 0f)
            free = MathF.Max(0f, hit.Distance - Skin);
        reach = MathF.Min(free, reach + c.ReturnSpeed * dt);
        if (reach >= distance)
        {
            reach = float.PositiveInfinity;
            return want;
        }
        return pivot + along * reach;
    }

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> from <paramref name="at"/> towards <paramref name="to"/>, stopping
    /// at a solid and sliding along it. False when it starts inside a solid.
    /// </summary>
    /// <remarks>
    /// Met head-on, a face leaves almost nothing to slide along; the camera then slides towards the followed object
    /// instead, since the way the ball went (under a banner, past a post) is open.
    /// </remarks>
    private static bool Sweep(SolidQuery solids, float radius, RigidBody? followed, Vector3 pivot, ref Vector3 at, Vector3 to)
    {
        for (int i = 0; i < MaxSlides; i++)
        {
            Vector3 move = to - at;
            float length = move.Length();
            if (length < 1e-5f) return true;
            if (!solids.SphereCast(at, radius, move, length, out SolidHit hit, followed, SolidKinds.Still))
            {
                at = to;
                return true;
            }
            if (hit.Normal == Vector3.Zero) return !solids.Overlaps(at, radius - Skin, followed, SolidKinds.Still);
            at += move / length * hit.Distance + hit.Normal * Skin;
            Vector3 rest = to - at;
            Vector3 slide = rest - hit.Normal * Vector3.Dot(rest, hit.Normal);
            float restLength = rest.Length(), slideLength = slide.Length();
            if (slideLength < HeadOn * restLength)
            {
                Vector3 towards = pivot - at;
                towards -= hit.Normal * Vector3.Dot(towards, hit.Normal);
                float l = towards.Length();
                if (l > 1e-4f) slide = towards * (restLength / l);
            }
            to = at + slide;
        }
        return true;
    }

    /// <summary>
    /// Whether the camera has been kept behind a solid, out of the followed object's sight, for longer than it may be:
    /// a wall it cannot slide around. It then goes straight to the goal.
    /// </summary>
    private bool StaysHidden(SolidQuery solids, in CameraClearance c, Vector3 pivot, Vector3 goal, RigidBody? followed, float dt)
    {
        Vector3 line = shown - pivot;
        float distance = line.Length();
        bool hidden = Vector3.DistanceSquared(shown, goal) > 1e-6f && distance > 4f * Skin
            && solids.SphereCast(pivot, 0.5f * c.Radius, line, distance - 2f * Skin, out SolidHit hit, followed, SolidKinds.Still)
            && hit.Distance > 0f;
        hiddenFor = hidden ? hiddenFor + dt : 0f;
        if (hiddenFor <= c.MostHidden) return false;
        hiddenFor = 0f;
        return true;
    }
}

/// <summary>How the camera keeps clear of solids: its clearance and how fast it moves in and back out.</summary>
internal readonly record struct CameraClearance(float Radius, float PullSpeed, float ReturnSpeed, float MostHidden);
