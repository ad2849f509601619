/*
 * Checks the engine's contact with the machine: preference, credential, settings and log files,
 * links and quitting. Most tests work in a TempDir of their own and follow one pattern: write
 * through the API or by hand, open the same path again as a restart would, then compare what is
 * read back and what lies on disk. PlayerPrefs, SecureStore, Log and Application are static, so a
 * later Open replaces the state of an earlier one, and tests that redirect the log file or the
 * link opener put it back in a finally block. Unix file modes are compared only off Windows, where
 * .NET supports them.
 */
namespace BurgerCounter.Engine.Tests;

/// <summary>
/// Names a unique folder under the system's temp path but does not create it. A test that writes a
/// file by hand must create the folder first; the others leave that to the code under test. Dispose
/// therefore checks that the folder exists before deleting it with its contents. The Path property
/// hides the framework class inside this type, hence the full System.IO.Path names.
/// </summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bc-test-" + Guid.NewGuid().ToString("N"));
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { if (Directory.Exists(Path)) Directory.Delete(Path, true); }
}

public class PlatformTests : EngineTest
{
    [Fact]
    public void Preferences_round_trip_through_their_file_with_types_kept_apart()
    {
        using var dir = new TempDir();
        var file = dir.File("prefs.json");
        PlayerPrefs.Open(file);
        PlayerPrefs.SetInt("BGMMute", 1);
        PlayerPrefs.SetFloat("BGM", 0.25f);
        PlayerPrefs.SetString("Language", "KR \"한국어\"");
        // No Save is called here: running one frame must be enough to write the pending changes,
        // and to leave no temporary file behind.
        Frame();
        Assert.True(File.Exists(file));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        PlayerPrefs.Open(file);
        Assert.Equal(1, PlayerPrefs.GetInt("BGMMute"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("BGM"));
        Assert.Equal("KR \"한국어\"", PlayerPrefs.GetString("Language"));
        // BGM was stored as a float, so asking for an int finds nothing of that type and returns
        // the given default of 7 instead of a converted 0.25.
        Assert.Equal(7, PlayerPrefs.GetInt("BGM", 7));
        Assert.False(PlayerPrefs.HasKey("Missing"));
        PlayerPrefs.DeleteKey("BGMMute");
        // Save writes at once, without a frame, so the deletion is already on disk when the file
        // is opened again.
        PlayerPrefs.Save();
        PlayerPrefs.Open(file);
        Assert.False(PlayerPrefs.HasKey("BGMMute"));
        Assert.True(PlayerPrefs.HasKey("BGM"));
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON that is not an object, and an
    /// object whose entry is a bare number instead of a typed value.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"BGM\": 5}")]
    public void A_damaged_preferences_file_falls_back_to_defaults_and_is_kept_aside(string content)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var file = dir.File("prefs.json");
        File.WriteAllText(file, content);
        var warnings = new List<string>();
        // The listener lives only for the Open call, so the single warning counted below must come
        // from reading the damaged file.
        using (Log.Listen((l, m) => { if (l == LogLevel.Warning) warnings.Add(m); }))
            PlayerPrefs.Open(file);
        Assert.Single(warnings);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("BGM", 0.5f));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // After the fallback the store must still work: a new value is saved under the original
        // name and read back from there.
        PlayerPrefs.SetInt("x", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Open(file);
        Assert.Equal(1, PlayerPrefs.GetInt("x"));
    }

    [Fact]
    public void The_credential_store_is_readable_by_its_owner_only()
    {
        using var dir = new TempDir();
        var file = dir.File("credentials.json");
        SecureStore.Open(file);
        // The store writes on each change: neither a frame nor a Save stands between this call and
        // the checks on the file, and the deletion below is likewise there on the next Open.
        SecureStore.SetString("loingKey", "token-value");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        SecureStore.Open(file);
        Assert.Equal("token-value", SecureStore.GetString("loingKey"));
        SecureStore.DeleteKey("loingKey");
        SecureStore.Open(file);
        Assert.False(SecureStore.HasKey("loingKey"));
    }

    [Fact]
    public void The_credential_store_keeps_a_copy_that_a_lost_file_comes_back_from_and_a_damaged_copy_is_set_aside_and_written_again()
    {
        using var dir = new TempDir();
        var file = dir.File("credentials.json");
        var copy = SecureStore.CopyOf(file);
        SecureStore.Open(file);
        SecureStore.SetString("guestId", "kept-id");
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(copy));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));

        // With only the copy left, Open must report both facts, that the file was missing and that
        // the copy filled in, and must also put the file back on disk.
        File.Delete(file);
        SecureStore.Open(file);
        Assert.True(SecureStore.WasMissing && SecureStore.RestoredFromCopy);
        Assert.Equal("kept-id", SecureStore.GetString("guestId"));
        Assert.True(File.Exists(file));

        // A damaged copy changes nothing of the file's; it is kept aside and written again.
        File.WriteAllText(copy, "{ not json");
        SecureStore.Open(file);
        Assert.False(SecureStore.RestoredFromCopy);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(copy)!, "credentials.json.bad-*"));
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(copy));

        // Where the copy cannot be written, the file still is.
        Directory.Delete(Path.GetDirectoryName(copy)!, true);
        // A plain file at the folder's path makes any write beneath it fail on every platform
        // without touching access rights. SetString must get past that failure and still store the
        // newer value in the main file.
        File.WriteAllText(Path.GetDirectoryName(copy)!, "a file where the folder was");
        SecureStore.SetString("guestId", "newer-id");
        SecureStore.Open(file);
        Assert.Equal("newer-id", SecureStore.GetString("guestId"));
    }

    [Fact]
    public void A_line_appended_after_a_cut_one_starts_on_a_line_of_its_own()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var file = dir.File("events.jsonl");
        AtomicFile.AppendLine(file, "{\"a\":1}");
        // Leaves a last line without a line break, as a write stopped halfway would. AppendLine
        // must notice this and break the line first, or the new record would be glued to the cut
        // one and both would be unreadable. The cut text itself stays as it is.
        File.AppendAllText(file, "{\"cut");
        AtomicFile.AppendLine(file, "{\"b\":2}");
        Assert.Equal(["{\"a\":1}", "{\"cut", "{\"b\":2}"], File.ReadAllLines(file));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_log_on_the_console_and_says_why()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        // A file named logs stands where the log's folder should be, so the folder cannot be made.
        // OpenFile must not throw but keep the reason, with the path in it, in FileProblem, and
        // later log calls must go on working.
        File.WriteAllText(dir.File("logs"), "a file where the folder was");
        try
        {
            Log.OpenFile(Path.Combine(dir.File("logs"), "game.log"));
            Assert.Contains(dir.File("logs"), Log.FileProblem);
            Log.Info("still logging");
        }
        finally
        {
            // Closing also clears FileProblem, which is static and would otherwise be carried into
            // the next test.
            Log.CloseFile();
        }
        Assert.Null(Log.FileProblem);
    }

    [Fact]
    public void A_credential_file_cut_short_keeps_its_whole_entries_and_one_with_loose_rights_is_tightened()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var file = dir.File("credentials.json");
        // Two entries are whole and the third breaks off inside its string. The escaped quotes in
        // the first value check that the recovery does not take an inner quote for the end of the
        // string.
        File.WriteAllText(file, "{\n  \"guestId\": { \"s\": \"id-\\\"1\\\"\" },\n  \"level\": {\"i\": 7},\n  \"loingKey\": { \"s\": \"tok");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        SecureStore.Open(file);
        Assert.Equal("id-\"1\"", SecureStore.GetString("guestId"));
        // The half-read value is dropped rather than returned as "tok", so a caller sees a missing
        // key and not a wrong one.
        Assert.False(SecureStore.HasKey("loingKey"));
        Assert.True(SecureStore.WasRecovered("guestId"));
        Assert.StartsWith(file + ".bad-", SecureStore.DamagedFileSetAside);
        // What was read back is written whole at once, owner-only.
        SecureStore.Open(file);
        Assert.Null(SecureStore.DamagedFileSetAside);
        Assert.Equal("id-\"1\"", SecureStore.GetString("guestId"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            // This time the content is whole and only the rights are too wide, so Open must
            // tighten them even when there is nothing to repair.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            SecureStore.Open(file);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void Secrets_live_in_a_keys_file_of_their_own_that_a_damaged_settings_file_cannot_change()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var user = dir.File("settings.json");
        // An older layout: the key in the user's settings, readable by everyone.
        File.WriteAllText(user, "{\"OperatorKey\":\"old-operator-key\",\"TermsUrl\":\"https://b\"}");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(user, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var s = new Settings(null, user);
        // Asking for a secret that still lies in the user's settings moves it: the same value is
        // returned and stored in the keys file, and it is gone from the settings file, while
        // TermsUrl stays there.
        Assert.Equal("old-operator-key", s.GetOrCreateSecret("OperatorKey"));
        var receipt = s.GetOrCreateSecret("ReceiptKey");
        Assert.DoesNotContain("old-operator-key", File.ReadAllText(user));
        Assert.Equal("https://b", new Settings(null, user).Get("TermsUrl"));
        var keys = dir.File(Settings.KeysFileName);
        Assert.Contains("old-operator-key", File.ReadAllText(keys));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keys));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(user));
        }

        // Only the settings file is damaged. Both secrets, the moved one and the newly made one,
        // must come back unchanged because they are read from the keys file.
        File.WriteAllText(user, "{ cut sho");
        var after = new Settings(null, user);
        Assert.Equal("old-operator-key", after.GetOrCreateSecret("OperatorKey"));
        Assert.Equal(receipt, after.GetOrCreateSecret("ReceiptKey"));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void A_damaged_or_missing_keys_file_is_set_aside_and_said_never_replaced_silently(string damage)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var user = dir.File("settings.json");
        var first = new Settings(null, user);
        Assert.False(first.KeysFileMissing && File.Exists(dir.File(Settings.KeysFileName)));
        var receipt = first.GetOrCreateSecret("ReceiptKey");
        first.GetOrCreateSecret("OperatorKey");
        var keys = dir.File(Settings.KeysFileName);
        var text = File.ReadAllText(keys);
        switch (damage)
        {
            // Cuts the text just before its last closing brace, so the JSON no longer parses
            // although the receipt key's entry is still complete.
            case "cut": File.WriteAllText(keys, text[..text.TrimEnd().LastIndexOf('}')]); break;
            case "garbage": File.WriteAllText(keys, "\0\0 not json"); break;
            default: File.Delete(keys); break;
        }
        // The checks on the flags and the set-aside file come before any secret is asked for, so
        // opening the settings must be enough to find the damage.
        var after = new Settings(null, user);
        if (damage == "missing")
        {
            // A deleted file leaves nothing to set aside, so this case ends here; the checks below
            // need a .bad- file.
            Assert.True(after.KeysFileMissing);
            Assert.Null(after.KeysSetAsideAs);
            return;
        }
        Assert.False(after.KeysFileMissing);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, Settings.KeysFileName + ".bad-*"));
        Assert.Equal(aside, after.KeysSetAsideAs);
        // A key that still stands whole in the damaged file is kept, not made anew.
        if (damage == "cut") Assert.Equal(receipt, after.GetOrCreateSecret("ReceiptKey"));
    }

    [Fact]
    public void Settings_layer_defaults_user_file_and_environment_and_make_secrets_once()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File("defaults.json"), "{\"ServerUrl\":\"local\",\"Port\":8080,\"TermsUrl\":\"https://a\"}");
        File.WriteAllText(dir.File("user.json"), "{\"TermsUrl\":\"https://b\"}");
        var env = new Dictionary<string, string> { ["GAME_SERVER_URL"] = "http://env" };
        // The lookup function stands in for the process environment, so the test changes no real
        // variables. ServerUrl is looked up as GAME_SERVER_URL and beats the defaults; TermsUrl
        // has no variable, so the user file beats the defaults; Port comes from the defaults
        // alone.
        var s = new Settings(dir.File("defaults.json"), dir.File("user.json"), k => env.GetValueOrDefault(k));
        Assert.Equal("http://env", s.Get("ServerUrl"));
        Assert.Equal("https://b", s.Get("TermsUrl"));
        Assert.Equal(8080, s.GetInt("Port", 0));
        Assert.Null(s.Get("Missing"));
        Assert.Equal("GAME_OPERATOR_KEY", Settings.EnvironmentName("OperatorKey")); // the engine's own name until the game gives its own

        var key = s.GetOrCreateSecret("OperatorKey");
        Assert.True(key.Length >= 40);
        // A second instance on the same files must find the stored secret instead of making
        // another.
        var again = new Settings(dir.File("defaults.json"), dir.File("user.json"), k => env.GetValueOrDefault(k));
        Assert.Equal(key, again.GetOrCreateSecret("OperatorKey"));
        Assert.Equal("https://b", again.Get("TermsUrl"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("user.json")));
    }

    [Fact]
    public void The_log_file_rotates_by_size_and_keeps_three_old_files()
    {
        using var dir = new TempDir();
        var file = dir.File("logs/game.log");
        Log.OpenFile(file, limitBytes: 2000);
        try
        {
            // The messages alone come to about 19,000 characters, while four files of under 2,200
            // bytes hold less than 8,800, so the oldest lines must be gone.
            for (int i = 0; i < 400; i++) Log.Info($"line {i} " + new string('x', 40));
        }
        finally { Log.CloseFile(); }
        var files = Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2", "game.log.3" }, files);
        // The newest line may be in game.log or, if a rotation came right after it, in game.log.1.
        Assert.Contains("line 399", File.ReadAllText(file) + File.ReadAllText(file + ".1"));
        Assert.DoesNotContain("line 0 ", string.Concat(files.Select(f => File.ReadAllText(Path.Combine(Path.GetDirectoryName(file)!, f!)))));
        // The 200 bytes above the limit leave room for a file to run slightly over it.
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(Path.GetDirectoryName(file)!, f!)).Length < 2200));
    }

    [Fact]
    public void Links_open_only_for_web_and_mail_addresses()
    {
        var opened = new List<string>();
        // Collects the addresses in a list, so no browser or mail program starts. The https and
        // mailto addresses reach it; the file address and the shell text must be dropped before
        // the opener is called.
        Application.UrlOpener = opened.Add;
        try
        {
            Application.OpenURL("https://example.org/terms");
            Application.OpenURL("mailto:help@example.org?subject=Hi&body=There");
            Application.OpenURL("file:///etc/passwd");
            Application.OpenURL("; rm -rf /");
            Assert.Equal(2, opened.Count);
        }
        finally { Application.UrlOpener = _ => { }; }
    }

    [Fact]
    public void Quit_runs_the_quit_hooks_once()
    {
        int ran = 0;
        Application.quitting += () => ran++;
        Application.Quit();
        // Asks for the hooks a second time after Quit; the count must still be one.
        Application.RunQuitHooks();
        Assert.Equal(1, ran);
        Assert.True(Ctx.QuitRequested);
    }
}
