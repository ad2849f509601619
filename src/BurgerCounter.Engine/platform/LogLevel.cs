using System.Globalization;

namespace BurgerCounter.Engine;

public enum LogLevel { Info, Warning, Error }
