using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Keys and pad buttons beyond the touch screen. Everywhere: arrows (or the pad's d-pad and stick) and
/// Tab move the focus ring, Enter or Space (the pad's A) press what it is on, Esc (B) closes the panel
/// on top, F1 or ? (the pad's Back) shows the keys. In a running match Space or Enter (A) roll the die
/// waiting for the player unless the ring shows, 1 to 4 pick among the highlighted tokens in piece
/// order (or, while a value chooser is open, among its values), arrows and the shoulders move a cursor
/// among them for Enter or A, Start pauses, and Esc asks to leave.
/// </summary>
public class KeyboardControls : Component
{
    public GameUI? uiRef;
    public GameLogic? GameLogicRef;
    public KeyFocus? focus;
    public KeyHelp? help;
    /// <summary>Number badges shown beside the pickable tokens or values, the first for key 1.</summary>
    public List<GameObject> badges = new();
    /// <summary>The ring around the token the arrows or the pad have chosen.</summary>
    public Image? cursorRing;
    /// <summary>The match's pause control, which the pad's Start presses.</summary>
    public GameObject? pauseButton;
    /// <summary>Panels that Esc closes, topmost first, each with the control that closes it.</summary>
    public List<(GameObject panel, GameObject close)> closers = new();

    readonly List<GameObject> picks = new();
    Action<string>? keyListener;
    Action? backListener;
    Action<Vector2>? pointerListener;
    int cursor;
    bool cursorShown;
    bool picksWereChooser;
    bool wasLive;

    public override void Awake()
    {
        keyListener = OnKey;
        backListener = OnBack;
        pointerListener = _ => cursorShown = false;
        host.Input.onKey.Add(keyListener);
        host.Input.onBack.Add(backListener);
        host.Input.onPointerDown.Add(pointerListener);
    }

    public override void OnDestroy()
    {
        if (keyListener != null) host.Input.onKey.Remove(keyListener);
        if (backListener != null) host.Input.onBack.Remove(backListener);
        if (pointerListener != null) host.Input.onPointerDown.Remove(pointerListener);
    }

    bool MatchOnScreen => uiRef?.gameplayScreen != null && uiRef.gameplayScreen.activeInHierarchy;

    /// <summary>A match is on screen and running, with no panel over it: the match's own keys apply.</summary>
    public bool MatchLive => MatchOnScreen && Time.timeScale != 0 && !AdCovers && uiRef is { IsGamePanel: false } && help is not { Open: true };

    static readonly Dictionary<string, Vector2> directions = new()
    {
        ["Up"] = new(0, 1), ["Down"] = new(0, -1), ["Left"] = new(-1, 0), ["Right"] = new(1, 0),
        ["PadUp"] = new(0, 1), ["PadDown"] = new(0, -1), ["PadLeft"] = new(-1, 0), ["PadRight"] = new(1, 0),
    };

    public void OnKey(string key)
    {
        // Typing a name must not roll a die or move the ring.
        if (host.Input.FocusedField != null) return;
        if (key is "F1" or "?" or "PadSelect")
        {
            help?.Toggle(MatchLive);
            return;
        }
        if (key == "PadB")
        {
            host.Input.Back();
            return;
        }
        if (key == "PadStart")
        {
            Pause();
            return;
        }
        bool live = MatchLive;
        if (directions.TryGetValue(key, out var d))
        {
            // On the board the arrows choose among the tokens; the match's buttons are Tab's, so Space never presses one by surprise.
            if (live && focus is not { Showing: true })
            {
                if (Picks() > 0) MoveCursor(d.X != 0 ? (int)d.X : -(int)d.Y);
            }
            else focus?.Move(d);
            return;
        }
        switch (key)
        {
            case "Tab":
                focus?.Step(1);
                return;
            case "ShiftTab":
                focus?.Step(-1);
                return;
            case "PadLB" or "PadRB":
                if (live && Picks() > 0) MoveCursor(key == "PadRB" ? 1 : -1);
                else focus?.Step(key == "PadRB" ? 1 : -1);
                return;
            case "Space" or "Enter" or "PadA":
                Activate(live);
                return;
            case "1" or "2" or "3" or "4":
                if (live) Pick(key[0] - '1');
                return;
        }
    }

    void Activate(bool live)
    {
        if (focus is { Showing: true })
        {
            focus.Press();
            return;
        }
        if (!live)
        {
            // Off the match the first press shows where the ring is, so Enter on the menu does something visible.
            focus?.Reveal();
            return;
        }
        if (cursorShown && Picks() > 0)
        {
            Pick(Math.Clamp(cursor, 0, picks.Count - 1));
            return;
        }
        RollWaitingDie();
    }

    void Pause()
    {
        if (!MatchOnScreen)
        {
            Activate(false);
            return;
        }
        if (!MatchLive) host.Input.Back();
        else if (pauseButton == null || !host.Input.PressObject(pauseButton)) uiRef?.openSettingPanel();
    }

    void MoveCursor(int by)
    {
        int n = Picks();
        if (n == 0) return;
        if (!cursorShown) { cursorShown = true; cursor = by > 0 ? 0 : n - 1; return; }
        cursor = ((cursor + by) % n + n) % n;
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

    /// <summary>What the number keys pick now, in key order: an open chooser's values left to right,
    /// else the highlighted tokens in piece order.</summary>
    public IReadOnlyList<GameObject> PickList
    {
        get { Picks(); return picks; }
    }

    int Picks()
    {
        picks.Clear();
        picksWereChooser = false;
        var rules = GameLogicRef;
        if (rules == null) return 0;
        foreach (var t in rules.globalPieces)
        {
            var chooser = t.GetComponent<GamePiece>()?.my_scroller;
            if (chooser == null) continue;
            foreach (var b in chooser.dice_facess)
                if (b != null && b.gameObject.activeInHierarchy) picks.Add(b.gameObject);
        }
        if (picks.Count > 0)
        {
            picksWereChooser = true;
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
        return picks.Count;
    }

    void Pick(int n)
    {
        if (n >= 0 && n < Picks()) host.Input.PressObject(picks[n]);
    }

    // The cursor's ring breathes while it shows; the badges follow the match.
    public override float IdleFor => cursorRing is { gameObject.activeSelf: true } ? 0 : float.PositiveInfinity;

    public override void Update()
    {
        bool live = MatchLive;
        // Coming onto the board (a match starts, a panel over it closes) the keys roll and pick again:
        // the ring comes back only by Tab.
        if (live && !wasLive) focus?.Hide();
        wasLive = live;
        int n = live ? Picks() : 0;
        if (n == 0 && cursor != 0) cursor = 0;
        if (cursor >= n) cursor = 0;
        for (int i = 0; i < badges.Count; i++)
        {
            var badge = badges[i];
            bool show = i < n;
            if (badge.activeSelf != show) badge.SetActive(show);
            if (!show) continue;
            var target = picks[i];
            float r = Radius(target);
            var p = target.transform.position;
            // Beside the token's top right, clear of its neighbours on the track; a value's badge sits above it.
            var at = picksWereChooser ? new Vector3(p.X, p.Y + r + 22, 0) : new Vector3(p.X + r * 0.85f, p.Y + r * 0.95f, 0);
            badge.transform.position = at;
        }
        if (cursorRing != null)
        {
            bool show = live && cursorShown && n > 0 && focus is not { Showing: true };
            var go = cursorRing.gameObject;
            if (go.activeSelf != show) go.SetActive(show);
            if (show)
            {
                var target = picks[cursor];
                var p = target.transform.position;
                float d = Radius(target) * 2 + 26;
                go.transform.position = new Vector3(p.X, p.Y, 0);
                if (MathF.Abs(go.transform.size.X - d) > 1)
                {
                    go.transform.size = new Vector2(d, d);
                    cursorRing.sprite = new Sprite("focus:round", d, d);
                }
                cursorRing.color = Color.white.WithAlpha(0.8f + 0.2f * MathF.Sin((float)(Time.unscaledTime * 4.2)));
            }
        }
    }

    static float Radius(GameObject go)
    {
        var area = go.GetComponent<CircleArea>();
        float r = area?.radius ?? 0.45f;
        return r * MathF.Abs(go.transform.lossyScale.X);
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
        if (help is { Open: true })
        {
            help.Close();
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
        if (MatchOnScreen && uiRef != null && !uiRef.IsGamePanel)
        {
            // The ring on the match's buttons goes first, so the keys roll again.
            if (focus is { Showing: true } && MatchLive) { focus.Hide(); return; }
            uiRef.OnClickHomeFromGameplay();
        }
    }
}
