/*
 * Tells the Linux, Windows and macOS players apart by value.
 */
namespace BurgerCounter.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }
