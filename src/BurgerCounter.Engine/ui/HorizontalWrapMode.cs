using System.Globalization;
using System.Numerics;
using System.Text;

namespace BurgerCounter.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
