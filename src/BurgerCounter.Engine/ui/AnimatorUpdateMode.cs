using System.Numerics;
using System.Reflection;

namespace BurgerCounter.Engine.UI;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
