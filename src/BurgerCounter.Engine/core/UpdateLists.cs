/*
 * Keeps one list per update phase and calls its components in order. Register and Unregister ask
 * Lifecycle which phases a component's type overrides, so it is listed only where it has work.
 * Unregistering leaves a null hole, which keeps indexes steady during a Run in progress; Run
 * closes up the holes at its end once there are enough of them.
 */
namespace BurgerCounter.Engine;

/// <summary>The components that get FixedUpdate, Update and LateUpdate, in registration order.</summary>
internal sealed class UpdateLists
{
    private readonly List<Component?> fixedList = new(), updateList = new(), lateList = new();
    private int fixedHoles, updateHoles, lateHoles;

    public int Count => updateList.Count - updateHoles;

    public void Register(Component c)
    {
        var (f, u, l) = Lifecycle.OverridesOf(c.GetType());
        if (f) fixedList.Add(c);
        if (u) updateList.Add(c);
        if (l) lateList.Add(c);
    }

    public void Unregister(Component c)
    {
        var (f, u, l) = Lifecycle.OverridesOf(c.GetType());
        if (f) Remove(fixedList, c, ref fixedHoles);
        if (u) Remove(updateList, c, ref updateHoles);
        if (l) Remove(lateList, c, ref lateHoles);
    }

    private static void Remove(List<Component?> list, Component c, ref int holes)
    {
        int i = list.LastIndexOf(c);
        if (i < 0) return;
        // Removing the slot instead would shift later components and make a running loop skip one.
        list[i] = null;
        holes++;
    }

    public void RunFixed() => Run(fixedList, ref fixedHoles, static c => c.FixedUpdate(), "FixedUpdate");
    public void RunUpdate() => Run(updateList, ref updateHoles, static c => c.Update(), "Update");
    public void RunLate() => Run(lateList, ref lateHoles, static c => c.LateUpdate(), "LateUpdate");

    private static void Run(List<Component?> list, ref int holes, Action<Component> call, string what)
    {
        // Components registered during the pass lie beyond n and get their first call in the next
        // pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.started || !c.enabledCalled) continue;
            Lifecycle.Safe(c, call, what);
        }
        // Compacting needs at least 17 holes that make up more than a quarter of the list: 100
        // slots need 26. The count is passed by ref, so holes made during this pass are included.
        if (holes > 16 && holes * 4 > list.Count)
        {
            list.RemoveAll(static x => x == null);
            holes = 0;
        }
    }
}
