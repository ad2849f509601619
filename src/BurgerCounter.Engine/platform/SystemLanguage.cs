using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace BurgerCounter.Engine;

public enum SystemLanguage { Unknown, English, Korean, Japanese, Chinese, German, French, Spanish, Other }
