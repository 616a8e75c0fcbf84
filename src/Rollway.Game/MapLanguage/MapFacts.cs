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
    public int coins;
    public int checkpoints;
    public List<PilotHint> hints = new();
}

/// <summary>
/// From <see cref="at"/> metres on (and once the ball is at least at <see cref="height"/>): press ball slot
/// <see cref="slot"/> once (0: none), aim <see cref="side"/> metres right of the centre, keep to <see cref="speed"/>
/// (0: the pilot's own).
/// </summary>
public sealed class PilotHint
{
    public float at;
    public float height = -10000f;
    public int slot;
    public float side;
    public float speed;
}
