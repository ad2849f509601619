namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// Desktop keys for a play: B bun, 1 to 6 the ingredients in food-number order, C the drink, X or Backspace
/// the trash, Q/W/E serve slot 1/2/3, Esc pause. A key presses its button, so it takes the same path as a tap.
/// </summary>
public sealed class GameKeyboard : Component
{
    public GameManager? gameManager;
    public Button? btTrash;
    public Button? btPause;
    /// <summary>While the first-play lesson points somewhere, keys press only what it points at.</summary>
    public GameTutorial? tutorial;

    private static readonly (KeyCode key, int food)[] FoodKeys =
    {
        (KeyCode.B, 1), (KeyCode.Alpha1, 2), (KeyCode.Alpha2, 3), (KeyCode.Alpha3, 4), (KeyCode.Alpha4, 5),
        (KeyCode.Alpha5, 6), (KeyCode.Alpha6, 7), (KeyCode.C, 8),
    };

    protected override void Update()
    {
        if (gameManager == null) return;
        // Keys do not reach the play while a popup (pause, result) is open over it.
        if (PopupBox.Ins.GetPopupCount() > 0 && !Input.GetKeyDown(KeyCode.Escape)) return;
        foreach (var (key, food) in FoodKeys)
            if (Input.GetKeyDown(key)) Press(gameManager.uIGameFoodButtons.Find(b => b.id == food)?.button);
        if (Input.GetKeyDown(KeyCode.X) || Input.GetKeyDown(KeyCode.Backspace)) Press(btTrash);
        if (Input.GetKeyDown(KeyCode.Q)) Serve(1);
        if (Input.GetKeyDown(KeyCode.W)) Serve(2);
        if (Input.GetKeyDown(KeyCode.E)) Serve(3);
        if (Input.GetKeyDown(KeyCode.Escape) && PopupBox.Ins.GetPopupCount() == 0 && !PopupBox.Ins.EscapeHandledThisFrame) Press(btPause);
    }

    private void Serve(int slot) => Press(gameManager!.uIOrderBoxes.Find(b => b.guestIndex == slot)?.GetComponent<Button>());

    private void Press(Button? b)
    {
        if (b == null || !b.IsInteractable() || !b.gameObject.activeInHierarchy) return;
        if (tutorial != null && !tutorial.AllowsPress(b)) return;
        b.onClick.Invoke();
    }
}
