using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// What a map file says about its map beyond the scene itself: its name, how long a good run takes, its length and
/// counts, and the hints a pilot follows (which ball where, which side, what speed). Nothing of play reads it.
/// </summary>
public sealed class MapFacts : Component
{
    public string mapName = "";
    /// <summary>Seconds a good run takes; tests give the pilot twice this.</summary>
    public float expectedSeconds = 90f;
    /// <summary>Length of the track's centre line, in metres.</summary>
    public float length;
    /// <summary>Metres of track between the spline's points (each of its curves spans this much, the last one the rest).</summary>
    public float splineSpacing = 4f;
    public int coins;
    public int checkpoints;
    public List<PilotHint> hints = new();

    /// <summary>The distance along the track of the spline's normalised position <paramref name="t"/>.</summary>
    public float DistanceAt(float t, int curves)
    {
        if (curves < 1 || splineSpacing <= 0f) return t * length;
        float scaled = Math.Clamp(t, 0f, 1f) * curves;
        float lastStart = splineSpacing * (curves - 1);
        return scaled < curves - 1 ? scaled * splineSpacing : lastStart + (scaled - (curves - 1)) * (length - lastStart);
    }
}

/// <summary>From <see cref="at"/> metres on: press ball slot <see cref="slot"/> once (0: none), aim <see cref="side"/> metres right of the centre, keep to <see cref="speed"/> (0: the pilot's own).</summary>
public sealed class PilotHint
{
    public float at;
    public int slot;
    public float side;
    public float speed;
}
