using System.Numerics;

namespace BurgerCounter.Engine.UI;

public interface IEventSystemHandler { }
