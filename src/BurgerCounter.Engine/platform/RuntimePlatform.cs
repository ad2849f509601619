using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace BurgerCounter.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }
