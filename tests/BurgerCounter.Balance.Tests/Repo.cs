/*
 * Walks up from the test binaries' folder to the nearest directory holding BurgerCounter.sln, so
 * the data folder is found at whatever depth the build output lies.
 */
namespace BurgerCounter.Balance.Tests;

/// <summary>Folders of the repository the tests run in.</summary>
internal static class Repo
{
    public static string Root
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) d = d.Parent;
            return d?.FullName ?? throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
        }
    }

    public static string Data => Path.Combine(Root, "data");
}
