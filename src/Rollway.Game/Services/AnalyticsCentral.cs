using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Reports map start, completion, failure and skip.</summary>
public sealed class AnalyticsCentral : Component
{
    public void EventStartMap(int map)
    {
        // filled in next
        _ = map;
    }

    public void EventCompleteMap(int map, int time)
    {
        // filled in next
        _ = map; _ = time;
    }

    public void EventFailedMap(int map, int time)
    {
        // filled in next
        _ = map; _ = time;
    }

    public void EventSkipMap(int map, int time)
    {
        // filled in next
        _ = map; _ = time;
    }
}
