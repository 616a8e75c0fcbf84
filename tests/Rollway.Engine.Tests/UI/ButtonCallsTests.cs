/*
 * Checks that a button runs the calls listed as text in its Calls, each naming an object path, a
 * component type, a public method and, if needed, one argument. Setup builds the button and a
 * CallTarget on a nested object; the tests press the button, then read what the target recorded
 * and what the host logged. The caller disposes the host that Setup returns.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.UI;

public class ButtonCallsTests
{
    public sealed class CallTarget : Component
    {
        public readonly List<string> Calls = new();
        public void Hit() => Calls.Add("hit");
        public void Add(int n) => Calls.Add($"add {n}");
        public void Scale(float f) => Calls.Add($"scale {f}");
        public int Booms;
        public void Boom()
        {
            // Counted before the throw, so a test can tell a call that ran and failed from one
            // never made.
            Booms++;
            throw new InvalidOperationException("boom");
        }
    }

    private static (HeadlessHost host, Button button, CallTarget target) Setup(params string[] calls)
    {
        HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        // The rect spans 60 to 140 on both axes, so a tap at (100, 100) hits its centre.
        Button b = TestWorld.ButtonAt(host, canvas, "button", new Vector2(100, 100), new Vector2(80, 80));
        SceneObject holder = host.Runtime.CreateObject("Menus");
        SceneObject inner = host.Runtime.CreateObject("Inner", holder.Transform);
        CallTarget t = inner.AddComponent<CallTarget>();
        inner.SetActive(false); // calls reach switched-off objects too
        b.Calls = calls;
        host.Step();
        return (host, b, t);
    }

    [Fact]
    public void Calls_resolve_by_path_type_and_method_with_an_argument()
    {
        // Inner is found by its path from Menus and by its bare name; the argument text is
        // converted to the parameter's type, int or float.
        var (host, b, t) = Setup("Menus/Inner:CallTarget.Hit", "Menus/Inner:CallTarget.Add(3)", "Inner:CallTarget.Scale(0.5)");
        using (host)
        {
            TestWorld.Tap(host, new Vector2(100, 100));
            // Click runs the same list without a pointer, hence the three entries twice.
            b.Click();
            Assert.Equal(new[] { "hit", "add 3", "scale 0.5", "hit", "add 3", "scale 0.5" }, t.Calls);
        }
    }

    [Theory]
    [InlineData("Nowhere:CallTarget.Hit", "no object 'Nowhere'")]
    [InlineData("Menus/Inner:Missing.Hit", "has no component Missing")]
    [InlineData("Menus/Inner:CallTarget.Nope", "no public method Nope()")]
    [InlineData("Menus/Inner:CallTarget.Add(x)", "taking the argument 'x'")]
    [InlineData("just text", "expected")]
    [InlineData("Menus/Inner:CallTarget.Boom", "failed: boom")]
    public void A_bad_call_logs_one_line_and_the_others_still_run(string bad, string expectedInLog)
    {
        // The bad call goes first, so a recorded hit proves that the list carried on past it.
        var (host, b, t) = Setup(bad, "Menus/Inner:CallTarget.Hit");
        using (host)
        {
            TestWorld.Tap(host, new Vector2(100, 100));
            // The second press tells a failure logged once from one logged on each run.
            TestWorld.Tap(host, new Vector2(100, 100));
            Assert.Equal(new[] { "hit", "hit" }, t.Calls);
            Assert.Equal(bad.EndsWith("Boom", StringComparison.Ordinal) ? 2 : 0, t.Booms); // a call that throws still ran
            string[] lines = host.Log.Lines.Where(l => l.Contains(bad)).ToArray();
            Assert.Contains(expectedInLog, lines[0]);
            // A resolution failure is reported once; a call that throws is reported each time it runs.
            Assert.Equal(bad.EndsWith("Boom") ? 2 : 1, lines.Length);
        }
    }
}
