using System.Security.Cryptography;

namespace BurgerCounter.Service.Storage;

/// <summary>Identifiers handed to clients. An inDate starts with its creation time so that it sorts
/// by age and reads well in logs; the random tail keeps it unique.</summary>
internal static class Ids
{
    public static string NewInDate(DateTime utc) => TimeText.Iso(utc) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

    public static string NewHex(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
}
