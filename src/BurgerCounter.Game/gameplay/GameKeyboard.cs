namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// Keys and gamepad in a play. Keys: the player's play keys (<see cref="KeyBindings"/>; by default B the bun, 1 to 6
/// the ingredients in food-number order, C the drink, X the trash, Q/W/E serve slot 1/2/3), Backspace the trash
/// too, Esc pause. Gamepad: each face button holds one column of the food buttons (south: bun and onion, west:
/// tomato and lettuce, north: meat and cheese, east: pickle and coke), the lower one with the left trigger held;
/// the left and right bumpers and the right trigger serve slots 1, 2 and 3; down on the pad is the trash and Start
/// pauses. A key or a button presses its control, so it takes the same path as a tap.
/// </summary>
public sealed class GameKeyboard : Component
{
    public GameManager? gameManager;
    public Button? btTrash;
    public Button? btPause;
    /// <summary>While the first-play lesson points somewhere, keys press only what it points at.</summary>
    public GameTutorial? tutorial;
    /// <summary>The key hints on the controls, by action, shown with the current keys.</summary>
    [NonSerialized] public readonly Dictionary<KeyBindings.PlayAction, Text> hints = new();

    /// <summary>The face buttons, one per column of the food buttons: the upper food, then the lower one (left trigger held).</summary>
    public static readonly (PadButton button, int upper, int lower)[] PadFoods =
    {
        (PadButton.FaceSouth, 1, 5), (PadButton.FaceWest, 2, 6), (PadButton.FaceNorth, 3, 7), (PadButton.FaceEast, 4, 8),
    };

    /// <summary>The gamepad buttons that serve slots 1, 2 and 3.</summary>
    public static readonly PadButton[] PadServe = { PadButton.LeftShoulder, PadButton.RightShoulder, PadButton.RightTrigger };
    public const PadButton PadTrash = PadButton.DpadDown;
    public const PadButton PadLower = PadButton.LeftTrigger;
    public const PadButton PadPause = PadButton.Start;

    [NonSerialized] private IReadOnlyDictionary<KeyBindings.PlayAction, KeyCode>? shownKeys;

    protected override void Update()
    {
        if (gameManager == null) return;
        if (gameManager.IsWatching)
        {
            WatchKeys(gameManager);
            return;
        }
        var keys = KeyBindings.Current();
        ShowKeys(keys);
        bool escape = Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(PadPause);
        // Keys do not reach the play while a popup (pause, result) is open over it; a toast does not count.
        if (PopupBox.Ins.BlockingCount() > 0 && !escape) return;
        // By the action list, not by enumerating the map: nothing is allocated per frame.
        foreach (var action in KeyBindings.All)
        {
            if (!Input.GetKeyDown(keys[action])) continue;
            if (KeyBindings.FoodOf(action) is > 0 and var food) Press(gameManager.FoodButton(food));
            else if (KeyBindings.SlotOf(action) is > 0 and var slot) Serve(slot);
            else if (action == KeyBindings.PlayAction.Trash) Press(btTrash);
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) Press(btTrash);
        bool lower = Input.GetPadButton(PadLower);
        foreach (var (button, upper, low) in PadFoods)
            if (Input.GetPadButtonDown(button)) Press(gameManager.FoodButton(lower ? low : upper));
        for (int i = 0; i < PadServe.Length; i++)
            if (Input.GetPadButtonDown(PadServe[i])) Serve(i + 1);
        if (Input.GetPadButtonDown(PadTrash)) Press(btTrash);
        if (escape && PopupBox.Ins.BlockingCount() == 0 && !PopupBox.Ins.EscapeHandledThisFrame) Press(btPause);
    }

    /// <summary>While a replay plays: Space, Esc or the pad's Start (or A) pause it, Tab or the right bumper changes its speed,
    /// Backspace or the pad's B leaves. A popup over the scene (the controls overlay) keeps them.</summary>
    private void WatchKeys(GameManager gm)
    {
        if (PopupBox.Ins.BlockingCount() > 0 || PopupBox.Ins.EscapeHandledThisFrame) return;
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(PadPause) || Input.GetPadButtonDown(PadButton.FaceSouth))
            Press(gm.btWatchPause);
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetPadButtonDown(PadButton.RightShoulder)) Press(gm.btWatchSpeed);
        if (Input.GetKeyDown(KeyCode.Backspace) || Input.GetPadButtonDown(PadButton.FaceEast)) Press(gm.btWatchLeave);
    }

    /// <summary>Writes the current keys on the controls' hints when they changed (settings).</summary>
    private void ShowKeys(IReadOnlyDictionary<KeyBindings.PlayAction, KeyCode> keys)
    {
        if (ReferenceEquals(keys, shownKeys)) return;
        shownKeys = keys;
        foreach (var (action, text) in hints) text.text = KeyBindings.KeyName(keys[action]);
    }

    private void Serve(int slot) => Press(gameManager!.uIOrderBoxes.Find(b => b.guestIndex == slot)?.GetComponent<Button>());

    private void Press(Button? b)
    {
        if (b == null || !b.IsInteractable() || !b.gameObject.activeInHierarchy) return;
        if (tutorial != null && !tutorial.AllowsPress(b)) return;
        b.onClick.Invoke();
    }
}
