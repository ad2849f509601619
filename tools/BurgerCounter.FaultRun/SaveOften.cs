using BurgerCounter.Engine;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.FaultRun;

/// <summary>Asks for the general save every second of play, so that kills land in saves as often as in plays.</summary>
public sealed class SaveOften : Component
{
    private float since;

    protected override void Update()
    {
        since += Time.deltaTime;
        if (since < 1) return;
        since = 0;
        BackendManager.Ins.SaveData();
    }
}
