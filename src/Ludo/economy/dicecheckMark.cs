using Ludo.Host;

namespace Ludo;

/// <summary>The dice shop: picks the skin on every die of the match (the 3D faces and the value chips).</summary>
public class dicecheckMark : ShopShelf
{
    public DiceMaterial? diceMAterial;
    public DiceMaterial? conf_panel_dice;
    public List<spriteandImagesHolder> diceTextures = new();
    /// <summary>The six face pictures of each skin that the match shows as value chips.</summary>
    public List<spriteandImagesHolder> dice_faces = new();
    public GameLogic? gl_ref;
    public int[] dice_price = { 250, 300, 370, 450, 500, 750, 1000 };
    public int dice_num;

    /// <summary>The value chooser of the token template, so the next match's tokens offer the skin's faces.</summary>
    public myScrollMovement? chooser_ref;

    public override string OwnershipKey(int i) => StoreKeys.DiceOwned(i);
    protected override string ChoiceKey => StoreKeys.DiceTexture;
    protected override IReadOnlyList<int> Prices => dice_price;
    protected override int ItemCount => diceTextures.Count;
    protected override Slot FreeCoinsSlot => myEventsHandler.getCoinsDice;
    protected override RewardCallFor FreeCoinsReward => RewardCallFor.freeCoinsDice;
    protected override int Waiting { get => dice_num; set => dice_num = value; }

    public void AssignDiceTexture(int i) => Assign(i);

    public void changeDiceTexture(int i) => Tap(i);

    public void BuyDice() => Buy();

    protected override void ApplyItem(int i)
    {
        if (diceMAterial != null) diceMAterial.mainTexture = diceTextures[i];
        if (i >= dice_faces.Count) return;
        var faces = dice_faces[i].allSprites;
        if (gl_ref != null)
        {
            gl_ref.dice_face_sprites = faces.Select(s => (Sprite?)s).ToArray();
            gl_ref.ApplyDiceFaceSprites();
        }
        if (chooser_ref != null)
            for (int k = 0; k < 6 && k < faces.Count; k++) chooser_ref.dice_face_sprites[k] = faces[k];
    }

    protected override void PreviewItem(int i)
    {
        if (conf_panel_dice != null) conf_panel_dice.mainTexture = diceTextures[i];
    }
}
