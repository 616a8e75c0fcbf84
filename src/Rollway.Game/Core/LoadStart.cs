using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The boot scene's one component: opens the map played last.</summary>
public sealed class LoadStart : Component
{
    public int lastMap;

    protected override void OnSceneStart()
    {
        lastMap = StoredProgress.LoadLastMap(Settings);
        int asked = StartMap.Take();
        if (asked > 0)
        {
            Log.Write("<START> Opening map " + asked + " as asked on the command line");
            lastMap = asked;
        }
        if (lastMap < 1 || lastMap >= Scenes.Count)
        {
            // A map removed in a later version, or an edited file: open the first map instead of failing.
            Log.Write("<START> Stored last map " + lastMap + " is not a map scene; opening map 1");
            lastMap = 1;
        }
        Log.Write("<START> Load last map: " + lastMap);
        Scenes.Load(lastMap);
    }
}
