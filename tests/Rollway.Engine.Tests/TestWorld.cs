using System.Numerics;

namespace Rollway.Engine.Tests;

/// <summary>A booted empty scene to build objects into at run time.</summary>
internal static class TestWorld
{
    public static HeadlessHost Boot(int seed = 12345, string? dataFolder = null, ServiceHub? services = null)
    {
        var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("empty", _ => { }) });
        var host = new HeadlessHost(scenes, dataFolder, seed, services: services).Boot();
        host.SetScreenSize(1280, 720);
        return host;
    }

    /// <summary>A canvas whose units are screen pixels (reference resolution = screen size).</summary>
    public static SceneObject Canvas(HeadlessHost host, string name = "Canvas", int sortOrder = 0)
    {
        SceneObject o = host.Runtime.CreateObject(name);
        Canvas c = o.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1280, 720);
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>A widget object with a rect centred at <paramref name="center"/> (screen pixels, from the bottom-left).</summary>
    public static SceneObject Widget(HeadlessHost host, SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        SceneObject o = host.Runtime.CreateObject(name, parent.Transform);
        UiRect r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Size = size;
        r.AnchoredPosition = center;
        return o;
    }

    public static Button ButtonAt(HeadlessHost host, SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        SceneObject o = Widget(host, parent, name, center, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>Presses at <paramref name="p"/> for one frame and releases in the next.</summary>
    public static void Tap(HeadlessHost host, Vector2 p)
    {
        host.PointerDown(p);
        host.Step();
        host.PointerUp();
        host.Step();
    }
}
