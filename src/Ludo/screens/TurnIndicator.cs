using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Shows whose turn it is: the seat plate of the player to roll lights up in the seat's colour, a
/// caption names the player ("Your turn", "Robo 02's turn"), and a die that waits for a person's
/// touch pulses gently with its hand tapping beside it.
/// </summary>
public class TurnIndicator : Component
{
    public GameLogic? GameLogicRef;
    public GameBoardSetup? setup;
    /// <summary>Seat plates by seat.</summary>
    public SpriteRenderer?[] plates = new SpriteRenderer?[4];
    public Sprite? idlePlate;
    /// <summary>The lit plate by colour (PlayerColor order).</summary>
    public Sprite?[] activePlates = new Sprite?[4];
    /// <summary>How much the plate of the seat whose turn it is grows.</summary>
    public static readonly Vector3 LitScale = new(1.04f, 1.08f, 1);
    public Text? caption;
    /// <summary>The caption's backing, in the seat's colour (PlayerColor order).</summary>
    public Image? captionPill;
    public Sprite?[] pillSprites = new Sprite?[4];

    int shownSeat = -2;
    string? shownName;
    GameType shownType;
    Transform? pulsing, tapping;

    /// <summary>The caption for a seat: the user is "you" against the computer; everybody else goes by name.</summary>
    public static string Caption(GameType type, int seat, string name) =>
        type == GameType.WithBot && seat == 0 ? LanguageTexts.Get(TextId.YourTurn) : LanguageTexts.Format(TextId.NameTurn, name);

    public override void OnDisable()
    {
        StopPulse();
        shownSeat = -2;
    }

    // The waiting die pulses; otherwise the caption follows the turn.
    public override float IdleFor => pulsing != null ? 0 : float.PositiveInfinity;

    public override void Update()
    {
        var rules = GameLogicRef;
        int seat = -1, colour = 0;
        GameDice? die = null;
        if (rules != null && rules.TURN_INDEX >= 0 && rules.TURN_INDEX < rules.currentGameDice.Length && rules.currentGameDice.Length > 0)
        {
            die = rules.currentGameDice[rules.TURN_INDEX]?.GetComponent<GameDice>();
            if (die != null) seat = die.diceClass;
        }
        if (setup != null && seat >= 0) colour = (At(setup.pieceColorSpritesIndex, seat) % 4 + 4) % 4;

        var name = seat >= 0 ? ScreenLists.At(setup?.playersNames, seat)?.text : null;
        var type = rules?.currentGameType ?? GameType.Local;
        // Rebuilt only when the turn or the name changes, so a steady frame makes no garbage.
        if (seat != shownSeat || !ReferenceEquals(name, shownName) || type != shownType)
        {
            shownSeat = seat;
            shownName = name;
            shownType = type;
            for (int s = 0; s < plates.Length; s++)
            {
                var plate = plates[s];
                if (plate == null) continue;
                bool on = s == seat;
                plate.sprite = on ? activePlates[colour] ?? idlePlate : idlePlate;
                plate.transform.localScale = on ? LitScale : Vector3.One;
            }
            if (caption != null) caption.text = seat >= 0 ? Caption(type, seat, name ?? "") : "";
            if (captionPill != null)
            {
                captionPill.gameObject.SetActive(seat >= 0);
                if (pillSprites[colour] != null) captionPill.sprite = pillSprites[colour];
            }
        }
        Pulse(die);
    }

    static int At(int[] list, int i) => i >= 0 && i < list.Length ? list[i] : 0;

    void Pulse(GameDice? die)
    {
        bool waiting = die != null && die.diceCollider != null && die.diceCollider.isActiveAndEnabled && !die.doRoll && Time.timeScale > 0;
        var model = waiting ? die!.diceModel : null;
        var hand = waiting && die!.handOBJ != null && die.handOBJ.activeSelf ? die.handOBJ.transform : null;
        if (model != pulsing || hand != tapping) StopPulse();
        pulsing = model;
        tapping = hand;
        if (model == null) return;
        float t = (float)Time.unscaledTime;
        float s = 1f + 0.06f * MathF.Max(0, MathF.Sin(t * MathF.PI * 2.4f));
        model.localScale = new Vector3(s, s, 1);
        if (hand != null)
        {
            float h = 1f - 0.12f * MathF.Max(0, MathF.Sin(t * MathF.PI * 2.4f + 1.2f));
            hand.localScale = new Vector3(h, h, 1);
        }
    }

    void StopPulse()
    {
        if (pulsing != null && !pulsing.gameObject.IsDestroyed) pulsing.localScale = Vector3.One;
        if (tapping != null && !tapping.gameObject.IsDestroyed) tapping.localScale = Vector3.One;
        pulsing = null;
        tapping = null;
    }
}
