/*
 * Plays the Game scene headlessly to pin down the rules of orders, pay, combos, stage endings and
 * on-screen texts. A test usually calls Play with a stage row, whose type and two values set the
 * mode and its limits, then HoldGuests to keep random guests away. Seat places a known order,
 * Build taps ingredients onto the counter and Serve taps the box, after which the fields of
 * GameManager are checked. Host.Wait and Driver.WaitUntil advance game time, which Time.timeScale
 * can freeze. Levels, boosters and the stage number live in UserManager and must be set before the
 * play starts.
 */
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// Covers what guests order, how long they wait and which taps build and hand over a burger.
/// Ingredient 1 is the bun that opens and closes a burger; 8 is the drink, which is kept apart from
/// the burger in isCoke.
/// </summary>
public class OrderTests : GameplayTest
{
    // highest ingredient, largest order, smallest and largest ingredient count seen, ingredient range
    [Theory]
    [InlineData(2, 3, 3, 3, 2, 2)]
    [InlineData(2, 1, 3, 3, 2, 2)]
    [InlineData(5, 6, 3, 6, 2, 5)]
    [InlineData(7, 7, 3, 7, 2, 7)]
    public void Orders_hold_three_to_the_largest_count_of_allowed_ingredients_between_buns(int maxFood, int maxCount, int minSeen, int maxSeen, int lowFood, int highFood)
    {
        Play();
        HoldGuests();
        var box = Box(1);
        var counts = new HashSet<int>();
        var foods = new HashSet<int>();
        // Three hundred draws make it all but certain that both ends of each range turn up, which
        // the exact minimum and maximum below depend on. In the second case the largest count is
        // 1, yet three fillings are still ordered: three is the floor.
        for (int i = 0; i < 300; i++)
        {
            box.ForceOff();
            box.gameObject.SetActive(true);
            box.InitData(maxFood, maxCount, 50, null, true);
            Assert.Equal(1, box.requestFoods[0]);
            Assert.Equal(1, box.requestFoods[^1]);
            counts.Add(box.requestFoods.Count - 2);
            foreach (var f in box.requestFoods.Skip(1).SkipLast(1)) foods.Add(f);
        }
        Assert.Equal(minSeen, counts.Min());
        Assert.Equal(maxSeen, counts.Max());
        Assert.Equal(lowFood, foods.Min());
        Assert.Equal(highFood, foods.Max());
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void A_drink_chance_of_zero_never_and_of_a_hundred_always_orders_a_drink(float percent, bool expected)
    {
        Play();
        HoldGuests();
        var box = Box(1);
        for (int i = 0; i < 100; i++)
        {
            box.ForceOff();
            box.gameObject.SetActive(true);
            box.InitData(3, 3, percent, null, true);
            Assert.Equal(expected, box.isCoke);
        }
    }

    [Fact]
    public void A_guest_waits_twenty_seconds_then_leaves_and_the_booster_keeps_guests()
    {
        var gm = Play(Row(3, 10, 2));
        Assert.True(Driver.WaitUntil(() => Box(1).requestFoods.Count > 0, 5));
        var box = Box(1);
        // Thirty seconds pass with the time scale at 0 and cost the guest no patience; then 19.6
        // seconds leave it seated, and the next second must see it go.
        Time.timeScale = 0;
        Host.Wait(30);
        Assert.NotEmpty(box.requestFoods);
        Time.timeScale = 1;
        Host.Wait(19.6);
        Assert.NotEmpty(box.requestFoods);
        Assert.Equal(0, gm.failGuest);
        Assert.True(Driver.WaitUntil(() => gm.failGuest >= 1, 1), "the guest did not leave at twenty seconds");
        Assert.Equal(0, gm.comboCount);

        // The same stage with the patience booster: the guest outstays the twenty seconds.
        UserManager.Ins.itemInfo.itemCounts["D3"] = 1;
        // The last argument picks booster 3, which the player owns under the key D3.
        var kept = Play(Row(3, 10, 2), 1, 3);
        Assert.True(kept.isGuestFailItem);
        Assert.True(Driver.WaitUntil(() => Box(1).requestFoods.Count > 0, 5));
        var order = Box(1).requestFoods.ToList();
        Host.Wait(25);
        Assert.Equal(order, Box(1).requestFoods);
        Assert.Equal(0, kept.failGuest);
    }

    [Fact]
    public void With_the_patience_booster_the_bar_hides_and_the_guest_stays()
    {
        UserManager.Ins.itemInfo.itemCounts["D3"] = 1;
        var gm = Play(Row(3, 10, 2), 1, 3);
        Assert.True(gm.isGuestFailItem);
        Assert.Equal(0, UserManager.Ins.itemInfo.GetItemCount(3));
        Assert.True(Driver.WaitUntil(() => Box(1).requestFoods.Count > 0, 5));
        Assert.False(Box(1).sdRemainTime!.gameObject.activeSelf);
        Host.Wait(60);
        Assert.Equal(0, gm.failGuest);
    }

    [Fact]
    public void Serving_needs_the_same_burger_and_the_drink_the_order_asks_for()
    {
        var gm = Play(Row(2, 60, 100000, need: 4));
        HoldGuests();
        Seat(1, coke: true, 1, 3, 4, 1);
        Seat(2, coke: false, 1, 2, 2, 1);
        // The first try lacks the top bun and the second lacks the drink. A refused serve leaves
        // the counter as it is, so each attempt adds just the missing piece, and the third
        // succeeds and uses up the drink.
        Build(1, 3, 4);
        Serve(1);
        Assert.Equal(0, gm.successGuest);
        Build(1);
        Serve(1);
        Assert.Equal(0, gm.successGuest);
        Build(8);
        Serve(1);
        Assert.Equal(1, gm.successGuest);
        Assert.False(gm.isCoke);
        // Box 2 asks for no drink: the burger is accepted while a drink stands ready, and that
        // drink is kept.
        Build(8, 1, 2, 2, 1);
        Serve(2);
        Assert.Equal(2, gm.successGuest);
        Assert.True(gm.isCoke);
    }

    [Fact]
    public void Taps_follow_the_bun_rules_and_locked_ingredients_cannot_be_tapped()
    {
        var gm = Play(Row(2, 60, 100000, need: 4));
        HoldGuests();
        Build(2);
        Assert.Empty(gm.makeFoods);
        Assert.Equal(1, PopupBox.Ins.GetPopupCount());
        Build(1, 2, 3, 1);
        Assert.True(gm.isMakeDone);
        // The second bun has closed the burger, so both of these taps are dropped.
        Build(1, 4);
        Assert.Equal(new[] { 1, 2, 3, 1 }, gm.makeFoods);
        Build(8);
        Assert.True(gm.isCoke);
        // NeedFood is 4, so ingredients 5 to 7 are locked, while the drink stays open although its
        // number, 8, is higher.
        foreach (var (food, on) in new[] { (4, true), (5, false), (6, false), (7, false), (8, true), (1, true) })
            Assert.Equal(on, Driver.IsInteractable(PlayBot.FoodButton(food)));
        Driver.Tap(PlayBot.TrashPath);
        Assert.Empty(gm.makeFoods);
        Assert.False(gm.isCoke);
        Host.Frames(2);
        Assert.Equal(1, gm.burgerGroup!.childCount);
    }

    [Fact]
    public void Keys_press_the_same_buttons_as_taps()
    {
        var gm = Play(Row(2, 60, 100000, need: 7));
        HoldGuests();
        Seat(3, coke: true, 1, 7, 2, 1);
        // Number keys are one below the ingredient: 6 adds 7 and 1 adds 2. B is the bun, C the
        // drink, and E serves box 3.
        foreach (var k in new[] { "B", "6", "1", "B", "C", "E" }) Driver.Key(k);
        Assert.Equal(1, gm.successGuest);
        Driver.Key("B");
        Driver.Key("x");
        Assert.Empty(gm.makeFoods);
        Driver.Key("esc");
        Assert.Equal(0f, Time.timeScale);
    }
}

/// <summary>
/// Covers how a serve is paid: piece values by level, the combo multiplier, the gold booster and
/// the fever that five serves in a row bring on.
/// </summary>
public class ScoringTests : GameplayTest
{
    /// <summary>
    /// Gives the expected worth of a piece, with the fraction dropped after the level's share is
    /// added: a default of 10 and a step of 0.5 at level 3 give 11.5, counted as 11.
    /// </summary>
    private static int Value(StatData s, int level) => (int)Math.Truncate(s.Default + s.PlusValue * level);

    [Fact]
    public void A_serve_pays_its_pieces_at_the_players_levels_times_the_combo()
    {
        UserManager.Ins.statInfo.statLevels["D3"] = 2;
        var gm = Play(Row(2, 60, 100000));
        HoldGuests();
        var stats = JsonManager.Ins.GetJson<StatData>().ToDictionary(s => s.StatType);
        int bun = Value(stats[1], UserManager.Ins.statInfo.GetLevel(1));
        int meat = Value(stats[3], 2);
        int coke = Value(stats[8], UserManager.Ins.statInfo.GetLevel(8));
        int baseGold = 2 * bun + 3 * meat;
        var golds = new List<int>();
        // Each serve in a row adds 3 percent, up to 15 percent at the fifth; the sixth shows the
        // cap. A base of 50 pays 51 on the first serve, as 51.5 is cut down.
        double[] multipliers = { 1.03, 1.06, 1.09, 1.12, 1.15, 1.15 };
        for (int i = 0; i < 6; i++)
        {
            int before = gm.getGold;
            Seat(1, coke: i == 5, 1, 3, 3, 3, 1);
            Build(1, 3, 3, 3, 1);
            if (i == 5) Build(8);
            Serve(1);
            golds.Add(gm.getGold - before);
        }
        for (int i = 0; i < 5; i++) Assert.Equal((int)Math.Truncate(baseGold * multipliers[i]), golds[i]);
        Assert.Equal((int)Math.Truncate((baseGold + coke) * 1.15), golds[5]);
        Assert.True(gm.isFeverTime);
        Assert.Equal(6, UserManager.Ins.GetCollectionValue(ECollectionType.BurgerSell));
    }

    [Fact]
    public void Time_attack_ignores_stat_levels_for_pieces_and_the_drink_chance()
    {
        UserManager.Ins.statInfo.statLevels["D3"] = 10;
        UserManager.Ins.statInfo.statLevels["D9"] = 10;
        var gm = Play(null, -100);
        HoldGuests();
        var stats = JsonManager.Ins.GetJson<StatData>().ToDictionary(s => s.StatType);
        Seat(1, coke: false, 1, 3, 1);
        Build(1, 3, 1);
        Serve(1);
        // Only the default values enter the sum, so the levels of 10 set above must leave no
        // trace; the combo's 3 percent still applies.
        Assert.Equal((int)Math.Truncate((2 * stats[1].Default + stats[3].Default) * 1.03), gm.getGold);
        Assert.Equal(stats[9].Default, gm.cokePercent);
    }

    [Fact]
    public void Gold_booster_doubles_a_serve()
    {
        UserManager.Ins.itemInfo.itemCounts["D1"] = 2;
        var gm = Play(Row(2, 60, 100000), 1, 1);
        Assert.True(gm.isGoldPlusItem);
        Assert.Equal(1, UserManager.Ins.itemInfo.GetItemCount(1));
        HoldGuests();
        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
        var stats = JsonManager.Ins.GetJson<StatData>().ToDictionary(s => s.StatType);
        int b = 2 * Value(stats[1], 1) + Value(stats[2], 1);
        // The pay is cut to a whole number before it is doubled: 25 times 1.03 is 25.75, cut to 25
        // and paid as 50, where doubling first would give 51.
        Assert.Equal(2 * (int)Math.Truncate(b * 1.03), gm.getGold);
    }

    [Fact]
    public void A_booster_the_player_no_longer_owns_is_not_used_and_counts_never_go_negative()
    {
        // Booster 2 is asked for without being owned. The play starts without it and no D2 entry
        // is created; GetItemCount reads the missing key as 0.
        var gm = Play(Row(1, 45, 4), 1, 2);
        Assert.False(gm.isTimePlusItem);
        Assert.Equal(0, UserManager.Ins.itemInfo.GetItemCount(2));
        Assert.False(UserManager.Ins.itemInfo.itemCounts.ContainsKey("D2"));
    }

    // seconds between serves, whether the chain goes on
    [Theory]
    [InlineData(6.5, true)]
    [InlineData(7.5, false)]
    public void The_combo_window_is_seven_seconds(double gap, bool continues)
    {
        var gm = Play(Row(2, 120, 100000));
        HoldGuests();
        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
        Assert.Equal(1, gm.comboCount);
        Host.Wait(gap);
        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
        Assert.Equal(continues ? 2 : 1, gm.comboCount);
    }

    [Fact]
    public void Fever_lasts_seven_seconds_whatever_is_served_and_departures_never_break_a_chain()
    {
        var gm = Play(Row(2, 120, 100000));
        HoldGuests();
        for (int i = 0; i < 5; i++)
        {
            Seat(1, false, 1, 2, 1);
            Build(1, 2, 1);
            Serve(1);
        }
        Assert.True(gm.isFeverTime);
        Assert.Equal("Fever", gm.txCombo!.text);
        // Another serve is made five seconds in; 2.3 seconds later more than seven have passed and
        // the fever is over. Had that serve renewed it, it would last until about twelve.
        Host.Wait(5);
        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
        Host.Wait(2.3);
        Assert.False(gm.isFeverTime);
        Assert.Equal(0, gm.comboCount);

        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
        gm.GuestLeave(2);
        Assert.Equal(1, gm.comboCount);
    }
}

/// <summary>
/// Covers how each stage type ends, what an ending pays and what a continue gives back. In the
/// rows, type 1 takes a time and a number of guests, 2 a time and gold, 3 a number of guests and
/// the departures allowed, 4 a number of guests and gold.
/// </summary>
public class EndRuleTests : GameplayTest
{
    /// <summary>
    /// Puts a one-filling order in box 1 and serves it at once. Seat overwrites whatever order the
    /// box held, so this can be called again straight away.
    /// </summary>
    private void ServeOne(GameManager gm)
    {
        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
    }

    [Fact]
    public void Time_count_shows_the_finish_at_the_goal_and_ends_at_one_and_a_half_times()
    {
        var gm = Play(Row(1, 90, 4, need: 2));
        HoldGuests();
        // Reaching the goal of 4 only shows the finish button; the play goes on until one and a
        // half times the goal, 6 guests, ends it as won.
        for (int i = 0; i < 4; i++) ServeOne(gm);
        Assert.True(gm.btEnd!.gameObject.activeSelf);
        Assert.False(gm.isGameEnd);
        for (int i = 0; i < 2; i++) ServeOne(gm);
        Assert.True(gm.isGameEnd);
        Assert.True(gm.lastResultWon);
    }

    [Fact]
    public void Time_gold_ends_at_one_and_a_half_times_the_goal_and_the_clock_decides_otherwise()
    {
        var gm = Play(Row(2, 10, 20, need: 2));
        HoldGuests();
        ServeOne(gm);
        ServeOne(gm);
        Assert.True(gm.btEnd!.gameObject.activeSelf);
        // Two serves must land between 20 and 29 gold for this to hold, so a change to the shipped
        // piece values can break the test.
        Assert.True(gm.getGold < 30);
        ServeOne(gm);
        Assert.True(gm.isGameEnd);
        Assert.True(gm.lastResultWon);

        // Read after the first play is over, so the equality at the end shows that the lost play
        // adds nothing.
        int goldBefore = UserManager.Ins.goodsInfo._Gold;
        var lost = Play(Row(2, 5, 5000, need: 2));
        Host.Wait(6);
        Assert.True(lost.isGameEnd);
        Assert.False(lost.lastResultWon);
        Assert.Equal("0s", lost.txTime!.text);
        Assert.All(lost.uIOrderBoxes, b => Assert.Empty(b.requestFoods));
        Assert.Equal(goldBefore, UserManager.Ins.goodsInfo._Gold);
    }

    // departures allowed, departures made, ended, won
    [Theory]
    [InlineData(2, 2, false, null)]
    [InlineData(2, 3, true, false)]
    public void Count_count_ends_at_the_first_departure_over_the_limit(int allowed, int departures, bool ended, bool? won)
    {
        var gm = Play(Row(3, 10, allowed, need: 2));
        // Departures go round boxes 1, 2 and 3. With 2 allowed, the second leaves the result open,
        // still null, and the third ends the play as lost.
        for (int i = 0; i < departures; i++) gm.GuestLeave(1 + i % 3);
        Assert.Equal(ended, gm.isGameEnd);
        Assert.Equal(won, gm.lastResultWon);
    }

    [Fact]
    public void Count_count_with_exactly_the_allowed_departures_is_won_when_all_guests_are_through()
    {
        // Four guests: two leave and two are served. HoldGuests is left out because it sets
        // lastGuest to 0, the guest count that this type runs on.
        var gm = Play(Row(3, 4, 2, need: 2));
        gm.GuestLeave(2);
        gm.GuestLeave(3);
        ServeOne(gm);
        ServeOne(gm);
        Assert.True(gm.isGameEnd);
        Assert.True(gm.lastResultWon);
        Host.Wait(1.2);
        Assert.All(gm.uIOrderBoxes, b => Assert.Empty(b.requestFoods));
    }

    [Fact]
    public void Count_gold_ends_on_gold_or_on_the_guests()
    {
        var gm = Play(Row(4, 3, 100000, need: 2));
        ServeOne(gm);
        ServeOne(gm);
        gm.GuestLeave(2);
        Assert.True(gm.isGameEnd);
        Assert.False(gm.lastResultWon);
    }

    [Fact]
    public void Ending_twice_acts_once()
    {
        var gm = Play(Row(1, 60, 1, need: 2));
        HoldGuests();
        ServeOne(gm);
        // Taken between the serve and the calls that end the play, so the rise seen below comes
        // from the ending. One star, not two, shows that the second call did nothing.
        int gold = UserManager.Ins.goodsInfo._Gold;
        gm.OnClickGameEnd();
        gm.OnGameEnd();
        Assert.Equal(1, UserManager.Ins.stageData.GetStarCount(1));
        Assert.True(UserManager.Ins.goodsInfo._Gold > gold);
    }

    [Fact]
    public void Pause_is_ignored_once_the_play_is_over_and_comes_back_with_a_continue()
    {
        var gm = Play(Row(1, 60, 1, need: 2));
        HoldGuests();
        ServeOne(gm);
        gm.OnClickGameEnd();
        Driver.Key("esc");
        gm.OnClickPause();
        Assert.Null(PopupBox.Ins.Top<PopupBoxPause>());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(gm.btPause!.interactable);
        // The result is not held up: it opens a second later as ever.
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxGameResultWin>() != null, 3, "the win popup"));

        var lost = Play(Row(1, 60, 5, need: 2));
        HoldGuests();
        lost.OnClickGameEnd();
        lost.OnItemReplay(isAds: true);
        Assert.True(lost.btPause!.interactable);
        lost.OnClickPause();
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxPause>());
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 1;
    }

    [Fact]
    public void Taps_after_the_end_change_nothing()
    {
        var gm = Play(Row(1, 60, 1, need: 2));
        HoldGuests();
        // Seated before the end with the very order built later, so a tap that still worked would
        // raise successGuest to 2.
        Seat(2, false, 1, 2, 1);
        ServeOne(gm);
        gm.OnGameEnd();
        Build(1, 2, 1);
        Serve(2);
        Assert.Empty(gm.makeFoods);
        Assert.Equal(1, gm.successGuest);
    }

    [Fact]
    public void Stars_grow_one_per_win_to_three_and_pay_their_rewards()
    {
        var rewards = JsonManager.Ins.GetJson<StageReward>();
        var row = JsonManager.Ins.GetJson<StageData>().Single(s => s.Stage == 1);
        // The fourth win adds no star but pays the third star's reward again.
        var expectedStars = new[] { 1, 2, 3, 3 };
        var expectedReward = new[] { row.Star1, row.Star2, row.Star3, row.Star3 };
        for (int i = 0; i < 4; i++)
        {
            var before = (UserManager.Ins.goodsInfo._Gold, UserManager.Ins.goodsInfo._FreeDia, UserManager.Ins.ticketInfo.ticketCount, UserManager.Ins.itemInfo.itemCounts.Values.Sum());
            var gm = Play();
            HoldGuests();
            for (int k = 0; k < row.GameTypeValue1; k++) ServeOne(gm);
            gm.OnClickGameEnd();
            Assert.Equal(expectedStars[i], UserManager.Ins.stageData.GetStarCount(1));
            // The first star reaches the level, for the offer wall; the others do not report it again.
            Assert.Single(OfferWall.Ins.Reports, r => r.Contains("\"level\":1", StringComparison.Ordinal));
            var reward = rewards.First(r => r.RewardID == expectedReward[i]);
            var after = (UserManager.Ins.goodsInfo._Gold, UserManager.Ins.goodsInfo._FreeDia, UserManager.Ins.ticketInfo.ticketCount, UserManager.Ins.itemInfo.itemCounts.Values.Sum());
            // A gold reward arrives together with the gold earned in the play, so the earned part
            // is taken off: 100 before, 250 after and 50 earned leave a reward of 100. An ItemId
            // outside the three named ones is treated as an item and measured by the change in the
            // sum of item counts.
            int gained = reward.ItemId switch
            {
                "GD" => after.Item1 - before.Item1 - gm.getGold,
                "FD" => after.Item2 - before.Item2,
                "TK" => after.Item3 - before.Item3,
                _ => after.Item4 - before.Item4,
            };
            Assert.Equal(reward.Count, gained);
        }
        // Grows with each win here, not with the stars held: four wins give 4 on a stage that
        // stops at three stars.
        Assert.Equal(4, UserManager.Ins.rankData.stageStarCount);
    }

    [Theory]
    [InlineData(1, 90)]
    [InlineData(2, 90)]
    [InlineData(3, 10)]
    [InlineData(4, 10)]
    public void A_continue_gives_fifteen_seconds_or_one_guest(int type, int v0)
    {
        // Type 3 allows one departure, so the second ends it; the other types have goals out of
        // reach and are ended by hand below.
        var gm = Play(Row(type, v0, type is 3 ? 1 : 100000, need: 2));
        gm.GuestLeave(1);
        gm.GuestLeave(2);
        if (!gm.isGameEnd) gm.OnGameEnd();
        float time = gm.currentTime;
        int last = gm.lastGuest, fail = gm.failGuest;
        gm.OnItemReplay(isAds: true);
        Assert.False(gm.isGameEnd);
        Assert.True(gm.isAdsReplay);
        // For type 3 a departure is taken back as well: 2 become 1, which is within the limit
        // again. With the extra guest alone, the continued play would still be over its limit.
        switch (type)
        {
            case 1 or 2: Assert.Equal(time + 15, gm.currentTime); break;
            case 3: Assert.Equal((last + 1, fail - 1), (gm.lastGuest, gm.failGuest)); break;
            case 4: Assert.Equal(last + 1, gm.lastGuest); break;
        }
    }

    [Fact]
    public void A_continue_after_the_clock_ran_out_gives_a_fifteen_second_play()
    {
        var gm = Play(Row(2, 3, 100000, need: 2));
        Host.Wait(4);
        Assert.True(gm.isGameEnd);
        // The clock had run out, so the continue gives 15 seconds and no more: still running at
        // 14.5, over at 15.5.
        gm.OnItemReplay(isAds: false);
        Assert.True(gm.isDiaReplay);
        Host.Wait(14.5);
        Assert.False(gm.isGameEnd);
        Host.Wait(1);
        Assert.True(gm.isGameEnd);
    }

    [Fact]
    public void A_pause_freezes_the_clock_and_patience()
    {
        var gm = Play(Row(2, 60, 100000, need: 2));
        Assert.True(Driver.WaitUntil(() => Box(1).requestFoods.Count > 0, 5));
        float clock = gm.currentTime, patience = Box(1).fRemainTime;
        Time.timeScale = 0;
        Host.Wait(10);
        Assert.Equal(clock, gm.currentTime);
        Assert.Equal(patience, Box(1).fRemainTime);
    }

    [Fact]
    public void A_missing_stage_row_tells_the_player_and_does_not_start()
    {
        // The scene is opened by hand because Play waits for a start that never comes here.
        UserManager.Ins.playStage = 999;
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Frames(3);
        Assert.Null(Gm.stageDataJson);
        Assert.True(Gm.isGameEnd);
        Assert.Equal(1, PopupBox.Ins.GetPopupCount());
        Driver.Tap("Popup_Top(Clone)/PopupBoxYes(Clone)/Panel/btYes");
        Host.Frames(2);
        Assert.Equal(LoadManager.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(ESceneType.Game, LoadManager.beforeScene);
    }
}

/// <summary>
/// Compares labels of the play, the advertisement, the banner and the loading screen with the
/// string table, in both languages.
/// </summary>
public class ScreenTextTests : GameplayTest
{
    [Theory]
    [InlineData(ELanguage.KR)]
    [InlineData(ELanguage.EN)]
    public void Texts_of_screens_built_in_code_come_from_the_string_table(ELanguage language)
    {
        UserManager.Ins.eLanguage = language;
        string S(int id) => JsonManager.Ins.GetString(id);
        var gm = Play();
        // The finish button shows once the goal is reached.
        gm.btEnd!.gameObject.SetActive(true);
        Host.Frames(1);
        Assert.Equal(S(267), Driver.GetText("Game/Canvas/btEnd"));

        // Five seconds fill the {0} of the countdown line, and the wait of 5.2 below passes their
        // end, where the text changes and the card is closed.
        BackendManager.Ins.Settings.Override("AdSeconds", "5");
        GoogleAdsManager.Ins.ShowRewardAds(() => { });
        Assert.True(Driver.WaitUntil(() => Driver.TryFind("AdOverlay/Card") != null, 5, "the advertisement"));
        Host.Frames(1);
        Assert.Equal(S(6005), Driver.GetText("AdOverlay/Card/Tag/Text"));
        Assert.Equal(S(6013), Driver.GetText("AdOverlay/Card/txBrand"));
        Assert.Equal(S(6006), Driver.GetText("AdOverlay/Card/txLine"));
        Assert.Equal(S(211), Driver.GetText("AdOverlay/Card/btClose"));
        Assert.Equal(S(6009).Replace("{0}", "5"), Driver.GetText("AdOverlay/Card/txCountdown"));
        Host.Wait(5.2);
        Assert.Equal(S(6008), Driver.GetText("AdOverlay/Card/txCountdown"));
        Driver.Tap("AdOverlay/Card/btClose");

        GoogleAdsManager.Ins.LoadBannerAds();
        Assert.Equal(S(6011), Driver.GetText("AdBanner/Bar/Tag/Text"));
        Assert.Equal(S(6012), Driver.GetText("AdBanner/Bar/txLine"));

        SceneChange.To(ESceneType.Main, ESceneType.Game);
        Host.Frames(2);
        Assert.Equal(S(6000), Driver.GetText("Loading/Canvas/txLoading"));
        // Pins one literal text. The checks above compare a label with a lookup and would still
        // pass if the table gave the same language in both cases.
        if (language == ELanguage.KR) Assert.Equal("끝내기", S(267));
    }
}
