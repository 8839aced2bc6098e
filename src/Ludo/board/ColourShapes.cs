using Ludo.Host;
using Ludo.Scene;

namespace Ludo;

/// <summary>
/// The "Shapes on tokens" setting: each colour gets a mark of its own (circle, square, triangle,
/// diamond) on its tokens, its yard and its home column, so players who tell the colours apart
/// badly can tell the players apart. Kept in the store; every other picture stays the same.
/// </summary>
public class ColourShapes : Component
{
    public GameBoardSetup? setup;
    /// <summary>The board's overlay of marks on the yards and home columns; it turns with the board picture.</summary>
    public GameObject? boardMarks;
    /// <summary>The on and off indicators of the setting's switch, one pair per settings panel.</summary>
    public List<(GameObject on, GameObject off)> switches = new();

    public bool IsOn => Store.GetInt(StoreKeys.TokenShapes) == 1;

    // The board is shown for each match: the stored setting is applied every time.
    public override void OnEnable() => Apply(IsOn);

    public void SetShapes(bool on)
    {
        if (IsOn != on) Store.SetInt(StoreKeys.TokenShapes, on ? 1 : 0);
        Apply(on);
    }

    /// <summary>Shows a switch's indicators as the stored setting is.</summary>
    public void ShowSwitch((GameObject on, GameObject off) marks)
    {
        bool on = IsOn;
        marks.on.SetActive(on);
        marks.off.SetActive(!on);
    }

    void Apply(bool on)
    {
        boardMarks?.SetActive(on);
        foreach (var marks in switches) ShowSwitch(marks);
        if (setup == null) return;
        setup.markColours = on;
        foreach (var tokens in setup.currentPlayerPieces)
        {
            if (tokens == null) continue;
            foreach (var token in tokens)
            {
                var body = token?.GetComponent<GamePiece>()?.pieceColorRenderer;
                if (body != null) body.sprite = Marked(body.sprite, on);
            }
        }
    }

    /// <summary>The token picture with or without its colour's mark.</summary>
    public static Sprite? Marked(Sprite? sprite, bool on)
    {
        if (sprite == null) return null;
        bool has = sprite.name.EndsWith(SpriteNames.MarkedSuffix, StringComparison.Ordinal);
        if (has == on) return sprite;
        var name = on ? sprite.name + SpriteNames.MarkedSuffix : sprite.name[..^SpriteNames.MarkedSuffix.Length];
        return new Sprite(name, sprite.size.X, sprite.size.Y);
    }
}

/// <summary>Keeps a settings panel's "Shapes on tokens" switch showing the stored setting.</summary>
public class ShapesSwitch : Component
{
    public ColourShapes? shapes;
    public GameObject? onMark, offMark;

    public override void OnEnable()
    {
        if (shapes != null && onMark != null && offMark != null) shapes.ShowSwitch((onMark, offMark));
    }
}
