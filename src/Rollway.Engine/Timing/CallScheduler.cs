/*
 * Keeps delayed calls in one list, in scheduling order, and runs each once game time has reached
 * its due time. Cancelling or running a call clears its Live flag through Retire; RunDue drops the
 * dead entries after its loop, so indexes stay put while calls add or cancel others. The owner's
 * liveCalls counter follows its live entries, which lets cancels and queries return without
 * scanning the list.
 */
namespace Rollway.Engine;

/// <summary>Scheduled calls: an action of a component run once after a delay of game time.</summary>
public sealed class CallScheduler
{
    private struct Entry
    {
        public Component Owner;
        public Action Call;
        public double Due;
        public bool Live;
    }

    private readonly GameTime time;
    private readonly List<Entry> entries = new();

    internal CallScheduler(GameTime time) => this.time = time;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (e.Live) n++;
            return n;
        }
    }

    internal void Add(Component owner, Action call, float delay)
    {
        if (!owner.IsActiveAndEnabled) return; // a switched-off component schedules nothing
        entries.Add(new Entry { Owner = owner, Call = call, Due = time.Time + Math.Max(0f, delay), Live = true });
        owner.liveCalls++;
    }

    /// <summary>
    /// Taken by ref because Entry is a struct: changing a copy would leave the list as it was. The
    /// early return keeps liveCalls from dropping twice for one entry.
    /// </summary>
    private static void Retire(ref Entry e)
    {
        if (!e.Live) return;
        e.Live = false;
        e.Owner.liveCalls--;
    }

    internal void CancelAll(Component owner)
    {
        if (owner.liveCalls == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner) Retire(ref span[i]);
    }

    internal void Cancel(Component owner, Action call)
    {
        if (owner.liveCalls == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && span[i].Call.Equals(call)) Retire(ref span[i]);
    }

    internal bool IsScheduled(Component owner, Action call)
    {
        if (owner.liveCalls == 0) return false;
        foreach (var e in entries)
            if (e.Live && e.Owner == owner && e.Call.Equals(call)) return true;
        return false;
    }

    internal static bool IsScheduled(Component owner) => owner.liveCalls > 0;

    /// <summary>Step 4 of the frame: due calls run, in the order they were scheduled.</summary>
    internal void RunDue(GameLog log)
    {
        // Calls added by a running call land past this count, so even a zero delay waits for the
        // next RunDue.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            if (!e.Live || e.Due > time.Time) continue;
            // Taken afresh for each entry, since a call may add entries and make the list move to
            // a larger array.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
            // Retired before it runs, so the call can schedule itself again and one that throws is
            // not repeated.
            Retire(ref span[i]);
            try { e.Call(); }
            catch (Exception ex) { log.Write($"Scheduled call on '{e.Owner.SceneObject.Name}' failed: {ex.Message}"); }
        }
        int w = 0;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Live) entries[w++] = entries[i];
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
    }
}
