using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>
/// Gives the physics library's own per-body and per-world lists room up front. The library starts each body's contact
/// set, connection list and island set empty and grows them at the body's first contacts, so every new body (a
/// shattered piece, a static part a moving body reaches for the first time) would allocate in the middle of play. The lists are the
/// library's internals, reached by name; if a library version renames them, sizing is skipped with one log line and
/// play only allocates a little more.
/// </summary>
internal static class LibraryCapacity
{
    /// <summary>Contacts, dynamic neighbours and island members a moving body can have before its lists grow (three
    /// objects shattered into sixteen pieces each, touching, make one island of 48).</summary>
    public const int MovingBodyContacts = 16;
    public const int MovingBodyNeighbours = 16;
    public const int IslandBodies = 64;

    /// <summary>Contacts a solid static body (a floor under the pieces of three shattered objects) can carry before its
    /// set grows.</summary>
    public const int StaticBodyContacts = 64;

    /// <summary>Islands that may fall asleep in the same step.</summary>
    public const int IslandsAsleepAtOnce = 512;

    private static bool failed;

    /// <summary>False once the library's lists could not be found; sizing is then skipped.</summary>
    public static bool Available => !failed;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> NeighboursOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> MembersOf(Island island);

    /// <summary>Slots of the broad phase's table of overlapping pairs. The library starts it at 16,384 slots and walks
    /// every slot each step to find the pairs to test, which costs more than testing them when a ball rolls over a
    /// track: a smaller table is walked eight times faster. It doubles, to the library's own size, only once more than
    /// half its slots hold a pair.</summary>
    public const int PairTableSlots = 2048;

    // The table's type is internal to the library, so it is reached by reflection, once per world.
    private static readonly FieldInfo? PairTableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? PairTableResize =
        PairTableField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> FallingAsleepOf(World world);

    public static void SizeMovingBody(JBody body, GameLog log)
    {
        if (failed) return;
        try
        {
            ContactsOf(body).EnsureCapacity(MovingBodyContacts);
            List<JBody> neighbours = NeighboursOf(body);
            if (neighbours.Capacity < MovingBodyNeighbours) neighbours.Capacity = MovingBodyNeighbours;
            MembersOf(body.Island).EnsureCapacity(IslandBodies);
        }
        catch (MissingMemberException e) { Fail(log, e); }
    }

    public static void SizeStaticBody(JBody body, GameLog log)
    {
        if (failed) return;
        try { ContactsOf(body).EnsureCapacity(StaticBodyContacts); }
        catch (MissingMemberException e) { Fail(log, e); }
    }

    public static void SizeWorld(World world, GameLog log)
    {
        if (failed) return;
        try
        {
            FallingAsleepOf(world).EnsureCapacity(IslandsAsleepAtOnce);
            IslandOfBody(world).EnsureCapacity(WorldWarmUp.LooseBodies);
            EnsureCapacity(world, SolveOrderContactsField, WorldWarmUp.ContactPairs);
            EnsureCapacity(world, SolveOrderIslandsField, WorldWarmUp.LooseBodies);
            SweptBodiesOf(world).EnsureCapacity(SweptBodies);
            SweptBodySetOf(world).EnsureCapacity(SweptBodies);
            SweptShapesOf(world).EnsureCapacity(SweptBodies);
            SweptContactsOf(world).EnsureCapacity(SweptBodies);
            SweptPairsOf(world).EnsureCapacity(SweptBodies);
        }
        catch (MissingMemberException e) { Fail(log, e); }
    }

    /// <summary>Bodies swept at once (a fast ball, and the moving bodies its sweep reaches) that the library's lists
    /// for sweeping have room for: it grows them the first time a body is swept.</summary>
    public const int SweptBodies = 16;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<JBody> SweptBodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<JBody> SweptBodySetOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> SweptShapesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> SweptContactsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> SweptPairsOf(World world);

    // When a contact ends, the library finds out whether its island falls in two by searching from both bodies at
    // once, with search queues and visited lists it keeps per thread and makes as they are first needed; they grow
    // whenever a search goes further than any before on that thread (the pieces of a pane sliding apart). The thread
    // that steps a world may not be the one that made it, so each stepping thread gives them room at its first step.
    private static readonly Type? IslandSearch = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly string[] IslandSearchQueues = ["leftSearchQueue", "rightSearchQueue"];
    private static readonly string[] IslandSearchLists = ["visitedBodiesLeft", "visitedBodiesRight"];

    [ThreadStatic]
    private static bool stepThreadSized;

    /// <summary>Gives the library's per-thread island search room for every loose body, once per stepping thread.</summary>
    public static void SizeStepThread(GameLog log)
    {
        if (stepThreadSized || failed) return;
        stepThreadSized = true;
        try
        {
            foreach (string name in IslandSearchQueues)
            {
                FieldInfo field = IslandSearchField(name);
                if (field.GetValue(null) is Queue<JBody> queue) queue.EnsureCapacity(WorldWarmUp.LooseBodies);
                else field.SetValue(null, new Queue<JBody>(WorldWarmUp.LooseBodies));
            }
            foreach (string name in IslandSearchLists)
            {
                FieldInfo field = IslandSearchField(name);
                if (field.GetValue(null) is List<JBody> list) list.EnsureCapacity(WorldWarmUp.LooseBodies);
                else field.SetValue(null, new List<JBody>(WorldWarmUp.LooseBodies));
            }
        }
        catch (MissingMemberException e) { Fail(log, e); }
        catch (ArgumentException e) { Fail(log, new MissingMemberException(e.Message)); }
    }

    private static FieldInfo IslandSearchField(string name) =>
        IslandSearch?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)
        ?? throw new MissingFieldException("IslandHelper", name);

    // The deterministic solve sorts the step's contacts by island into lists the library fills anew each step; they
    // grow the first time play has more contacts or more touching islands than before (the first pane's pieces lying
    // apart, each an island of its own). Their element types are internal to the library, so they are reached by
    // reflection, once per world.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> IslandOfBody(World world);

    private static readonly FieldInfo? SolveOrderContactsField =
        typeof(World).GetField("sortedContacts", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SolveOrderIslandsField =
        typeof(World).GetField("islandRanges", BindingFlags.Instance | BindingFlags.NonPublic);

    private static void EnsureCapacity(World world, FieldInfo? field, int capacity)
    {
        object? list = field?.GetValue(world);
        MethodInfo? ensure = list?.GetType().GetMethod("EnsureCapacity", [typeof(int)]);
        if (ensure == null) throw new MissingMemberException(nameof(World), field?.Name ?? "sortedContacts/islandRanges");
        ensure.Invoke(list, [capacity]);
    }

    /// <summary>Gives a new world's pair table <see cref="PairTableSlots"/> slots; only while it holds no pair.</summary>
    public static void SizePairTable(World world, GameLog log)
    {
        if (failed) return;
        try
        {
            if (PairTableField == null || PairTableResize == null) throw new MissingMemberException("DynamicTree", "potentialPairs.Resize");
            (int slots, int count) = world.DynamicTree.HashSetInfo;
            if (count == 0 && slots > PairTableSlots) PairTableResize.Invoke(PairTableField.GetValue(world.DynamicTree), [PairTableSlots]);
        }
        catch (MissingMemberException e) { Fail(log, e); }
    }

    private static void Fail(GameLog log, MissingMemberException e)
    {
        failed = true;
        log.Write($"Physics: the physics library's lists could not be sized ({e.Message}); play may allocate");
    }
}
