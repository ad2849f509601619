using System.Reflection;

namespace BurgerCounter.Engine.UI;

/// <summary>Checks the button and control bindings of a built object tree (a scene's roots, a popup template).</summary>
public static class UIBindings
{
    /// <summary>Binds every persistent call of every control under <paramref name="root"/>, active or not, and
    /// returns one line for each that does not resolve; also how many calls were checked.</summary>
    public static (int Checked, List<string> Failures) Check(GameObject root)
    {
        var failures = new List<string>();
        int count = 0;
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.GetValue(c) is not IPersistentCalls e) continue;
                count += e.PersistentCallCount;
                try { e.ResolvePersistentCalls(); }
                catch (MissingMethodException x) { failures.Add($"{Path(c.gameObject)}.{f.Name}: {x.Message}"); }
            }
        return (count, failures);
    }

    private static string Path(GameObject go) => go.transform.parent == null ? go.name : Path(go.transform.parent.gameObject) + "/" + go.name;
}
