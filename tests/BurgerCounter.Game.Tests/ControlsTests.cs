/*
 * Drives the game as a player would, with keys, pad buttons, taps and mouse rests sent through
 * Driver, and then reads the resulting popups, texts, bindings and clock. Tests start either in
 * the lobby, through Lobby, or in a stage, through Play with a made-up stage row. Scene loads and
 * popups are given a few frames before anything is looked up, so steps that add or remove screens
 * are followed by Host.Frames. Tooltip checks also depend on where the pointer was left by the
 * step before.
 */
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Game.Screens.Stage;

namespace BurgerCounter.Game.Tests;

/// <summary>The play keys and their settings screen, the gamepad, the controls overlay and the mouse tooltips.</summary>
public class ControlsTests : GameplayTest
{
    /// <summary>
    /// Prefix of the Driver paths into the keys screen; it holds only while that popup is open on
    /// the middle canvas.
    /// </summary>
    private const string Keys = "Popup_Middle(Clone)/PopupBoxKeys(Clone)/Panel";
    private static string S(int id) => JsonManager.Ins.GetString(id);

    /// <summary>
    /// Brings up a fresh lobby. The previous scene and the attendance time are set before the load,
    /// so the new scene starts with them already in place, and four frames run before a test
    /// touches its buttons.
    /// </summary>
    private void Lobby()
    {
        PopupBox.Ins.AllClose();
        LoadManager.beforeScene = ESceneType.Login;
        UserManager.Ins.attendInfo.dtRecive = UserManager.Ins.nowTime;
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(4);
    }

    /// <summary>
    /// Opens the keys screen over the current scene and lets it run two frames, since callers read
    /// and tap its controls at once.
    /// </summary>
    private PopupBoxKeys OpenKeys()
    {
        PopupBox.Ins.Show(PopupBoxType.PopupBoxKeys, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        Host.Frames(2);
        return PopupBox.Ins.Top<PopupBoxKeys>()!;
    }

    [Fact]
    public void A_key_is_changed_on_the_keys_screen_a_taken_or_kept_key_is_refused_with_the_reason_and_the_play_follows()
    {
        Lobby();
        var screen = OpenKeys();
        // The tap makes the row wait for a key, and the next key pressed becomes its binding.
        Driver.Tap(Keys + "/KeyTomato/btKey");
        Assert.Equal(JsonManager.Ins.Format(6802, "Tomato"), Driver.GetText(Keys + "/txNotice"));
        Driver.Key("T");
        Assert.Equal(KeyCode.T, KeyBindings.KeyOf(KeyBindings.PlayAction.Tomato));
        Assert.Equal("T", Driver.GetText(Keys + "/KeyTomato/btKey"));
        // The stored text holds the changed action alone; keys still at their defaults are not
        // written.
        Assert.Equal("Tomato=T", PlayerPrefs.GetString(KeyBindings.PrefsKey));

        // Taken by another action, or kept by the game: refused, and the reason names it.
        Driver.Tap(Keys + "/KeyMeat/btKey");
        Driver.Key("T");
        Assert.Equal(JsonManager.Ins.Format(6803, "T", "Tomato"), Driver.GetText(Keys + "/txNotice"));
        Driver.Tap(Keys + "/KeyMeat/btKey");
        Driver.Key("F11");
        Assert.Equal(JsonManager.Ins.Format(6804, "F11"), Driver.GetText(Keys + "/txNotice"));
        // Both refusals left Meat on its default key 2.
        Assert.Equal(KeyCode.Alpha2, KeyBindings.KeyOf(KeyBindings.PlayAction.Meat));
        // Esc while waiting stops waiting; the screen stays, and the next Esc closes it.
        Driver.Tap(Keys + "/KeyMeat/btKey");
        Driver.Key("esc");
        Assert.True(screen.IsAlive());
        Assert.Null(screen.Listening);
        Assert.Equal(KeyCode.Alpha2, KeyBindings.KeyOf(KeyBindings.PlayAction.Meat));
        Driver.Key("esc");
        Assert.False(screen.IsAlive());

        var gm = Play(Row(2, 60, 100000, need: 4));
        HoldGuests();
        Assert.Equal("T", Driver.GetText(PlayBot.FoodButton(2) + "/Key"));
        Driver.Key("B");
        Driver.Key("1");
        Driver.Key("T");
        // B puts down the bun (1) and T the tomato (2). The 1 pressed between them adds nothing,
        // which shows that the tomato's old key was released.
        Assert.Equal(new List<int> { 1, 2 }, gm.makeFoods);
    }

    [Fact]
    public void Stored_keys_that_do_not_read_or_clash_fall_back_to_their_defaults()
    {
        // One case for each way an entry can go wrong: Nope is no key, B already belongs to Bun,
        // Escape is kept by the game, and Dance is no action. Only Onion=K is usable, so the other
        // three named actions return to 1, 2 and 3.
        PlayerPrefs.SetString(KeyBindings.PrefsKey, "Tomato=Nope;Meat=B;Pickle=Escape;Onion=K;Dance=Q");
        var keys = KeyBindings.Current();
        Assert.Equal(KeyCode.Alpha1, keys[KeyBindings.PlayAction.Tomato]);
        Assert.Equal(KeyCode.Alpha2, keys[KeyBindings.PlayAction.Meat]);
        Assert.Equal(KeyCode.Alpha3, keys[KeyBindings.PlayAction.Pickle]);
        Assert.Equal(KeyCode.K, keys[KeyBindings.PlayAction.Onion]);
        // As many different keys as there are actions means that each action has a key and no two
        // share one.
        Assert.Equal(KeyBindings.All.Length, keys.Values.Distinct().Count());
        KeyBindings.ResetAll();
        Assert.Equal(KeyCode.Alpha4, KeyBindings.KeyOf(KeyBindings.PlayAction.Onion));
    }

    [Fact]
    public void A_gamepad_builds_and_serves_with_face_buttons_the_left_trigger_for_the_lower_row_and_the_shoulders()
    {
        var gm = Play(Row(2, 60, 100000, need: 7));
        HoldGuests();
        Seat(1, true, 1, 2, 5, 7, 1);
        // Six presses give five foods: south is 1, west 2, and with the left trigger south is 5
        // and north 7. The last press, trigger and east, pours the coke, which is kept in isCoke
        // and not in makeFoods.
        foreach (var pad in new[] { "south", "west", "lt+south", "lt+north", "south", "lt+east" }) Driver.Pad(pad);
        Assert.Equal(new List<int> { 1, 2, 5, 7, 1 }, gm.makeFoods);
        Assert.True(gm.isCoke);
        Driver.Pad("lb");
        Assert.Equal(1, gm.successGuest);

        Seat(2, false, 1, 3, 4, 6, 1);
        // Down throws away the 1 and 3 laid first; otherwise they would stand in front of the five
        // foods expected below.
        foreach (var pad in new[] { "south", "north", "down", "south", "north", "east", "lt+west", "south" }) Driver.Pad(pad);
        Assert.Equal(new List<int> { 1, 3, 4, 6, 1 }, gm.makeFoods);
        // RT serves another place than seat 2, so the count stays at 1 and the burger is still
        // there for RB to serve.
        Driver.Pad("rt");
        Assert.Equal(1, gm.successGuest);
        Driver.Pad("rb");
        Assert.Equal(2, gm.successGuest);

        Driver.Pad("start");
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxPause>());
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_controls_overlay_opens_with_F1_or_question_mark_lists_the_current_keys_and_stops_a_play_while_open()
    {
        // Changed before the play starts, so the overlay is shown to list the current key and not
        // the default.
        Assert.True(KeyBindings.TrySet(KeyBindings.PlayAction.Serve2, KeyCode.S));
        var gm = Play(Row(2, 60, 100000));
        Driver.Key("F1");
        var help = PopupBox.Ins.Top<PopupBoxHelp>();
        Assert.NotNull(help);
        // The overlay keeps names and keys in two texts whose lines belong together by position,
        // so the line counts must match. A name that is not found gives index -1, and the lookup
        // then throws.
        var names = help!.txKeys!.text.Split('\n');
        var bound = help.txKeyNames!.text.Split('\n');
        Assert.Equal(names.Length, bound.Length);
        Assert.Equal("S", bound[Array.IndexOf(names, JsonManager.Ins.Format(6742, 2))]);
        Assert.Equal("B", bound[Array.IndexOf(names, "Bun")]);
        Assert.Contains("LB  RB  RT", help.txPadNames!.text);
        Assert.Equal(0f, Time.timeScale);
        // With the time scale at 0, three seconds of waiting must leave the stage clock exactly
        // where it was.
        var clock = gm.currentTime;
        Driver.Wait(3);
        Assert.Equal(clock, gm.currentTime);
        Driver.Key("F1");
        Assert.Null(PopupBox.Ins.Top<PopupBoxHelp>());
        Assert.Equal(1f, Time.timeScale);

        // Opened from the keyboard and closed from the gamepad: either device can end what the
        // other began.
        Driver.Key("?");
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxHelp>());
        Driver.Pad("select");
        Assert.Null(PopupBox.Ins.Top<PopupBoxHelp>());
    }

    [Fact]
    public void A_resting_mouse_shows_each_lobby_button_and_booster_its_name_and_effect()
    {
        Lobby();
        var tips = GameObject.FindObjectOfType<TooltipManager>()!;
        var lobby = new[]
        {
            "btMail", "btAttendance", "btDailyQuest", "btAchieve", "btSetting", "btRank", "btSpecial", "btTopStage", "btBottomStage",
            "BottomBar/btShop", "BottomBar/btStat", "BottomBar/btTimeAttack", "TopUI/Ticket", "TopUI/Gold", "TopUI/Dia",
            "StageMap/Viewport/Content/Stage1/btStage",
        };
        var texts = new HashSet<string>();
        foreach (var path in lobby)
        {
            Driver.Hover("Main/Canvas/" + path, 0.6);
            Assert.True(tips.Shown != null, $"no tooltip on {path}");
            var (name, desc) = tips.Shown!.Texts();
            // Besides empty texts, this catches tooltips that were built from a missing string or
            // a null value.
            Assert.True(name.Length > 0 && desc.Length > 0 && !(name + desc).Contains("string error") && !(name + desc).Contains("null"), $"{path}: '{name}' / '{desc}'");
            Assert.Equal(name + "\n" + desc, tips.ShownText);
            Assert.True(tips.card!.gameObject.activeInHierarchy);
            // Add returns false for a description already seen, so no two controls may share one;
            // names are allowed to repeat.
            Assert.True(texts.Add(desc), $"{path} repeats another tooltip");
        }
        // Stage 1 is last in the list, so its tooltip is still on the card here.
        Assert.Equal(JsonManager.Ins.Format(6783, 1), tips.txName!.text);

        // A moment's rest is needed, and a press or moving off hides it.
        Driver.Hover("Main/Canvas/btMail", 0.2);
        Assert.Null(tips.Shown);
        Driver.Hover("Main/Canvas/btMail", 0.5);
        Assert.NotNull(tips.Shown);
        Driver.HoverAt(new System.Numerics.Vector2(270, 480), 0.1);
        Assert.Null(tips.Shown);

        Driver.Tap("Main/Canvas/StageMap/Viewport/Content/Stage1/btStage");
        Host.Frames(2);
        for (int id = 1; id <= 3; id++)
        {
            Driver.Hover($"Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel/btItem{id}", 0.6);
            // The ids follow the booster number: booster 1 has its name in string 4031 and its
            // effect in 6780.
            Assert.Equal((S(4030 + id), S(6779 + id)), tips.Shown!.Texts());
        }
        // The lobby button under the popup is covered: no tooltip for what a tap cannot reach.
        Driver.HoverAt(Driver.Find("Main/Canvas/btMail").transform.WorldRect.center, 0.6);
        Assert.Null(tips.Shown);
    }

    [Fact]
    public void A_tooltip_waits_for_the_pointer_to_move_onto_a_control_and_sits_below_a_toast()
    {
        Lobby();
        var tips = GameObject.FindObjectOfType<TooltipManager>()!;
        // Kept as a point, so the pointer can later rest at the very same place while screens open
        // and close over it.
        var shop = Driver.Find("Main/Canvas/BottomBar/btShop").transform.WorldRect.center;

        // A screen that goes away (or opens) under a resting pointer shows nothing until the mouse moves.
        Driver.Tap("Main/Canvas/btSetting");
        Host.Frames(2);
        Driver.HoverAt(shop, 0.6);
        Assert.Null(tips.Shown);
        Driver.Key("esc");
        Driver.HoverAt(shop, 1);
        Assert.Null(tips.Shown);
        // Three units of movement are enough for the tooltip, although the pointer is still on the
        // same button.
        Driver.HoverAt(shop + new System.Numerics.Vector2(3, 0), 0.6);
        Assert.Equal("btShop", tips.Shown?.gameObject.name);
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(4);
        // Same point as before the reload, so the pointer has not moved. The manager found at the
        // start is used again further down, so it has to outlive the scene change.
        Driver.HoverAt(shop + new System.Numerics.Vector2(3, 0), 1);
        Assert.Null(tips.Shown);

        // A toast stays over a tooltip that appears beside it.
        Driver.Tap("Main/Canvas/StageMap/Viewport/Content/Stage1/btStage");
        Host.Frames(2);
        Driver.Tap("Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel/btItem2");
        var toast = GameObject.FindObjectOfType<PopupBoxNotifiObjects>()!.gameObject;
        Driver.Hover("Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel/btItem1", 0.6);
        Assert.NotNull(tips.Shown);
        Assert.True(toast.activeInHierarchy);
        // Canvases with a higher sorting order are drawn on top, so the tooltip's order has to be
        // strictly below that of the canvas holding the toast.
        Assert.True(tips.gameObject.GetComponent<Canvas>()!.sortingOrder < toast.transform.parent!.gameObject.GetComponent<Canvas>()!.sortingOrder);
        // On the sub-dialog canvas too.
        Dialogs.Toast(GameStrings.NoSuchBooster, PopupCanvasType.Popup_Middle);
        Driver.Hover("Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel/btItem3", 0.6);
        Assert.NotNull(tips.Shown);
        Assert.True(tips.gameObject.GetComponent<Canvas>()!.sortingOrder < Driver.Find("Popup_Middle(Clone)").GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void A_play_pauses_itself_when_the_window_loses_the_focus_and_the_music_follows_the_focus()
    {
        Play(Row(2, 60, 100000));
        var music = AudioManager.Ins.bgmAudio!;
        Application.SetFocus(false);
        Host.Frames(2);
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxPause>());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(music.mute);
        Application.SetFocus(true);
        Host.Frames(2);
        Assert.False(music.mute);
        // The player comes back to the pause screen, not to a running clock.
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxPause>());

        // Out of a play only the music follows; the window's title is the game's name in the player's language.
        Lobby();
        Assert.Equal("Burger Counter", Application.windowTitle);
        LanguageSetting.Current = ELanguage.KR;
        // The title is brought up to date during a frame, so one has to pass after the language
        // changes.
        Host.Frames(1);
        Assert.Equal("버거 카운터", Application.windowTitle);
        Application.SetFocus(false);
        // No frame runs between losing the focus and this check, so the mute has to take effect at
        // once.
        Assert.True(music.mute);
        Assert.Equal(0, PopupBox.Ins.BlockingCount());
        Application.SetFocus(true);
    }
}
