/*
 * Reads and writes go straight to whichever Platform is current at the moment of access, so a
 * value set under one host stays with that host.
 */
namespace BurgerCounter.Engine;

/// <summary>The current host's device facts.</summary>
public static class SystemInfo
{
    public static string deviceModel { get => Platform.Current.DeviceModel; set => Platform.Current.DeviceModel = value; }
    public static string operatingSystem { get => Platform.Current.OperatingSystem; set => Platform.Current.OperatingSystem = value; }
    public static string deviceUniqueIdentifier { get => Platform.Current.DeviceUniqueIdentifier; set => Platform.Current.DeviceUniqueIdentifier = value; }
}
