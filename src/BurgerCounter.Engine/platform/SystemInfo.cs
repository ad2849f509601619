/*
 * Facts about the machine, read from the .NET runtime when the type initialises and replaceable
 * afterwards through the setters.
 */
using System.Runtime.InteropServices;

namespace BurgerCounter.Engine;

public static class SystemInfo
{
    public static string deviceModel { get; set; } = $"Desktop {RuntimeInformation.OSArchitecture}";
    public static string operatingSystem { get; set; } = RuntimeInformation.OSDescription;
    public static string deviceUniqueIdentifier { get; set; } = Environment.MachineName;
}
