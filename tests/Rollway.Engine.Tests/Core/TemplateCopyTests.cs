/*
 * Checks what instantiating a template does to the references and containers its components hold.
 * One test builds a detached two-object tree whose Linked components point at each other, at the
 * tree's objects and at an object outside it, then copies it into a runtime. It first checks where
 * the copy's references lead, then changes the copy's containers and looks for any trace of that
 * in the template.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class TemplateCopyTests
{
    private sealed class Linked : Component
    {
        public SceneObject? inside;
        public Transform? insideTransform;
        public Linked? sibling;
        public SceneObject? outside;
        public Linked[] ring = Array.Empty<Linked>();
        public List<SceneObject> targets = new();
        public List<float> values = new();
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Private and readonly, so the test also covers state that outside code cannot assign;
        /// Scratch gives access to the list.
        /// </summary>
        private readonly List<int> scratch = new();
        public int creations;

        public List<int> Scratch => scratch;
        protected internal override void OnCreate() => creations++;
    }

    [Fact]
    public void A_copy_points_its_own_references_at_its_own_objects_and_shares_no_containers()
    {
        var runtime = new Runtime(new RuntimeOptions());
        SceneObject outsider = runtime.CreateObject("outsider");

        // A detached template: takes no hooks until copied.
        var template = new SceneObject("Coin");
        var child = new SceneObject("Glow");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.SetActive(false);
        Linked root = template.AddComponent<Linked>();
        Linked glow = child.AddComponent<Linked>();
        root.inside = child;
        root.insideTransform = child.Transform;
        root.sibling = glow;
        root.outside = outsider;
        // The array holds its own owner, so the copy has to cope with a reference that leads back
        // to where it began.
        root.ring = new[] { root, glow };
        root.targets.Add(child);
        root.targets.Add(outsider);
        root.values.Add(1);
        root.counts["a"] = 1;
        root.Scratch.Add(5);
        Assert.Equal(0, root.creations);

        SceneObject copy = runtime.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Linked c = copy.GetComponent<Linked>()!;
        SceneObject copyChild = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(root, c);
        Assert.Same(copyChild, c.inside);
        Assert.Same(copyChild.Transform, c.insideTransform);
        Assert.Same(copyChild.GetComponent<Linked>(), c.sibling);
        Assert.Same(outsider, c.outside); // outside the copied tree: unchanged
        Assert.Equal(new[] { c, c.sibling! }, c.ring);
        Assert.Equal(new[] { copyChild, outsider }, c.targets);
        // The template's root goes to (5, 0, 0) and the child keeps its local offset (0, 1, 0),
        // which gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyChild.Transform.Position);
        Assert.False(copyChild.ActiveSelf);

        // From here only the copy is written to; a container shared with the template would show
        // the change in the checks that follow.
        c.values.Add(2);
        c.counts["B"] = 2;
        c.Scratch.Add(6);
        c.ring[0] = null!;
        Assert.Equal(new[] { 1f }, root.values);
        Assert.Single(root.counts);
        Assert.Equal(2, c.counts["b"]); // the comparer came along
        Assert.Equal(new[] { 5 }, root.Scratch);
        Assert.Same(root, root.ring[0]);

        // The live copy took its creation step; its switched-off child did not; the template never does.
        Assert.Equal(1, c.creations);
        Assert.Equal(0, c.sibling!.creations);
        Assert.Equal(0, root.creations);
        Assert.True(template.IsDetached);
    }
}
