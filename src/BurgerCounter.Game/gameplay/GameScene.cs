/*
 * Builds the Game scene's whole object tree in code and hands its parts to the components that run
 * it. Build puts GameManager and GameKeyboard on the root, then the Build methods each make one
 * area and store its buttons, labels, images and lists in fields of those two, or of the
 * GameTutorial added on the way. Nothing here changes during a play: GameManager later shows,
 * hides and fills the parts through those fields. The order of the calls counts, because the
 * lesson's layer reads buttons that earlier methods left in GameKeyboard, and the root is
 * activated last.
 */
namespace BurgerCounter.Game.Gameplay;

/// <summary>Builds the Game scene: the counter with three guest slots, the player's burger, the buttons and the play's counters.</summary>
public static class GameScene
{
    public const string SceneName = SceneNames.Game;

    /// <summary>The clips that the play's view starts: the combo badge's pop, the ready and go sign, the lesson hand's bob.</summary>
    public const string ComboClip = "Combo", ReadyStartClip = "ReadyStart", HandClip = "Bob", HandFromLeftClip = "BobLeft";
    /// <summary>
    /// Offsets from the middle of the 540-wide canvas, one for each slot and shared by the guest's
    /// picture and its order box. The boxes are 172 wide, so a step of 178 leaves 6 units between
    /// neighbours.
    /// </summary>
    public static readonly float[] SlotX = { -178, 0, 178 };

    /// <summary>
    /// The lift is how far above a piece the next one rests; it becomes movePosY, which PiecePlaced
    /// adds to the height of the piece below. With settled pieces, food 1 lies at 0, a food 2 on it
    /// at 24, and whatever follows at 24 + 13 = 37. Food 8, the drink, has no row because it stands
    /// beside the burger.
    /// </summary>
    private static readonly (int food, float lift)[] Foods = { (1, 24), (2, 13), (3, 19), (4, 11), (5, 12), (6, 13), (7, 10) };

    public static void Build(Scene scene)
    {
        var root = UiKit.SceneCanvas("Game/Background");
        var gm = root.gameObject.AddComponent<GameManager>();
        var keys = root.gameObject.AddComponent<GameKeyboard>();
        keys.gameManager = gm;

        // Made before every other area, so that the backdrop lies behind them.
        var fever = UiKit.Fill(root, "FeverBG");
        UiKit.Image(fever, "Game/FeverBack", Color.white.WithAlpha(0.85f));
        // The backdrop flashes while fever lasts (held steady with reduced motion).
        var flash = fever.gameObject.AddComponent<Animator>();
        // As the default clip it needs no Play call: FeverShown and FeverEnded only switch the
        // object on and off. The last key repeats the first, 0.85, which is also the image's own
        // alpha, so the loop closes without a jump.
        flash.AddDefaultClip(new AnimClip("Flash", 0.6f, true, new[]
        {
            new AnimTrack("", AnimProperty.Alpha, new Keyframe(0, 0.85f), new Keyframe(0.3f, 0.5f, Ease.InOutQuad), new Keyframe(0.6f, 0.85f, Ease.InOutQuad)),
        }));
        fever.gameObject.SetActive(false);
        gm.imgFeverBG = fever.gameObject;

        BuildGuests(root, gm);
        BuildCounter(root, gm, keys);
        BuildButtons(root, gm, keys);
        BuildTopBar(root, gm, keys);
        BuildCombo(root, gm);
        BuildReadyGo(root, gm);
        // Must follow BuildCounter and BuildTopBar: it copies keys.btTrash and keys.btPause, which
        // those two set, and would copy nulls if it ran earlier.
        BuildTutorial(root, gm, keys);
        BuildWatch(root, gm);
        // Comes after all the wiring because GameManager.Start opens the play straight away: it
        // hides the boxes in uIOrderBoxes, sets the buttons in uIGameFoodButtons and starts the
        // rules, so those lists must be complete by then.
        root.gameObject.SetActive(true);
    }

    private static void BuildGuests(RectTransform root, GameManager gm)
    {
        // The guests' pictures have a layer of their own instead of hanging under their boxes.
        // GuestLeft switches the box off as soon as the fade begins, and a picture inside the box
        // would vanish with it. Both layers share one size and pivot, so the same x lines up in
        // each.
        var guests = UiKit.Node(root, "Guests", Anchor.Top, Vector2.Zero, new Vector2(540, 960));
        guests.pivot = new Vector2(0.5f, 1);
        var orders = UiKit.Node(root, "Orders", Anchor.Top, Vector2.Zero, new Vector2(540, 960));
        orders.pivot = new Vector2(0.5f, 1);
        for (int i = 0; i < 3; i++)
        {
            float x = SlotX[i];
            var guest = UiKit.Image(guests, $"Guest{i + 1}", null, Color.white, Anchor.Top, new Vector2(x, -418), new Vector2(152, 190));
            guest.preserveAspect = true;
            guest.gameObject.SetActive(false);

            // The boxes sit below the counters' row, so the Finish button there never covers the third one.
            var boxRt = UiKit.Node(orders, $"OrderBox{i + 1}", Anchor.Top, new Vector2(x, -254), new Vector2(172, 210));
            var bubble = UiKit.Image(boxRt, "Game/OrderBubble", Color.white, raycast: true);
            var bt = boxRt.gameObject.AddComponent<Button>();
            bt.targetGraphic = bubble;
            bt.pressedScale = 0.97f;
            var box = boxRt.gameObject.AddComponent<UIOrderBox>();
            // Slots count from 1. GameManager.Box finds a box by this number, not by its place in
            // the list, so it has to match the slot numbers the rules send.
            box.guestIndex = i + 1;
            box.gameManager = gm;
            // GuestAnim finds the box again by this very image when a fade ends, to see whether a
            // new guest is waiting there, so two boxes must not share a picture.
            box.imgGuest = guest;
            var group = UiKit.Node(boxRt, "BurgerGroup", Anchor.Center, new Vector2(0, 30), new Vector2(120, 180));
            var template = UiKit.Image(group, "FoodTemplate", null, Color.white, Anchor.Center, new Vector2(0, -92), new Vector2(90, 36));
            template.preserveAspect = true;
            // The mark sits left of its piece, clear of the drink on the right.
            UiKit.Image(template.transform, "Mark", null, Color.white, Anchor.Center, new Vector2(-50, 1), new Vector2(20, 20));
            template.gameObject.SetActive(false);
            box.transBurgerGroup = group;
            box.objFood = template.gameObject;
            // Centred 56 to the right with a half width of 23, the drink ends at 79, inside the
            // bubble's half width of 86.
            var coke = UiKit.Image(boxRt, "Coke", "Burger/8", Color.white, Anchor.Center, new Vector2(56, -28), new Vector2(46, 64));
            coke.preserveAspect = true;
            UiKit.Image(coke.transform, "Mark", MarkArt.Path(8), Color.white, Anchor.Bottom, new Vector2(0, 2), new Vector2(18, 18));
            coke.gameObject.SetActive(false);
            box.objCoke = coke.gameObject;
            var patience = UiKit.Bar(boxRt, "Patience", Anchor.Bottom, new Vector2(0, 30), new Vector2(140, 22), Palette.Green);
            box.sdRemainTime = patience;
            gm.uIOrderBoxes.Add(box);
            // A slot stays hidden until the rules report it through SlotShown.
            boxRt.gameObject.SetActive(false);
        }
        // Nine looks share eight pictures: look 9 gives Math.Min(9, 8) = 8 and so reuses the
        // eighth. GuestSeated searches by guestNumber, and takes the box's own hand sprite instead
        // when the look is 0 or less.
        for (int g = 1; g <= 9; g++)
            gm.uiGuestSprites.Add(new UIGuestSprite { guestNumber = g, sptGuest = Resources.Load<Sprite>($"Guest/{Math.Min(g, 8)}") });
    }

    private static void BuildCounter(RectTransform root, GameManager gm, GameKeyboard keys)
    {
        UiKit.Image(root, "Counter", "Game/Counter", Color.white, Anchor.Top, new Vector2(0, -560), new Vector2(540, 220));
        UiKit.Image(root, "Tray", "Game/Tray", Color.white, Anchor.Top, new Vector2(0, -620), new Vector2(250, 84)).preserveAspect = true;
        var group = UiKit.Node(root, "BurgerGroup", Anchor.Top, new Vector2(0, -600), new Vector2(190, 300));
        // With the pivot on the bottom edge, a local height of 0 is the foot of the stack and
        // larger heights go up, which is what the lifts are added to.
        group.pivot = new Vector2(0.5f, 0);
        // Has to stay the group's first child. PiecePlaced copies it and treats a child count of 1
        // as an empty burger, and BurgerCleared destroys children from the last down to index 1,
        // sparing only this one.
        var template = UiKit.Image(group, "FoodTemplate", null, Color.white, Anchor.Bottom, new Vector2(0, 34), new Vector2(170, 68));
        template.preserveAspect = true;
        // Replaces the offset given above. Copies keep this x and z while FoodAnimCour sets their
        // height, so zero here centres the whole stack.
        template.transform.localPosition = new Vector3(0, 0, 0);
        gm.burgerGroup = group;
        gm.objFoodTemplate = template.gameObject;
        var coke = UiKit.Image(root, "CounterCoke", "Burger/8", Color.white, Anchor.Top, new Vector2(170, -560), new Vector2(72, 100));
        coke.preserveAspect = true;
        gm.objCoke = coke.gameObject;
        // Only the bun has two pictures: 1_1 below and 1_2 on top. PiecePlaced uses sptBread for a
        // piece flagged as top, so that flag belongs to food 1 alone; the other foods hold null
        // there.
        foreach (var (food, lift) in Foods)
            gm.uiFoodDatas.Add(new UIFoodData
            {
                foodNumber = food,
                sptFood = Resources.Load<Sprite>(food == 1 ? "Burger/1_1" : $"Burger/{food}"),
                sptBread = food == 1 ? Resources.Load<Sprite>("Burger/1_2") : null,
                movePosY = lift,
            });

        var trash = IconButton(root, "btTrash", "Game/Trash", Anchor.Top, new Vector2(-190, -585), new Vector2(92, 92));
        KeyHint(trash.transform, keys, KeyBindings.PlayAction.Trash);
        trash.onClick.AddListener(gm.OnClickDestoryBurger);
        trash.gameObject.AddComponent<AudioClickSound>().audioSound = EAudioSFX.BackClick;
        // Kept in both places for different users: BuildTutorial picks it up from keys, and
        // StartWatch hides it through gm.
        keys.btTrash = trash;
        gm.btTrash = trash;
    }

    /// <summary>The replay's controls, over the food buttons (nothing is tapped while watching): the banner, pause, speed, leave.</summary>
    private static void BuildWatch(RectTransform root, GameManager gm)
    {
        // Same anchor, position and size as the Buttons panel, so it covers the food buttons
        // exactly. Its card takes raycasts, which keeps taps between the controls from reaching
        // what lies beneath.
        var panel = UiKit.Node(root, "Watch", Anchor.Bottom, new Vector2(0, 140), new Vector2(540, 280));
        UiKit.Image(panel, "UI/Card", Palette.CreamDark.WithAlpha(0.96f), raycast: true);
        var tag = UiKit.Node(panel, "Tag", Anchor.Top, new Vector2(-150, -38), new Vector2(170, 48));
        UiKit.Image(tag, "UI/Pill", Palette.Red);
        UiStyle.Localized(UiKit.Label(UiKit.Fill(tag, "Text", 6, 6), "", 26, Palette.White, TextAnchor.MiddleCenter, bold: true), GameStrings.WatchReplay);
        gm.txWatchWho = UiKit.Label(panel, "txWho", "", 22, Palette.Brown, Anchor.Top, new Vector2(90, -38), new Vector2(330, 48), TextAnchor.MiddleLeft, bold: true);
        gm.txWatchWho.resizeTextForBestFit = true;
        gm.txWatchWho.resizeTextMinSize = 12;
        // The captions of pause and speed are left empty because ShowWatchControls writes them
        // whenever the state changes; the leave button's never changes, so it is localized once.
        gm.btWatchPause = UiKit.Button(panel, "btWatchPause", "", Palette.Orange, Anchor.Center, new Vector2(-168, 0), new Vector2(150, 84), 26);
        gm.btWatchPause.onClick.AddListener(gm.OnClickWatchPause);
        // Relies on UiKit.Button naming its label "Text"; under another name Find would return
        // null and the scene's build would throw here.
        gm.txWatchPause = gm.btWatchPause.transform.Find("Text")!.gameObject.GetComponent<Text>();
        gm.btWatchSpeed = UiKit.Button(panel, "btWatchSpeed", "", Palette.Blue, Anchor.Center, new Vector2(0, 0), new Vector2(150, 84), 26);
        gm.btWatchSpeed.onClick.AddListener(gm.OnClickWatchSpeed);
        gm.txWatchSpeed = gm.btWatchSpeed.transform.Find("Text")!.gameObject.GetComponent<Text>();
        gm.btWatchLeave = UiStyle.LocalizedButton(panel, "btWatchLeave", GameStrings.WatchLeave, Palette.Green, Anchor.Center, new Vector2(168, 0), new Vector2(150, 84), 26);
        gm.btWatchLeave.onClick.AddListener(gm.OnClickWatchLeave);
        foreach (var bt in new[] { gm.btWatchPause, gm.btWatchSpeed, gm.btWatchLeave }) bt.gameObject.AddComponent<AudioClickSound>();
        var keys = UiStyle.Localized(UiKit.Label(panel, "txKeys", "", 17, Palette.BrownSoft, Anchor.Bottom, new Vector2(0, 34), new Vector2(510, 30), TextAnchor.MiddleCenter), GameStrings.WatchKeys);
        keys.resizeTextForBestFit = true;
        keys.resizeTextMinSize = 11;

        // Hangs on the root rather than on the controls' panel, so it can sit mid-screen.
        // GameManager shows and hides this card as the parent of txWatchEnd, so the label must
        // remain its direct child.
        var end = UiKit.Node(root, "WatchEnd", Anchor.Center, new Vector2(0, 60), new Vector2(420, 170));
        UiKit.Image(end, "UI/Card", Palette.White.WithAlpha(0.95f));
        gm.txWatchEnd = UiKit.Label(UiKit.Fill(end, "txWatchEnd", 16, 16), "", 28, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        end.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        gm.objWatch = panel.gameObject;
    }

    /// <summary>The first-play lesson's layer over the whole play: four covers around a hole, a frame, the hand and the text panel.</summary>
    private static void BuildTutorial(RectTransform root, GameManager gm, GameKeyboard keys)
    {
        var overlay = UiKit.Fill(root, "Tutorial");
        var t = root.gameObject.AddComponent<GameTutorial>();
        t.gameManager = gm;
        t.btPause = keys.btPause;
        t.btTrash = keys.btTrash;
        t.overlay = overlay;
        keys.tutorial = t;
        var shades = new List<RectTransform>();
        // The covers start with no size at the bottom left and hide nothing until they are laid
        // out around the hole. They reach t.shades in this order: top, bottom, left, right;
        // anything that reads the array by index depends on it.
        foreach (var side in new[] { "ShadeTop", "ShadeBottom", "ShadeLeft", "ShadeRight" })
        {
            var rt = UiKit.Node(overlay, side, Anchor.BottomLeft, Vector2.Zero, Vector2.Zero);
            UiKit.Image(rt, null, Palette.Ink.WithAlpha(0.6f), raycast: true);
            rt.gameObject.AddComponent<TutorialShade>().tutorial = t;
            shades.Add(rt);
        }
        t.shades = shades.ToArray();
        var frame = UiKit.Node(overlay, "Frame", Anchor.BottomLeft, Vector2.Zero, Vector2.Zero);
        UiKit.Image(frame, "Tutorial/Frame", Palette.Yellow);
        t.frame = frame;
        var hole = UiKit.Node(overlay, "Hole", Anchor.BottomLeft, Vector2.Zero, Vector2.Zero);
        // All but invisible, yet it takes raycasts, which gives the button over the hole a surface
        // to be tapped on. The pressed scale of 1 below keeps that surface from shrinking under
        // the finger.
        var holeImage = UiKit.Image(hole, null, Color.white.WithAlpha(0.001f), raycast: true);
        var holeButton = hole.gameObject.AddComponent<Button>();
        holeButton.targetGraphic = holeImage;
        holeButton.pressedScale = 1;
        t.btHole = holeButton;

        var hand = UiKit.Image(overlay, "Hand", "Tutorial/Hand", Color.white, Anchor.BottomLeft, Vector2.Zero, new Vector2(GameTutorial.HandSize, GameTutorial.HandSize));
        var bob = hand.gameObject.AddComponent<Animator>();
        // Unscaled time keeps the hand moving while Time.timeScale is 0.
        bob.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Both clips dip 10 down and return within 0.8 seconds; dx only mirrors the sideways part,
        // to 10 right for HandClip and 10 left for HandFromLeftClip.
        foreach (var (clip, dx) in new[] { (HandClip, 1f), (HandFromLeftClip, -1f) })
            bob.AddClip(new AnimClip(clip, 0.8f, true, new[]
            {
                new AnimTrack("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(0.4f, 10 * dx, Ease.InOutQuad), new Keyframe(0.8f, 0, Ease.InOutQuad)),
                new AnimTrack("", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(0.4f, -10, Ease.InOutQuad), new Keyframe(0.8f, 0, Ease.InOutQuad)),
            }));
        t.hand = hand;
        t.handAnim = bob;

        var panel = UiKit.Node(overlay, "Panel", Anchor.BottomLeft, Vector2.Zero, new Vector2(500, 112));
        UiKit.Image(panel, "UI/Panel", Color.white);
        var body = UiKit.Label(UiKit.Fill(panel, "txBody", 18, 18, 10, 38), "", 24, Palette.Brown, TextAnchor.MiddleLeft, bold: true);
        body.resizeTextForBestFit = true;
        body.resizeTextMaxSize = 24;
        body.resizeTextMinSize = 14;
        t.txBody = body;
        // Sits in the 38 units that the body text leaves free at the bottom. Centred at -50 and
        // 364 wide, it ends at 132, just short of the skip button, whose left edge is at 250 - 62
        // - 52 = 136.
        var why = UiKit.Label(UiKit.Node(panel, "txWhy", Anchor.Bottom, new Vector2(-50, 22), new Vector2(364, 32)), "", 18, Palette.RedDark, TextAnchor.MiddleLeft, bold: true);
        why.resizeTextForBestFit = true;
        why.resizeTextMaxSize = 18;
        why.resizeTextMinSize = 12;
        t.txWhy = why;
        var skip = UiStyle.LocalizedButton(panel, "btSkip", GameStrings.Skip, Palette.GreyDark, Anchor.BottomRight, new Vector2(-62, 22), new Vector2(104, 36), 18);
        // The target is passed in as g, so the static lambda captures nothing.
        skip.onClick.AddPersistentListener(t, static g => g.OnClickSkip());
        t.btSkip = skip;
        t.panel = panel;
        overlay.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a button whose picture is both its look and its tap area. It has no listener yet; the
    /// caller adds the action and the sound.
    /// </summary>
    private static Button IconButton(RectTransform parent, string name, string sprite, Anchor anchor, Vector2 pos, Vector2 size)
    {
        var rt = UiKit.Node(parent, name, anchor, pos, size);
        var img = UiKit.Image(rt, sprite, Color.white, raycast: true);
        img.preserveAspect = true;
        var bt = rt.gameObject.AddComponent<Button>();
        bt.targetGraphic = img;
        return bt;
    }

    /// <summary>The key that presses a control, in a small pill at its corner; the keyboard writes the current key.</summary>
    private static void KeyHint(RectTransform parent, GameKeyboard keys, KeyBindings.PlayAction action)
    {
        var hint = UiKit.Node(parent, "Key", Anchor.BottomRight, new Vector2(-8, 8), new Vector2(40, 26));
        UiKit.Image(hint, "UI/Pill", Palette.Ink.WithAlpha(0.55f));
        var t = UiKit.Label(UiKit.Fill(hint, "Text", 3, 3, 0, 0), KeyBindings.KeyName(KeyBindings.DefaultKey(action)), 16, Palette.White, TextAnchor.MiddleCenter, bold: true);
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 16;
        t.resizeTextMinSize = 10;
        // One label for each action: a second hint for the same action would replace the first
        // here, and the first would keep its old text when keys change.
        keys.hints[action] = t;
    }

    private static void BuildButtons(RectTransform root, GameManager gm, GameKeyboard keys)
    {
        var panel = UiKit.Node(root, "Buttons", Anchor.Bottom, new Vector2(0, 140), new Vector2(540, 280));
        UiKit.Image(panel, "UI/Card", Palette.CreamDark.WithAlpha(0.92f));
        for (int i = 0; i < 8; i++)
        {
            int food = i + 1;
            // Two rows of four: the remainder picks the column and the whole division the row.
            // Food 6 has i = 5, so x = -195 + 1 * 130 = -65 and y = 70 - 1 * 130 = -60.
            float x = -195 + (i % 4) * 130, y = 70 - (i / 4) * 130;
            var rt = UiKit.Node(panel, $"btFood{food}", Anchor.Center, new Vector2(x, y), new Vector2(118, 118));
            var back = UiKit.Image(rt, "UI/Button", food == 8 ? Palette.Red.Lighter(0.55f) : food == 1 ? Palette.Yellow.Lighter(0.5f) : Palette.White, raycast: true);
            var bt = rt.gameObject.AddComponent<Button>();
            bt.targetGraphic = back;
            var icon = UiKit.Image(rt, "Icon", $"Food/{food}", Color.white, Anchor.Center, new Vector2(0, 4), new Vector2(92, 92));
            icon.preserveAspect = true;
            FoodMark(rt, food);
            // The cast needs the first eight PlayAction values to follow the food numbers from 0,
            // food 1 being value 0. Reordering that enum would put the wrong keys on the buttons.
            KeyHint(rt, keys, (KeyBindings.PlayAction)(food - 1));
            // Declared inside the loop body, so each listener holds its own number; capturing i
            // would leave all of them reading its final value, 8.
            int n = food;
            bt.onClick.AddListener(() => gm.OnClickFood(n));
            // ShowStart enables buttons by this id: with NeedFood at 4, foods 1 to 4 and the drink
            // can be pressed.
            gm.uIGameFoodButtons.Add(new UIGameFoodButtons { id = food, button = bt });
        }
    }

    /// <summary>The food's mark on its button: its shape and its letter, so that it is found without telling colours apart.</summary>
    private static void FoodMark(RectTransform button, int food)
    {
        var pill = UiKit.Node(button, "Mark", Anchor.TopLeft, new Vector2(32, -18), new Vector2(58, 30));
        UiKit.Image(pill, "UI/Pill", Palette.Ink.WithAlpha(0.72f));
        UiKit.Image(pill, "Shape", MarkArt.Path(food), Color.white, Anchor.Left, new Vector2(15, 0), new Vector2(24, 24));
        var letter = UiKit.Label(UiKit.Node(pill, "Letter", Anchor.Right, new Vector2(-15, 0), new Vector2(28, 28)), "", 17, Palette.White, TextAnchor.MiddleCenter, bold: true);
        letter.resizeTextForBestFit = true;
        letter.resizeTextMaxSize = 17;
        letter.resizeTextMinSize = 11;
        // The ids must be consecutive: food 1 reads 6730 and food 8 reads 6737.
        UiStyle.Localized(letter, FoodLetter + food - 1);
    }

    /// <summary>The string ids of the food letters, by food number from 1.</summary>
    public const int FoodLetter = 6730;

    /// <summary>
    /// Returns the label, not the pill. GameManager.Show switches the label's parent, so the text
    /// must stay a direct child for the icon and background to hide with it. Sizes follow the
    /// height: at 60, the icon is 52 wide and centred at 32, ending at 58, and the text begins at
    /// 60.
    /// </summary>
    private static Text Pill(RectTransform root, string name, Anchor anchor, Vector2 pos, Vector2 size, string icon, float fontSize)
    {
        var rt = UiKit.Node(root, name, anchor, pos, size);
        UiKit.Image(rt, "UI/Pill", Palette.Ink.WithAlpha(0.6f));
        UiKit.Image(rt, "Icon", icon, Color.white, Anchor.Left, new Vector2(size.Y / 2 + 2, 0), new Vector2(size.Y - 8, size.Y - 8)).preserveAspect = true;
        var t = UiKit.Label(UiKit.Fill(rt, "Text", size.Y, 12, 0, 0), "", fontSize, Palette.White, TextAnchor.MiddleCenter, bold: true);
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = (int)fontSize;
        t.resizeTextMinSize = 12;
        return t;
    }

    private static void BuildTopBar(RectTransform root, GameManager gm, GameKeyboard keys)
    {
        var pause = IconButton(root, "btPause", "Game/Pause", Anchor.TopLeft, new Vector2(52, -50), new Vector2(76, 76));
        pause.onClick.AddListener(gm.OnClickPause);
        pause.gameObject.AddComponent<AudioClickSound>();
        keys.btPause = pause;
        gm.btPause = pause;

        var timeRt = UiKit.Node(root, "Time", Anchor.Top, new Vector2(0, -50), new Vector2(170, 70));
        UiKit.Image(timeRt, "UI/Pill", Palette.White.WithAlpha(0.92f));
        // A stopwatch and a draining bar: the number is the time left.
        UiKit.Image(timeRt, "Icon", "Icon/TimeAttack", Color.white, Anchor.Left, new Vector2(28, 4), new Vector2(40, 40)).preserveAspect = true;
        // ShowTimeLeft takes the clock as shown only if this label's parent is active, so it must
        // stay directly under the Time node; otherwise the low-time cue would follow the wrong
        // object.
        gm.txTime = UiKit.Label(UiKit.Fill(timeRt, "txTime", 46, 8, 0, 10), "", 40, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        var left = UiKit.Bar(timeRt, "sdTimeLeft", Anchor.Bottom, new Vector2(0, 10), new Vector2(130, 10), Palette.Orange);
        // A small start that the first clock value overtakes: ShowTimeLeft raises the maximum to
        // the highest time seen. A play opening at 60 makes it 60, and at 45 the bar is three
        // quarters full.
        left.maxValue = 1;
        gm.sdTimeLeft = left;
        var pulse = timeRt.gameObject.AddComponent<Animator>();
        // Does not loop: ShowTimeLeft starts it afresh on each low second, and at 0.4 seconds it
        // is over before the next. It scales the whole Time node, so icon, number and bar pulse
        // together.
        pulse.AddClip(new AnimClip(GameManager.LowTimeClip, 0.4f, false, new[]
        {
            new AnimTrack("", AnimProperty.Scale, new Keyframe(0, 1f), new Keyframe(0.15f, 1.18f, Ease.OutQuad), new Keyframe(0.4f, 1f, Ease.InOutQuad)),
        }));
        gm.animTime = pulse;

        gm.txGold = Pill(root, "Gold", Anchor.TopRight, new Vector2(-100, -50), new Vector2(184, 60), "Coin", 28);
        // The three goal counters share a row, 150 wide at steps of 170, leaving gaps of 20.
        // ShowStart shows those the game type needs: success for TimeCount, need and fail for
        // CountCount, need alone for CountGold.
        gm.txNeedCount = Pill(root, "NeedCount", Anchor.Top, new Vector2(-170, -118), new Vector2(150, 46), "Icon/Quest", 22);
        gm.txSuccessCount = Pill(root, "SuccessCount", Anchor.Top, new Vector2(0, -118), new Vector2(150, 46), "Icon/Check", 22);
        gm.txFailCount = Pill(root, "FailCount", Anchor.Top, new Vector2(170, -118), new Vector2(150, 46), "Icon/Close", 22);

        var end = UiStyle.LocalizedButton(root, "btEnd", GameStrings.Finish, Palette.Green, Anchor.TopRight, new Vector2(-100, -116), new Vector2(184, 48), 26);
        end.onClick.AddListener(gm.OnClickGameEnd);
        UiKit.Image(end.transform, "Flag", "Game/Finish", Color.white, Anchor.Left, new Vector2(30, 3), new Vector2(44, 44)).preserveAspect = true;
        gm.btEnd = end;
    }

    private static void BuildCombo(RectTransform root, GameManager gm)
    {
        // One bar serves two countdowns: LateUpdate feeds it the fever time left during fever and
        // the combo wait otherwise. Its text is a child, so it disappears with the bar.
        var slider = UiKit.Bar(root, "sdCombo", Anchor.Top, new Vector2(-40, -466), new Vector2(300, 30), Palette.Orange);
        gm.sdCombo = slider;
        gm.txCombo = UiKit.Label(UiKit.Fill(slider.transform, "txCombo"), "", 20, Palette.Brown, TextAnchor.MiddleCenter, bold: true);
        gm.txCombo.gameObject.AddComponent<Outline>().effectColor = Palette.White;
        var badge = UiKit.Image(root, "imgCombo", null, Color.white, Anchor.Top, new Vector2(180, -456), new Vector2(118, 118));
        badge.preserveAspect = true;
        badge.gameObject.SetActive(false);
        // Lives on the badge itself, which starts inactive, so Combo activates the badge before it
        // plays the clip.
        var anim = badge.gameObject.AddComponent<Animator>();
        anim.AddClip(new AnimClip(ComboClip, 0.3f, false, new[]
        {
            new AnimTrack("", AnimProperty.Scale, new Keyframe(0, 0.4f), new Keyframe(0.15f, 1.25f, Ease.OutQuad), new Keyframe(0.3f, 1f, Ease.InOutQuad)),
        }));
        gm.imgCombo = badge;
        gm.animCombo = anim;
    }

    private static void BuildReadyGo(RectTransform root, GameManager gm)
    {
        // A single image shows both signs: ReadyShown activates it with sptReady, GoShown swaps in
        // sptStart and replays the same clip, and Started hides it.
        var img = UiKit.Image(root, "imgReadyStart", null, Color.white, Anchor.Center, new Vector2(0, 80), new Vector2(440, 200));
        img.preserveAspect = true;
        var anim = img.gameObject.AddComponent<Animator>();
        anim.AddClip(new AnimClip(ReadyStartClip, 0.45f, false, new[]
        {
            new AnimTrack("", AnimProperty.Scale, new Keyframe(0, 0.2f), new Keyframe(0.25f, 1.15f, Ease.OutQuad), new Keyframe(0.45f, 1f, Ease.InOutQuad)),
            new AnimTrack("", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.15f, 1)),
        }));
        img.gameObject.SetActive(false);
        gm.imgReadyStart = img;
        gm.animReadyStart = anim;
        gm.sptReady = Resources.Load<Sprite>("Game/Ready");
        gm.sptStart = Resources.Load<Sprite>("Game/Go");
    }
}
