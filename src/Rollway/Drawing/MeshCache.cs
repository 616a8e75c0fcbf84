/*
 * Keeps the uploaded parts of each engine mesh, keyed by object identity, and compares version
 * numbers on each Get to decide between reuse and a new upload. The cache owns the returned lists:
 * they hold good only until a Get sees a newer version or the cache is disposed.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Engine meshes uploaded in native axes, once and again whenever their data changes.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBuilder builder = new();

    /// <summary>The native parts of <paramref name="mesh"/> (usually one).</summary>
    public List<Raylib_cs.Mesh> Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out Entry? e))
        {
            if (e.Version == mesh.Version) return e.Parts;
            // The old parts are freed and forgotten before the rebuild, so a failed upload leaves
            // no entry pointing at unloaded meshes.
            Unload(e.Parts);
            entries.Remove(mesh);
        }
        builder.Add(mesh, Matrix4x4.Identity, identity: true);
        e = new Entry { Parts = builder.Upload(), Version = mesh.Version };
        entries[mesh] = e;
        return e.Parts;
    }

    private static void Unload(List<Raylib_cs.Mesh> parts)
    {
        foreach (Raylib_cs.Mesh m in parts) Raylib_cs.Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Unload(e.Parts);
        entries.Clear();
    }

    private sealed class Entry
    {
        public List<Raylib_cs.Mesh> Parts = new();
        public int Version;
    }
}
