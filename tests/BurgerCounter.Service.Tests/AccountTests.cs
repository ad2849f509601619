/*
 * Checks the life of an account: guest and federated sign-in, linking, refresh credentials,
 * nicknames and withdrawal. Tests sign in through _f.NewGuest or with ID tokens made by Idp, pass
 * the returned session to further calls, and compare inDate to tell whether two sign-ins reached
 * the same account. Nickname tests rest on a comparison key stored beside the name, so names that
 * look alike collide. Waiting periods are crossed by advancing _f.Clock, which the identity
 * provider shares.
 */
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class AccountTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With the default key the service accepts the signature; any other key gives a well-formed
    /// token that it must refuse.
    /// </summary>
    private LocalIdentityProvider Idp(string key = IdentityKey) => new(key, () => _f.Clock.Now);

    [Fact]
    public void Guest_id_signs_back_into_the_same_account_and_an_unknown_one_is_refused()
    {
        var p = _f.NewGuest();
        var again = Ok(_f.Service.GuestSignIn(p.GuestId)).Body!;
        Assert.Equal(p.InDate, again["inDate"]!.GetValue<string>());
        // The guest ID is not handed out a second time, while the session token is a new one for
        // each sign-in.
        Assert.Null(again["guestId"]);
        Assert.NotEqual(p.Session, again["sessionToken"]!.GetValue<string>());
        Refused(_f.Service.GuestSignIn("not-a-stored-guest-id"), "404", "GuestNotFound");
    }

    [Fact]
    public void User_info_carries_the_account_row()
    {
        var p = _f.NewGuest("Patty");
        Ok(_f.Service.UpdateCountryCode(p.Session, "KR"));
        var row = Ok(_f.Service.GetUserInfo(p.Session)).Body!["row"]!;
        Assert.Equal("Patty", row["nickname"]!.GetValue<string>());
        Assert.Equal(p.InDate, row["inDate"]!.GetValue<string>());
        Assert.Equal(p.GamerId, row["gamerId"]!.GetValue<string>());
        Assert.Equal("KR", row["countryCode"]!.GetValue<string>());
        Assert.Equal("customSignUp", row["subscriptionType"]!.GetValue<string>());

        var fresh = _f.NewGuest();
        var freshRow = Ok(_f.Service.GetUserInfo(fresh.Session)).Body!["row"]!.AsObject();
        // ContainsKey is needed because indexing a missing property also gives null: the nickname
        // must be present and hold null. For the country code below, either case passes.
        Assert.True(freshRow.ContainsKey("nickname") && freshRow["nickname"] is null);
        Assert.Null(freshRow["countryCode"]);
    }

    /// <summary>
    /// The cases are lower case, three letters, nothing at all, and a character that is no letter.
    /// </summary>
    [Theory]
    [InlineData("kr")]
    [InlineData("KOR")]
    [InlineData("")]
    [InlineData("K'")]
    public void Country_code_must_be_two_capital_letters(string code) =>
        Refused(_f.Service.UpdateCountryCode(_f.NewGuest().Session, code), "400");

    [Fact]
    public void Federated_sign_in_maps_the_subject_to_one_account()
    {
        var first = Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken("Cook@Example.com"), "google")).Body!;
        Assert.True(first["isNewAccount"]!.GetValue<bool>());
        Assert.Equal("google", first["subscriptionType"]!.GetValue<string>());
        // Other capitals and surrounding spaces still lead to the account made above.
        var second = Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken(" cook@example.com "), "google")).Body!;
        Assert.False(second["isNewAccount"]!.GetValue<bool>());
        Assert.Equal(first["inDate"]!.GetValue<string>(), second["inDate"]!.GetValue<string>());
        // The provider is part of the identity: the same address from apple is a separate account.
        var apple = Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken("cook@example.com", "apple"), "apple")).Body!;
        Assert.NotEqual(first["inDate"]!.GetValue<string>(), apple["inDate"]!.GetValue<string>());
    }

    /// <summary>
    /// The rows hold only a name for each kind of token. The data is static and has no fixture, so
    /// the token itself is built inside the test, where the clock is at hand.
    /// </summary>
    public static TheoryData<string, string> BadTokens => new()
    {
        { "forged", "InvalidIdToken" },
        { "expired", "ExpiredIdToken" },
        { "other provider", "InvalidIdToken" },
        { "tampered", "InvalidIdToken" },
        { "garbage", "InvalidIdToken" },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void Federated_sign_in_refuses_bad_id_tokens(string kind, string errorCode)
    {
        // Each arm breaks one thing: the signing key, the age, the provider the token was issued
        // for, or the payload under an unchanged signature. The last has two dotted parts like a
        // real token but no readable content.
        var token = kind switch
        {
            "forged" => Idp("some-other-key").IssueIdToken("cook@example.com"),
            "expired" => Idp().IssueIdToken("cook@example.com", lifetime: TimeSpan.FromMinutes(5)),
            "other provider" => Idp().IssueIdToken("cook@example.com", "apple"),
            "tampered" => Tamper(Idp().IssueIdToken("cook@example.com")),
            _ => "abc.def",
        };
        // Six minutes exceed the five-minute lifetime. The token was valid when issued and is
        // refused only by its age, hence the separate error code.
        if (kind == "expired") _f.Clock.Advance(TimeSpan.FromMinutes(6));
        Refused(_f.Service.FederatedSignIn(token, "google"), "401", errorCode);
        // A refused token must not leave an identity behind, or a later sign-in could find it.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM federated_identities")));
    }

    /// <summary>
    /// A token is a base64url payload, a dot and a signature. Only the payload is rebuilt here, so
    /// the signature no longer fits it.
    /// </summary>
    private static string Tamper(string token)
    {
        // Same signature, payload re-encoded with another subject.
        var parts = token.Split('.');
        var payload = JsonNode.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(parts[0]))!;
        payload["sub"] = "boss@example.com";
        return System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(payload.ToJsonString())) + "." + parts[1];
    }

    [Fact]
    public void Account_switch_links_the_guest_account_to_the_identity()
    {
        var guest = _f.NewGuest();
        Ok(_f.Service.FederatedAccountSwitch(guest.Session, Idp().IssueIdToken("link@example.com"), "google"));
        // The guest's session survives the link, and the account now reports the provider as its
        // subscription type.
        Assert.Equal("google", Ok(_f.Service.GetUserInfo(guest.Session)).Body!["row"]!["subscriptionType"]!.GetValue<string>());
        var viaGoogle = Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken("link@example.com"), "google")).Body!;
        // Signing in with the identity leads to the former guest's account, so its progress is
        // kept.
        Assert.Equal(guest.InDate, viaGoogle["inDate"]!.GetValue<string>());
        // Linking uses up the guest ID; from here on the identity is the way in.
        Refused(_f.Service.GuestSignIn(guest.GuestId), "404", "GuestNotFound");

        var other = _f.NewGuest();
        // An identity belongs to one account and an account takes one identity, so both directions
        // answer 409. The last call fails on the token itself, before either rule matters.
        Refused(_f.Service.FederatedAccountSwitch(other.Session, Idp().IssueIdToken("link@example.com"), "google"), "409", "IdentityInUse");
        Refused(_f.Service.FederatedAccountSwitch(guest.Session, Idp().IssueIdToken("second@example.com"), "google"), "409", "AlreadyFederated");
        Refused(_f.Service.FederatedAccountSwitch(other.Session, Idp("wrong").IssueIdToken("x@example.com"), "google"), "401", "InvalidIdToken");
    }

    [Fact]
    public void A_federated_account_gets_a_refresh_credential_of_its_own_that_outlives_the_id_token_until_withdrawal()
    {
        var guest = _f.NewGuest();
        var linked = Ok(_f.Service.FederatedAccountSwitch(guest.Session, Idp().IssueIdToken("keep@example.com"), "google")).Body!;
        var fromLink = linked["refreshToken"]!.GetValue<string>();
        var signIn = Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken("keep@example.com"), "google")).Body!;
        var fromSignIn = signIn["refreshToken"]!.GetValue<string>();
        // Linking and signing in each issue a credential of their own, and the newer one does not
        // replace the older.
        Assert.NotEqual(fromLink, fromSignIn);

        // Long after the hour of the ID token, each still signs the same account in; only hashes are stored.
        _f.Clock.Advance(TimeSpan.FromDays(40));
        foreach (var credential in new[] { fromLink, fromSignIn })
        {
            var again = Ok(_f.Service.RefreshSignIn(credential)).Body!;
            Assert.Equal(guest.InDate, again["inDate"]!.GetValue<string>());
            // A refresh hands out a session but no new credential, so the caller has to keep using
            // the one it has.
            Assert.Null(again["refreshToken"]);
            Ok(_f.Service.GetUserInfo(again["sessionToken"]!.GetValue<string>()));
        }
        Refused(_f.Service.RefreshSignIn("not-a-refresh-credential"), "401", "InvalidRefreshToken");
        // A guest ID is a valid secret of another kind and must not pass as a refresh credential,
        // even one that belongs to this account.
        Refused(_f.Service.RefreshSignIn(guest.GuestId), "401", "InvalidRefreshToken");
        Refused(_f.Service.RefreshSignIn(null), "401", "InvalidRefreshToken");

        // A device keeps a bounded number; a withdrawal ends them all (only the provider's sign-in calls it off).
        for (int i = 0; i < Accounts.AccountService.RefreshCredentialsKept + 3; i++) Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken("keep@example.com"), "google"));
        Assert.Equal(Accounts.AccountService.RefreshCredentialsKept, _f.Sql(s => s.Long("SELECT COUNT(*) FROM refresh_credentials")));
        Refused(_f.Service.RefreshSignIn(fromLink), "401", "InvalidRefreshToken");
        var latest = Ok(_f.Service.FederatedSignIn(Idp().IssueIdToken("keep@example.com"), "google")).Body!;
        // Withdrawing with 168 hours of grace removes the credentials at once: the clock does not
        // move before the count of zero.
        Ok(_f.Service.WithdrawAccount(latest["sessionToken"]!.GetValue<string>(), 168));
        Refused(_f.Service.RefreshSignIn(latest["refreshToken"]!.GetValue<string>()), "401", "InvalidRefreshToken");
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM refresh_credentials")));
    }

    [Fact]
    public void Nicknames_are_unique_and_change_only_after_creation()
    {
        var a = _f.NewGuest();
        var b = _f.NewGuest();
        // Changing a name requires having one, so the order is create first and update afterwards.
        Refused(_f.Service.UpdateNickname(a.Session, "Patty"), "404", "NoNickname");
        Ok(_f.Service.CreateNickname(a.Session, "Patty"));
        Refused(_f.Service.CreateNickname(b.Session, "Patty"), "409", "DuplicatedNickname");
        Refused(_f.Service.CreateNickname(a.Session, "Other"), "409", "NicknameAlreadyCreated");
        // Taking a new name frees the old one in the same step, which the next line relies on.
        Ok(_f.Service.UpdateNickname(a.Session, "BunBun"));
        Ok(_f.Service.CreateNickname(_f.NewGuest().Session, "Patty")); // released by the change
    }

    /// <summary>
    /// The names hold quotes, statement separators, comment marks and LIKE wildcards. If one were
    /// pasted into SQL or used as a pattern, the calls below would fail or match another name.
    /// </summary>
    [Theory]
    [InlineData("O'Brien")]
    [InlineData("x\";DROP a;--")]
    [InlineData("');DELETE;--")]
    [InlineData("50%_off")]
    [InlineData("패티버거")]
    public void Nicknames_with_metacharacters_are_stored_and_matched_literally(string name)
    {
        var p = _f.NewGuest(name);
        Assert.Equal(name, Ok(_f.Service.GetUserInfo(p.Session)).Body!["row"]!["nickname"]!.GetValue<string>());
        // Names that a LIKE pattern or a broken quote would confuse with it are other names.
        Ok(_f.Service.CreateNickname(_f.NewGuest().Session, name.Replace('%', 'x').Replace('_', 'y') + "2"));
        // The name must still match itself exactly, so a second guest cannot take it.
        Refused(_f.Service.CreateNickname(_f.NewGuest().Session, name), "409", "DuplicatedNickname");
        // The post finds its receiver by nickname, which takes the same characters through a
        // second lookup.
        Ok(_f.Service.Operator.Post(OperatorKey, "hi", "for you", [new ItemGrant("FD", 1)], toNickname: name));
        Assert.Single(Ok(_f.Service.GetPostList(p.Session, 0)).Body!["postList"]!.AsArray());
        // Three guests have been made by now, so the count shows that the accounts table is still
        // there with its rows.
        Assert.True(_f.Sql(s => s.Long("SELECT COUNT(*) FROM accounts")) >= 3);
    }

    /// <summary>
    /// Length is counted in bytes: the five Hangul syllables take three each in UTF-8, which makes
    /// 15 and is too many, although there are only five characters. The escaped characters are
    /// invisible, control or private-use ones, which could make two names look the same or garble a
    /// display.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" lead")]
    [InlineData("tab\tname")]
    [InlineData("abcdefghijklmnopqrstu")]
    [InlineData("abcdefghij12345")] // the game's rule: 15 bytes are too many
    [InlineData("Cook")] // and 4 too few
    [InlineData("a")]
    [InlineData("버거왕국짱")]
    [InlineData("evil\u202Etxt.exe")] // a right-to-left override
    [InlineData("zero\u200Bwidth")]
    [InlineData("\uFEFFboming")]
    [InlineData("bell\u0007ring")]
    [InlineData("private\uE000")]
    public void Invalid_nicknames_are_refused(string name)
    {
        Refused(_f.Service.CreateNickname(_f.NewGuest().Session, name), "400");
        // Only one guest exists and it was made without a name, so any stored nickname would be
        // the refused one.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM accounts WHERE nickname IS NOT NULL")));
    }

    /// <summary>
    /// Each pair must fold to the same comparison key. The first name is taken, then the second is
    /// tried in decomposed and in given form, so the result does not depend on how a device encodes
    /// its text.
    /// </summary>
    [Theory]
    [InlineData("Patty", "patty")]
    [InlineData("Patty", "PATTY")]
    [InlineData("Patty", "Ｐａｔｔｙ")] // full-width letters are the same name once normalised
    [InlineData("버거왕", "버거왕")] // composed and decomposed Hangul
    [InlineData("PieceaQ", "PieceaＱ")] // a full-width letter
    [InlineData("PieceaQ", "Piecea\U0001D5B0")] // a mathematical sans-serif letter
    [InlineData("PieceaQ", "Pi\u0435ceaQ")] // a Cyrillic e among Latin letters
    [InlineData("PieceaQ", "\u0420ieceaQ")] // a Cyrillic capital er
    [InlineData("PieceaQ", "Piece\u03B1Q")] // a Greek alpha
    [InlineData("PieceaQ", "PieceaQ\uFE0F")] // a trailing variation selector
    [InlineData("PieceaQ", "Piece\uFE00aQ\U000E0100")] // variation selectors inside and at the end
    [InlineData("Alice", "AIice")] // a capital i for the l
    [InlineData("Player1", "Playerl")] // a digit one for the l
    [InlineData("ChefBun", "\u0421hefBun")] // a Cyrillic capital es
    public void Names_that_differ_only_in_case_or_form_are_one_name(string first, string second)
    {
        Ok(_f.Service.CreateNickname(_f.NewGuest().Session, first));
        // A refused name is not stored, so the next line meets the first name again and not this
        // one.
        Refused(_f.Service.CreateNickname(_f.NewGuest().Session, second.Normalize(System.Text.NormalizationForm.FormD)), "409", "DuplicatedNickname");
        Refused(_f.Service.CreateNickname(_f.NewGuest().Session, second), "409", "DuplicatedNickname");
    }

    [Fact]
    public void Names_that_only_resemble_each_other_in_parts_stay_apart()
    {
        // The folding must not go too far: a different letter, an added letter or an added digit
        // still makes another name. BunnyO2 is free beside Bunny0 because of its last character,
        // while BunnyO alone folds to the same key as Bunny0.
        foreach (var name in new[] { "PieceaQ", "PieceaR", "pieceaQ2", "Alice", "Alicia", "Bunny0", "BunnyO2" })
            Ok(_f.Service.CreateNickname(_f.NewGuest().Session, name));
        Refused(_f.Service.CreateNickname(_f.NewGuest().Session, "BunnyO"), "409", "DuplicatedNickname"); // the digit zero's look-alike
    }

    [Fact]
    public void A_name_is_stored_in_its_normalised_form()
    {
        // Five full-width characters are 15 bytes in UTF-8, which would be too many. The name is
        // accepted because the length that counts is that of the normalised form, 5 bytes.
        var p = _f.NewGuest("Ｃｈｅｆ１");
        Assert.Equal("Chef1", Ok(_f.Service.GetUserInfo(p.Session)).Body!["row"]!["nickname"]!.GetValue<string>());
    }

    [Fact]
    public void Names_stored_before_that_differ_only_in_case_keep_their_owners_and_block_a_third()
    {
        var a = _f.NewGuest("Alice");
        var b = _f.NewGuest("Bobby");
        // A database from before the rule: the key column and its step are taken away, and a second "alice" stored.
        _f.Service.Context.Db.Write(s =>
        {
            // Removing the row for version 4 makes the service run that step again when it
            // reopens; the index and column go first so that the step can create them anew.
            s.Exec("DROP INDEX accounts_nickname_fold; ALTER TABLE accounts DROP COLUMN nickname_key; DELETE FROM schema_migrations WHERE version = 4");
            // Written straight to the table, since CreateNickname would refuse it beside Alice.
            s.Exec("UPDATE accounts SET nickname = 'alice' WHERE in_date = $1", b.InDate);
        });
        // The step now meets two names with the same key and must get through without failing or
        // renaming either. Sessions issued before the reopening stay valid.
        _f.Reopen();
        Assert.Equal("Alice", Ok(_f.Service.GetUserInfo(a.Session)).Body!["row"]!["nickname"]!.GetValue<string>());
        Assert.Equal("alice", Ok(_f.Service.GetUserInfo(b.Session)).Body!["row"]!["nickname"]!.GetValue<string>());
        Refused(_f.Service.CreateNickname(_f.NewGuest().Session, "ALICE"), "409", "DuplicatedNickname");
        // The other holder of the same key must not block an owner from keeping the name.
        Ok(_f.Service.UpdateNickname(b.Session, "alice")); // keeping one's own name
    }

    [Fact]
    public void Withdrawal_ends_sessions_and_deletes_the_account_after_the_grace_period()
    {
        var p = _f.NewGuest("Leaving");
        Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 5 }));
        // 168 hours is the longest grace period, so 169 is refused and the session stays usable
        // for the next call.
        Refused(_f.Service.WithdrawAccount(p.Session, 169), "400");
        Ok(_f.Service.WithdrawAccount(p.Session, 168));
        Refused(_f.Service.GetUserInfo(p.Session), "401", "InvalidSession");

        // One hour before the end the guest ID still works, and signing in calls the withdrawal
        // off.
        _f.Clock.Advance(TimeSpan.FromHours(167));
        var backBody = Ok(_f.Service.GuestSignIn(p.GuestId)).Body!;
        Assert.True(backBody["withdrawalCancelled"]!.GetValue<bool>());
        var back = backBody["sessionToken"]!.GetValue<string>();
        // The flag reports what this sign-in did: the first one cancelled the withdrawal, so the
        // second has nothing left to cancel.
        Assert.False(Ok(_f.Service.GuestSignIn(p.GuestId)).Body!["withdrawalCancelled"]!.GetValue<bool>());
        Assert.Equal("Leaving", Ok(_f.Service.GetUserInfo(back)).Body!["row"]!["nickname"]!.GetValue<string>());
        // A null time means that no deletion is pending. Without this the account would still
        // vanish later.
        Assert.Null(_f.Sql(s => s.Long("SELECT withdraw_ms FROM accounts WHERE in_date = $1", p.InDate)));

        Ok(_f.Service.WithdrawAccount(back, 168));
        // Exactly 168 hours is already enough; the account does not get a moment beyond it.
        _f.Clock.Advance(TimeSpan.FromHours(168));
        Refused(_f.Service.GuestSignIn(p.GuestId), "404", "GuestNotFound");
        // The inserted GoodsInfo row must go with the account, and the nickname becomes free
        // again.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));
        Ok(_f.Service.CreateNickname(_f.NewGuest().Session, "Leaving"));
    }
}
