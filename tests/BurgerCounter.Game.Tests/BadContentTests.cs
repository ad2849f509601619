/*
 * Copies the shipped JSON files into the test's own content root, cuts one copy short and follows
 * the login scene to the error popup and the quit request. The cut is made after the constructor
 * has registered the game, so the text cache is cleared before the scene loads and the shortened
 * file is what gets read.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A first start on content that a broken install has cut short: the player is told which file, and the game quits.</summary>
public class BadContentTests : GameTest
{
    private readonly UiDriver driver;

    public BadContentTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(ContentRoot, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        driver = new UiDriver(Host);
        GameBoot.Register(Host.Context);
        UserManager.Ins.isTos = true;
    }

    [Theory]
    [InlineData("tables/StageData.json")]
    [InlineData("tables/Chapters.json")]
    [InlineData("strings/StringJson.json")]
    public void A_cut_content_file_shows_an_error_naming_it_and_quits(string relative)
    {
        var file = Path.Combine(ContentRoot, relative);
        // Keeps the first 300 characters, which ends the JSON in the middle; a file shorter than
        // that would make the range throw.
        File.WriteAllText(file, File.ReadAllText(file)[..300]);
        Host.Context.Resources.ClearTextCache();

        SceneManager.LoadScene(LoginManager.SceneName);
        Assert.True(driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxYes>() != null, 10, "the error"), "no error was shown");
        Host.Frames(1);
        var error = PopupBox.Ins.Top<PopupBoxYes>()!;
        Assert.Equal("Error", error.title!.text);
        // Only the start is compared, so the wording after the path may differ from file to file.
        Assert.StartsWith("The game's files could not be read:\n" + Path.GetFullPath(file) + ": ", error.desc!.text);
        Assert.Equal("Quit", error.btYesName!.text);
        Assert.False(driver.IsActive("Login/Canvas/AuthGroup"));

        driver.Tap(UiDriver.PathOf(error.gameObject) + "/Panel/btYes");
        Host.Frames(2);
        Assert.True(Host.Context.QuitRequested);
    }
}
