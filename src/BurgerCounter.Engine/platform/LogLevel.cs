/*
 * Ranks log messages; Log compares levels with >=, so keep them ascending.
 */
namespace BurgerCounter.Engine;

public enum LogLevel { Info, Warning, Error }
