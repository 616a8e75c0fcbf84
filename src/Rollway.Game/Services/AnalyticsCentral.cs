using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Reports map start, completion, failure and skip.</summary>
public sealed class AnalyticsCentral : Component
{
    public void EventStartMap(int map)
    {
        if (!Enabled) return; // a switched-off reporter reports nothing; the reports themselves come next
        _ = map;
    }

    public void EventCompleteMap(int map, int time)
    {
        if (!Enabled) return; // a switched-off reporter reports nothing; the reports themselves come next
        _ = map; _ = time;
    }

    public void EventFailedMap(int map, int time)
    {
        if (!Enabled) return; // a switched-off reporter reports nothing; the reports themselves come next
        _ = map; _ = time;
    }

    public void EventSkipMap(int map, int time)
    {
        if (!Enabled) return; // a switched-off reporter reports nothing; the reports themselves come next
        _ = map; _ = time;
    }
}
