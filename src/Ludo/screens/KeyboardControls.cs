using Ludo.Host;

namespace Ludo;

/// <summary>
/// Keys beyond the touch screen: Space or Enter rolls the die waiting for the player, 1 to 4 pick
/// among the highlighted tokens in piece order (or, while a value chooser is open, among its values),
/// and Esc asks to leave a running match or closes the panel on top.
/// </summary>
public class KeyboardControls : Component
{
    public GameUI? uiRef;
    public GameLogic? GameLogicRef;
    /// <summary>Panels that Esc closes, topmost first, each with the control that closes it.</summary>
    public List<(GameObject panel, GameObject close)> closers = new();

    readonly List<GameObject> picks = new();
    Action<string>? keyListener;
    Action? backListener;

    public override void Awake()
    {
        keyListener = OnKey;
        backListener = OnBack;
        host.Input.onKey.Add(keyListener);
        host.Input.onBack.Add(backListener);
    }

    public override void OnDestroy()
    {
        if (keyListener != null) host.Input.onKey.Remove(keyListener);
        if (backListener != null) host.Input.onBack.Remove(backListener);
    }

    bool MatchOnScreen => uiRef?.gameplayScreen != null && uiRef.gameplayScreen.activeInHierarchy;

    public void OnKey(string key)
    {
        // Typing a name must not roll a die.
        if (host.Input.FocusedField != null || !MatchOnScreen || Time.timeScale == 0 || AdCovers) return;
        switch (key)
        {
            case "Space" or "Enter":
                RollWaitingDie();
                break;
            case "1" or "2" or "3" or "4":
                Pick(key[0] - '1');
                break;
        }
    }

    void RollWaitingDie()
    {
        var rules = GameLogicRef;
        if (rules == null) return;
        foreach (var die in rules.currentGameDice)
        {
            var area = die?.GetComponent<GameDice>()?.diceCollider;
            if (area != null && area.isActiveAndEnabled)
            {
                host.Input.PressObject(die!);
                return;
            }
        }
    }

    void Pick(int n)
    {
        var rules = GameLogicRef;
        if (rules == null) return;
        picks.Clear();
        // An open chooser comes first: its value buttons, left to right.
        foreach (var t in rules.globalPieces)
        {
            var chooser = t.GetComponent<GamePiece>()?.my_scroller;
            if (chooser == null) continue;
            foreach (var b in chooser.dice_facess)
                if (b != null && b.gameObject.activeInHierarchy) picks.Add(b.gameObject);
        }
        if (picks.Count > 0)
        {
            picks.Sort((a, b) => a.transform.position.X.CompareTo(b.transform.position.X));
        }
        else
        {
            foreach (var t in rules.globalPieces)
            {
                var area = t.GetComponent<GamePiece>()?.pieceCollider;
                if (area != null && area.isActiveAndEnabled) picks.Add(t);
            }
            picks.Sort((a, b) => a.GetComponent<GamePiece>()!.pieceID.CompareTo(b.GetComponent<GamePiece>()!.pieceID));
        }
        if (n >= 0 && n < picks.Count) host.Input.PressObject(picks[n]);
    }

    // The ad stand-in's cards lie above every panel.
    bool AdCovers => host.Services.mediation is LocalMediation { Covers: true };

    public void OnBack()
    {
        if (host.Services.mediation is LocalMediation ads && ads.Back()) return;
        if (host.Input.FocusedField != null)
        {
            host.Input.Focus(null);
            return;
        }
        foreach (var (panel, close) in closers)
        {
            if (panel != null && panel.activeInHierarchy && close != null)
            {
                // A control still dropping in (the results' HOME grows from nothing) takes the key all the same.
                if (!host.Input.PressObject(close) && close.activeInHierarchy && close.GetComponent<Button>() is { interactable: true } b)
                    b.onClick.Raise();
                return;
            }
        }
        if (MatchOnScreen && uiRef != null && !uiRef.IsGamePanel) uiRef.OnClickHomeFromGameplay();
    }
}
