/*
 * Runs AdminCli in process against the fixture's own options and checks the exit code, the printed
 * text and what the game's calls show afterwards. Commands go through Admin, which splits a line
 * into arguments and captures the output. Exit code 0 means done, 1 that a well-formed command was
 * refused, and 2 that the command line itself was wrong.
 */
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class AdminCliTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Splits at single spaces, so a value containing a space cannot be given this way. The
    /// environment is a function that knows just the operator key variable, which keeps the real
    /// environment out. With no key in either place, the one in the options is used.
    /// </summary>
    private (int Code, string Output) Admin(string command, string? environmentKey = null)
    {
        var output = new StringWriter();
        // Splitting an empty string would give one empty argument, not an empty list.
        var args = command.Length == 0 ? [] : command.Split(' ');
        var code = AdminCli.Run(args, _f.Options, output, name => name == AdminCli.OperatorKeyVariable ? environmentKey : null);
        // Trimming removes the final line end, so a line break found by a test lies between two
        // printed lines.
        return (code, output.ToString().Trim());
    }

    /// <summary>
    /// The leading word "admin" may be left out, as the other tests do. close-month is given no
    /// month here and has to name the one it picked.
    /// </summary>
    [Theory]
    [InlineData("admin status maintenance", "status: maintenance")]
    [InlineData("admin version 1.2.0 --type 2", "latest version 1.2.0, update type 2")]
    [InlineData("admin coupon WELCOME --item TK:3 --item CI_2:1 --per-account 1 --total 100 --days 30", "coupon WELCOME: 1 per account, 100 in total")]
    [InlineData("admin post --title Hello --content Enjoy --item FD:50 --days 7", "to everyone")]
    [InlineData("admin publish-tables", "StageData: unchanged")]
    [InlineData("admin close-month", "StatScoreMonth 2026-11: 0 ranked")]
    [InlineData("admin seed-player Rival --score StatScoreAll:1200 --score StageStarCount:9", "StageStarCount all: 9")]
    public void Commands_run_with_the_configured_key(string command, string expected)
    {
        var (code, output) = Admin(command);
        Assert.Equal(0, code);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void Command_effects_reach_the_game()
    {
        Assert.Equal(0, Admin("status maintenance").Code);
        // Status "1" is maintenance and "0" is running.
        Assert.Equal("1", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        Assert.Equal(0, Admin("version 1.2.0 --type 1").Code);
        var version = Ok(_f.Service.GetLatestVersion()).Body!;
        Assert.Equal("1.2.0", version["version"]!.GetValue<string>());
        Assert.Equal(1, version["type"]!.GetValue<int>());
        var p = _f.NewGuest("Cookie");
        Assert.Equal(0, Admin("accounts").Code);
        Assert.Contains("Cookie", Admin("accounts").Output);
        // The receiver is named by nickname, so the guest above must have one.
        Assert.Equal(0, Admin("post --title Hi --item FD:50 --to Cookie").Code);
        Assert.Single(Ok(_f.Service.GetPostList(p.Session, 0)).Body!["postList"]!.AsArray());
    }

    [Fact]
    public void The_key_given_on_the_command_line_or_in_the_environment_must_match()
    {
        // The options hold the right key, yet a wrong one given by flag or environment is not
        // passed over in its favour.
        var (code, output) = Admin("status maintenance --operator-key wrong");
        Assert.Equal(1, code);
        Assert.StartsWith("error: The operator key is wrong.", output);
        Assert.DoesNotContain("wrong\n", output);
        Assert.Equal(1, Admin("status maintenance", environmentKey: "also-wrong").Code);
        Assert.Equal("0", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());

        // The flag outranks the environment: if the variable won, its wrong value would give exit
        // code 1.
        Assert.Equal(0, Admin($"status maintenance --operator-key {OperatorKey}", environmentKey: "ignored-when-flag-given").Code);
        Assert.Equal(0, Admin("status running", environmentKey: OperatorKey).Code);

        // One name for the key's variable: the run-together one is refused with the name to use.
        var misnamed = new StringWriter();
        // The value is right and only the variable's name is wrong. This counts as a usage error,
        // so that a setting with no effect does not go unnoticed.
        Assert.Equal(2, AdminCli.Run(["admin", "status", "running"], _f.Options, misnamed, name => name == "BURGERCOUNTER_OPERATORKEY" ? OperatorKey : null));
        Assert.Contains("BURGERCOUNTER_OPERATOR_KEY", misnamed.ToString());
    }

    /// <summary>
    /// The rows cover missing commands, unknown words, missing titles, codes, names and values, an
    /// item without a count or with a negative one, and an option the command does not take.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("admin")]
    [InlineData("admin fly")]
    [InlineData("admin status sleeping")]
    [InlineData("admin version 1.2.0")]
    [InlineData("admin post --content x --item FD:1")]
    [InlineData("admin post --title x --item FD")]
    [InlineData("admin post --title x --item FD:-5")]
    [InlineData("admin coupon --item TK:3")]
    [InlineData("admin coupon C --item TK:3 --total")]
    [InlineData("admin accounts --days 3")]
    [InlineData("admin seed-player Rival")]
    [InlineData("admin seed-player Rival --score StatScoreAll")]
    [InlineData("admin seed-player --score StatScoreAll:5")]
    public void Usage_errors_exit_with_2_and_a_one_line_message(string command)
    {
        var (code, output) = Admin(command);
        Assert.Equal(2, code);
        // && binds tighter than ||, so this accepts either a single line starting with "error: "
        // or a usage text, which may have several lines.
        Assert.True(output.StartsWith("error: ") && !output.Contains('\n') || output.StartsWith("usage: "), output);
    }

    [Fact]
    public void Refused_commands_exit_with_1()
    {
        // These parse correctly and are turned down by the service's rules, hence 1 and not 2.
        Assert.Equal(1, Admin("version 1.x --type 1").Code);
        Assert.Equal(1, Admin("post --title x --item FD:1 --to Nobody").Code);
        Assert.Equal(0, Admin("coupon SAME --item TK:1").Code);
        var (code, output) = Admin("coupon SAME --item TK:1");
        Assert.Equal(1, code);
        Assert.Equal("error: A coupon with this code exists. (409 CouponExists)", output);
    }

    /// <summary>
    /// Numbers are checked before they are used in dates or sums. For the version, 99999.99999.9
    /// joins to 99999999999, which is beyond the limit of 2147483648. The GD count would fit an int
    /// but is over the limit for items.
    /// </summary>
    [Theory]
    [InlineData("coupon LONG --item FD:5 --days 99999999", "A coupon lasts 1 to 3650 days, not 99999999.")]
    [InlineData("post --title T --item FD:5 --days 99999999", "A post lasts 1 to 3650 days, not 99999999.")]
    [InlineData("post --title T --item FD:5 --days 0", "A post lasts 1 to 3650 days, not 0.")]
    [InlineData("coupon ZZ --item ZZ:5", "\"ZZ\" is not in the game's item list (FD, GD, TK, CI_2).")]
    [InlineData("coupon LOWER --item fd:5", "\"fd\" is not in the game's item list")]
    [InlineData("post --title T --item CI_9:1", "\"CI_9\" is not in the game's item list")]
    [InlineData("coupon HUGE --item GD:2147483647", "The count of GD is 1 to 100,000,000, not 2147483647.")]
    [InlineData("coupon TWICE --item FD:5 --item FD:3", "FD is given twice")]
    [InlineData("version 99999.99999.9 --type 1", "A version's digits together make a number the game compares; keep it below 2147483648.")]
    public void Values_that_would_crash_or_give_players_nothing_are_refused_with_one_line(string command, string message)
    {
        var (code, output) = Admin(command);
        Assert.Equal(1, code);
        Assert.DoesNotContain('\n', output);
        Assert.StartsWith("error: " + message, output);
        // A refused post must not turn up in a player's list either.
        Assert.Empty(Ok(_f.Service.GetPostList(_f.NewGuest().Session, 0)).Body!["postList"]!.AsArray());
    }

    [Fact]
    public void Items_of_the_list_up_to_their_limit_are_taken()
    {
        // Both upper limits are themselves allowed: a count of 100,000,000 and 3650 days.
        Assert.Equal(0, Admin("coupon FULL --item GD:100000000 --item CI_2:3 --days 3650").Code);
        Assert.Equal(0, Admin("post --title T --item FD:5 --item TK:2").Code);
    }
}
