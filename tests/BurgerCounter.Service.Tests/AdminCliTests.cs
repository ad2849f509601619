using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class AdminCliTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private (int Code, string Output) Admin(string command, string? environmentKey = null)
    {
        var output = new StringWriter();
        var args = command.Length == 0 ? [] : command.Split(' ');
        var code = AdminCli.Run(args, _f.Options, output, name => name == AdminCli.OperatorKeyVariable ? environmentKey : null);
        return (code, output.ToString().Trim());
    }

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
        Assert.Equal("1", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        Assert.Equal(0, Admin("version 1.2.0 --type 1").Code);
        var version = Ok(_f.Service.GetLatestVersion()).Body!;
        Assert.Equal("1.2.0", version["version"]!.GetValue<string>());
        Assert.Equal(1, version["type"]!.GetValue<int>());
        var p = _f.NewGuest("Cook");
        Assert.Equal(0, Admin("accounts").Code);
        Assert.Contains("Cook", Admin("accounts").Output);
        Assert.Equal(0, Admin("post --title Hi --item FD:50 --to Cook").Code);
        Assert.Single(Ok(_f.Service.GetPostList(p.Session, 0)).Body!["postList"]!.AsArray());
    }

    [Fact]
    public void The_key_given_on_the_command_line_or_in_the_environment_must_match()
    {
        var (code, output) = Admin("status maintenance --operator-key wrong");
        Assert.Equal(1, code);
        Assert.StartsWith("error: The operator key is wrong.", output);
        Assert.DoesNotContain("wrong\n", output);
        Assert.Equal(1, Admin("status maintenance", environmentKey: "also-wrong").Code);
        Assert.Equal("0", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());

        Assert.Equal(0, Admin($"status maintenance --operator-key {OperatorKey}", environmentKey: "ignored-when-flag-given").Code);
        Assert.Equal(0, Admin("status running", environmentKey: OperatorKey).Code);
    }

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
        Assert.True(output.StartsWith("error: ") && !output.Contains('\n') || output.StartsWith("usage: "), output);
    }

    [Fact]
    public void Refused_commands_exit_with_1()
    {
        Assert.Equal(1, Admin("version 1.x --type 1").Code);
        Assert.Equal(1, Admin("post --title x --item FD:1 --to Nobody").Code);
        Assert.Equal(0, Admin("coupon SAME --item TK:1").Code);
        var (code, output) = Admin("coupon SAME --item TK:1");
        Assert.Equal(1, code);
        Assert.Equal("error: A coupon with this code exists. (409 CouponExists)", output);
    }
}
