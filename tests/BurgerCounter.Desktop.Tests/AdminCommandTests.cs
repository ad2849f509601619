/*
 * Runs the program's admin commands through ProgramRun and judges them by exit code, output and
 * the files they leave. xUnit makes a new instance for each test case, so each gets its own
 * temporary folder, deleted afterwards. The service folder is a "data" subfolder that the
 * constructor does not make, which lets a test begin with it absent. Tests that need a working
 * service run admin init first.
 */
namespace BurgerCounter.Desktop.Tests;

/// <summary>The operator commands as an operator types them: the data folder, where options stand, bad values.</summary>
public class AdminCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-admin-" + Guid.NewGuid().ToString("N"));

    public AdminCommandTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private static (int code, string stdout, string stderr) Admin(params string[] args) => ProgramRun.Run(args);

    [Fact]
    public void A_folder_without_a_service_is_refused_until_init_makes_one_and_the_folder_option_stands_anywhere()
    {
        var data = Path.Combine(dir, "data");
        var (code, _, stderr) = Admin("admin", "status", "running", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Equal($"error: there is no folder {data}; check --data-dir, or run admin init to make a service there", stderr.Trim());
        // The refusal itself must leave the disk alone: a folder made here would turn the next
        // mistyped command's error into the other one, about a missing backend.db.
        Assert.False(Directory.Exists(data), "a mistyped folder must not be made");
        Directory.CreateDirectory(data);
        (code, _, stderr) = Admin("admin", "status", "running", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Equal($"error: {data} holds no service (backend.db is missing); check --data-dir, or run admin init to make one", stderr.Trim());
        // An existing but empty folder gets its own message and must stay empty, so a refused
        // command leaves no half-made service behind.
        Assert.Empty(Directory.GetFileSystemEntries(data));

        (code, var stdout, _) = Admin("admin", "init", "--data-dir", data);
        Assert.Equal(0, code);
        Assert.Contains("service made in", stdout);
        Assert.True(File.Exists(Path.Combine(data, "backend.db")));

        Assert.Equal("status: running", Admin("--data-dir", data, "admin", "status", "running").stdout.Trim());
        Assert.Equal("status: maintenance", Admin("admin", "status", "maintenance", "--data-dir", data).stdout.Trim());
        // An empty folder name exits with 2, unlike the 1 given for a folder that is named but
        // holds no service.
        Assert.Equal(2, Admin("admin", "status", "running", "--data-dir", "").code);

        // A player's folder whose save went missing: init makes a service again, whatever the sign-in file holds.
        File.WriteAllText(Path.Combine(data, "credentials.json"), "{\"guestId\": {\"s\": \"an-id\"}}");
        // Only the database goes; the sign-in file stays, so init has to cope with a folder that
        // isn't empty.
        File.Delete(Path.Combine(data, "backend.db"));
        Assert.Equal(0, Admin("admin", "init", "--data-dir", data).code);
    }

    /// <summary>
    /// The day count is about 273,000 years, far past the year 9999 where DateTime ends, and the
    /// last amount is the largest int. Each case must be refused as a plain error.
    /// </summary>
    [Theory]
    [InlineData("coupon", "X", "--item", "FD:5", "--days", "99999999")]
    [InlineData("post", "--title", "T", "--item", "FD:5", "--days", "99999999")]
    [InlineData("coupon", "X", "--item", "ZZ:5")]
    [InlineData("coupon", "X", "--item", "GD:2147483647")]
    public void Bad_values_give_one_line_and_a_failing_exit_not_a_stack_trace(params string[] command)
    {
        var data = Path.Combine(dir, "data");
        // A service has to exist first, or the command would fail for the missing folder and the
        // test would pass without its values being looked at.
        Assert.Equal(0, Admin("admin", "init", "--data-dir", data).code);
        var (code, stdout, stderr) = Admin(["admin", .. command, "--data-dir", data]);
        Assert.Equal(1, code);
        // Both streams are joined before counting, so a stack trace or stray line on either one
        // breaks the single-line rule.
        var lines = (stdout + stderr).Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
    }

    [Fact]
    public void A_damaged_database_is_refused_in_one_line_and_restored_on_request()
    {
        var data = Path.Combine(dir, "data");
        Assert.Equal(0, Admin("admin", "init", "--data-dir", data).code);
        // The next command's start takes the first backup.
        Assert.Equal(0, Admin("admin", "status", "maintenance", "--data-dir", data).code);
        Assert.Contains("taken", Admin("admin", "backups", "--data-dir", data).stdout);
        var db = Path.Combine(data, "backend.db");
        File.WriteAllText(db, "not a database");

        var (code, _, stderr) = Admin("admin", "status", "running", "--data-dir", data);
        Assert.Equal(1, code);
        // Only the start of the message is compared, because the name of the set-aside file goes
        // on after this prefix.
        Assert.StartsWith($"error: the database was damaged and is set aside as {db}.damaged-", stderr.Trim());
        Assert.DoesNotContain('\n', stderr.Trim());
        (code, var stdout, _) = Admin("admin", "restore", "--data-dir", data);
        Assert.Equal(0, code);
        Assert.StartsWith("restored backend-", stdout);
        // A normal command must work again after the restore, which shows that the restored file
        // opens as a service.
        Assert.Equal("status: running", Admin("admin", "status", "running", "--data-dir", data).stdout.Trim());
    }
}
