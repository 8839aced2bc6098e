/*
 * Gives ShopShelf what is particular to boards: the store keys, prices, item count, free-coins
 * slot and the field holding the waiting item. The public methods only pass a board number or a
 * purchase on to the inherited Assign, Tap and Buy. ApplyItem puts a board's picture on the match
 * board, and PreviewItem puts it on the two shop panels.
 */
using Ludo.Host;

namespace Ludo;

/// <summary>The board shop: picks the match board's picture; boards 0 and 1 are free, 2 to 5 for sale.</summary>
public class boardSelection : ShopShelf
{
    /// <summary>Ornaments of the match board that belong to boards 2, 3 and 5.</summary>
    public List<GameObject> board_icon = new();
    public List<Sprite> board_sprite = new();
    public SpriteRenderer? game_board;
    public Image? conf_panel_board, buy_panel_board;
    public int[] board_price = { 250, 350, 550, 700 };
    public int board_num;

    public override string OwnershipKey(int i) => StoreKeys.BoardOwned(i);
    protected override string ChoiceKey => StoreKeys.SelectedBoard;
    protected override IReadOnlyList<int> Prices => board_price;
    protected override int ItemCount => board_sprite.Count;
    protected override Slot FreeCoinsSlot => myEventsHandler.getCoinsBoard;
    protected override RewardCallFor FreeCoinsReward => RewardCallFor.freeCoinsBoard;
    protected override int Waiting { get => board_num; set => board_num = value; }

    public void AssignBoardTexture(int i) => Assign(i);

    public void changeGameBoard(int i) => Tap(i);

    public void BuyBoard() => Buy();

    protected override void ApplyItem(int i)
    {
        if (game_board != null) game_board.sprite = board_sprite[i];
        foreach (var icon in board_icon) icon.SetActive(false);
        // The ornaments are packed without gaps, so board 5 uses entry 2. Boards 0, 1 and 4 give
        // -1, which is no entry, and stay bare after the loop above.
        int shown = i switch { 2 => 0, 3 => 1, 5 => 2, _ => -1 };
        At(board_icon, shown)?.SetActive(true);
    }

    protected override void PreviewItem(int i)
    {
        if (conf_panel_board != null) conf_panel_board.sprite = board_sprite[i];
        if (buy_panel_board != null) buy_panel_board.sprite = board_sprite[i];
    }
}
