using System.Reflection;

namespace BurgerCounter.Engine.UI;

/// <summary>Checks the button and control bindings of a built object tree (a scene's roots, a popup template).</summary>
public static class UIBindings
{
    /// <summary>Looks at every persistent call of every control under <paramref name="root"/>, active or not, and
    /// returns one line for each whose target a copy could not re-aim: gone, outside the template it belongs to (every
    /// copy would call that one object), or a template's own object called from a live control; also how many calls
    /// were checked. Which method a call makes is the compiler's to check.</summary>
    public static (int Checked, List<string> Failures) Check(GameObject root)
    {
        var failures = new List<string>();
        int count = 0;
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.GetValue(c) is not IPersistentCalls e) continue;
                foreach (var call in e.PersistentCalls)
                {
                    count++;
                    var problem = Problem(c, call, root);
                    if (problem != null) failures.Add($"{Path(c.gameObject)}.{f.Name}: {problem}");
                }
            }
        return (count, failures);
    }

    private static string? Problem(Component control, PersistentCall call, GameObject root)
    {
        var target = call.target;
        if (call.handler == null) return "no handler";
        if (!target.IsAlive()) return "its target is gone";
        if (control.gameObject.isTemplate && !Within(target!.gameObject, root))
            return $"its target {target} is outside the template, so every copy would call that one object";
        if (!control.gameObject.isTemplate && target!.gameObject.isTemplate) return $"its target {target} is part of a template";
        return null;
    }

    private static bool Within(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject == root) return true;
        return false;
    }

    private static string Path(GameObject go) => go.transform.parent == null ? go.name : Path(go.transform.parent.gameObject) + "/" + go.name;
}
