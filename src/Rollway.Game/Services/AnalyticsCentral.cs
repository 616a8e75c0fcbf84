using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Reports map start, completion, failure and skip on two channels: a named event with integer parameters, and (except
/// for a skip) a progression event whose text is the map number. Nothing is reported while the player's analytics
/// option is off or the run was started without analytics.
/// </summary>
public sealed class AnalyticsCentral : Component
{
    public bool dontDestroy = true;

    private bool offNoticeWritten;

    private IAnalyticsService Service => Runtime.Services.Analytics;

    /// <summary>Whether reports go out now: this reporter on, the stored option on, the service on for this run.</summary>
    private bool Reporting => Enabled && Service.Enabled && StoredProgress.LoadAnalytics(Settings);

    protected override void OnSceneStart()
    {
        if (Reporting) Service.InitializeProgression();
        else NoteOff();
        if (dontDestroy) KeepAcrossLoads(SceneObject);
    }

    public void EventStartMap(int map)
    {
        if (!Reporting) return;
        var parameters = new Dictionary<string, int> { ["Map"] = map };
        Service.CustomEvent("StartMap", parameters);
        Log.Write("<ANALY> Event: StartMap : " + Text(map));
        Service.ProgressionEvent(ProgressionStatus.Start, Text(map));
    }

    public void EventCompleteMap(int map, int segundos)
    {
        if (!Reporting) return;
        Service.CustomEvent("FinishMap", MapAndTime(map, segundos));
        Log.Write("<ANALY> Evento: FinishMap " + Text(map) + " Seconds: " + Text(segundos));
        Service.ProgressionEvent(ProgressionStatus.Complete, Text(map));
    }

    public void EventFailedMap(int map, int segundos)
    {
        if (!Reporting) return;
        Service.CustomEvent("FailedMap", MapAndTime(map, segundos));
        Log.Write("<ANALY> Evento: FailedMap " + Text(map) + " Seconds: " + Text(segundos));
        Service.ProgressionEvent(ProgressionStatus.Fail, Text(map));
    }

    public void EventSkipMap(int map, int segundos)
    {
        if (!Reporting) return;
        Service.CustomEvent("SkipMap", MapAndTime(map, segundos));
        Log.Write("<ANALY> Evento: SkipMap " + Text(map) + " Seconds: " + Text(segundos));
    }

    // A dictionary keeps its insertion order while nothing is removed: "Map" goes out before "Time".
    private static Dictionary<string, int> MapAndTime(int map, int segundos) => new() { ["Map"] = map, ["Time"] = segundos };

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void NoteOff()
    {
        if (offNoticeWritten) return;
        offNoticeWritten = true;
        Log.Write("<ANALY> Analytics off: no reports are sent");
    }
}
