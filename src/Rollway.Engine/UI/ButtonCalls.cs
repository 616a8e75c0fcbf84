/*
 * Turns the call texts of a button into reflected method calls. Invoke makes one Bound per text,
 * resolves it when first needed and keeps the target, method and converted argument on the button
 * for later clicks. To resolve, TryParse splits the text, TryResolve finds the object, component
 * and method, and TryConvert fits the argument to the parameter type. A failed resolution sticks
 * to its Bound, while a method that throws is logged and called again at the next click.
 */
using System.Globalization;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>
/// Resolves and runs a button's scene-bound calls: "object path:ComponentType.Method" or "...Method(3)". The object
/// path is looked up in the running scene (switched-off objects included), the component by its type's name and the
/// method among its public instance methods taking nothing or one int, float, bool or text argument. Resolution happens
/// at the first click and is kept; a call that cannot be resolved logs one line and is skipped from then on.
/// </summary>
internal static class ButtonCalls
{
    internal sealed class Bound
    {
        public string Text = "";
        public Component? Target;
        public MethodInfo? Method;
        public object?[]? Args;
        public bool Failed;
    }

    internal static void Invoke(Button button)
    {
        string[] calls = button.Calls;
        if (calls.Length == 0) return;
        Runtime? runtime = button.SceneObject.Runtime;
        if (runtime == null) return;
        // Compared by reference: assigning another array to Calls binds afresh and forgets earlier
        // failures, while changing an element in place keeps the old bindings.
        if (button.boundCalls == null || !ReferenceEquals(button.boundFrom, calls)) Bind(button, calls);
        Bound[] bound = button.boundCalls!;
        for (int i = 0; i < bound.Length; i++)
        {
            Bound b = bound[i];
            if (b.Failed) continue;
            // A destroyed target is looked up again by its path, so an object that has taken its
            // place is picked up; if there is none, the call is marked failed.
            if (b.Target == null || b.Target.SceneObject.IsDestroyed) Resolve(b, runtime, button);
            if (b.Failed || b.Target == null) continue;
            // Reflection wraps what the method throws, so the useful message is in the inner
            // exception. Catching it here lets the remaining calls run.
            try { b.Method!.Invoke(b.Target, b.Args); }
            catch (TargetInvocationException e)
            {
                runtime.Log.Write($"Button '{button.SceneObject.Path}': call '{b.Text}' failed: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }

    private static void Bind(Button button, string[] calls)
    {
        var bound = new Bound[calls.Length];
        for (int i = 0; i < calls.Length; i++) bound[i] = new Bound { Text = calls[i] ?? "" };
        button.boundCalls = bound;
        button.boundFrom = calls;
    }

    /// <summary>
    /// Dropping the target on failure also lets go of a destroyed component left from an earlier
    /// resolution.
    /// </summary>
    private static void Resolve(Bound b, Runtime runtime, Button button)
    {
        string? problem = TryResolve(b, runtime);
        if (problem == null) return;
        b.Failed = true;
        b.Target = null;
        runtime.Log.Write($"Button '{button.SceneObject.Path}': call '{b.Text}' skipped: {problem}");
    }

    /// <summary>Fills the target, method and argument of <paramref name="b"/>, or returns why it cannot.</summary>
    private static string? TryResolve(Bound b, Runtime runtime)
    {
        if (!TryParse(b.Text, out string path, out string typeName, out string methodName, out string? arg))
            return "expected \"object path:ComponentType.Method\" or \"object path:ComponentType.Method(argument)\"";
        SceneObject? obj = runtime.FindByName(path);
        if (obj == null) return $"no object '{path}' in the scene";
        Component? target = null;
        // Compares the component's own runtime type, so naming a base class finds nothing. With
        // several of the same type, the first one is used.
        foreach (Component c in obj.Components)
            if (c.GetType().Name == typeName || c.GetType().FullName == typeName) { target = c; break; }
        if (target == null) return $"object '{path}' has no component {typeName}";

        // The first fitting overload wins. Without an argument only a parameterless method fits;
        // with one, the parameter type must accept the text, and "3" would fit int, float and
        // string alike.
        foreach (MethodInfo m in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.ContainsGenericParameters) continue;
            ParameterInfo[] ps = m.GetParameters();
            if (arg == null && ps.Length == 0)
            {
                b.Target = target; b.Method = m; b.Args = null;
                return null;
            }
            if (arg != null && ps.Length == 1 && TryConvert(arg, ps[0].ParameterType, out object? value))
            {
                b.Target = target; b.Method = m; b.Args = new[] { value };
                return null;
            }
        }
        return arg == null
            ? $"{typeName} has no public method {methodName}() taking no argument"
            : $"{typeName} has no public method {methodName} taking the argument '{arg}'";
    }

    /// <summary>
    /// Example: "Menu/Panel:Counter.Add(3)" gives path "Menu/Panel", type "Counter", method "Add"
    /// and arg "3". Without brackets arg stays null, which is how TryResolve knows to look for a
    /// parameterless method.
    /// </summary>
    internal static bool TryParse(string text, out string path, out string type, out string method, out string? arg)
    {
        path = type = method = "";
        arg = null;
        int firstParen = text.IndexOf('(');
        // Searching only before the first bracket keeps a colon inside the argument, as in
        // "Show(a:b)", from being taken as the separator.
        int colon = (firstParen >= 0 ? text[..firstParen] : text).LastIndexOf(':');
        if (colon <= 0) return false;
        path = text[..colon].Trim();
        string rest = text[(colon + 1)..].Trim();
        int open = rest.IndexOf('(');
        if (open >= 0)
        {
            if (!rest.EndsWith(')')) return false;
            arg = rest[(open + 1)..^1].Trim();
            rest = rest[..open].Trim();
        }
        // Splitting at the last dot allows a type name with its namespace: "Game.Counter.Add"
        // gives "Game.Counter" and "Add". The argument has been cut off by now, so the dot in
        // "1.5" does not count.
        int dot = rest.LastIndexOf('.');
        if (dot <= 0 || dot == rest.Length - 1) return false;
        type = rest[..dot];
        method = rest[(dot + 1)..];
        return path.Length > 0;
    }

    /// <summary>
    /// Parameter types must match exactly; long, double or an enum is refused. Numbers are read
    /// with the invariant culture, so "1.5" means the same under every system language.
    /// </summary>
    private static bool TryConvert(string arg, Type t, out object? value)
    {
        value = null;
        if (t == typeof(int) && int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) { value = f; return true; }
        if (t == typeof(bool) && bool.TryParse(arg, out bool bl)) { value = bl; return true; }
        if (t == typeof(string))
        {
            // One pair of surrounding quotes is removed, which lets a text keep leading or
            // trailing spaces despite the trim in TryParse. The length test stops a lone quote
            // from counting as both ends.
            value = arg.Length >= 2 && arg[0] == '"' && arg[^1] == '"' ? arg[1..^1] : arg;
            return true;
        }
        return false;
    }
}
