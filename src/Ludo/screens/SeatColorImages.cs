using Ludo.Host;

namespace Ludo;

/// <summary>Shows, per seat, the token of the colour that seat plays with the user's chosen colour (and, where asked, its name).</summary>
public class SeatColorImages : Component
{
    public GameUI? uiRef;
    public GameBoardSetup? setup;
    public Image?[] images = new Image?[4];
    /// <summary>Labels that take the seat's name, where given.</summary>
    public Text?[] labels = new Text?[4];

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var sprites = setup?.themeBrightPieceColorSprites;
        if (uiRef == null || sprites == null) return;
        int c = (int)uiRef.selectedUserColor;
        for (int s = 0; s < images.Length; s++)
        {
            var img = images[s];
            var sprite = ScreenLists.At(sprites, ((c + s) % 4 + 4) % 4);
            if (img != null && sprite != null) img.sprite = sprite;
            var label = labels[s];
            var name = ScreenLists.At(setup?.playersNames, s);
            if (label != null && name != null) label.text = name.text;
        }
    }
}
