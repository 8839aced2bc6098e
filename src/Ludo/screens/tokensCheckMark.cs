/*
 * Applies the player's choice of token style and rule set to the menu, the board setup and the
 * game logic. Each time the component is enabled, the style saved in the store goes through
 * changeludoPieces, which moves the check mark, redraws the previews, hands the sprites to the
 * board setup and saves the style again. ChangeMode is a separate path that saves nothing here: it
 * marks the rule set and passes it to the game logic and the house promotions.
 */
using Ludo.Host;

namespace Ludo;

/// <summary>The token-style and rule-set chooser of the selection menu.</summary>
public class tokensCheckMark : Component
{
    public List<GameObject> tokenTogels = new();
    public List<Image> tokenImages = new();
    /// <summary>A second preview piece per style, where the tile shows two: it fades with the first.</summary>
    public List<Image> tokenImagesSecond = new();
    public List<Image> bot_selection_images = new();
    public List<Image> local_selection_images = new();
    public List<spriteandImagesHolder> ludoPiece = new();
    public GameObject? classic_mark;
    public GameObject? master_mark;
    public GameObject? quick_mark;
    public GameBoardSetup? GameBoardSetupRef;
    public GameLogic? GameLogicRef;

    // Shown with the menu: the stored style is applied every time.
    public override void OnEnable() => changeludoPieces(Store.GetInt(StoreKeys.PieceSprite));

    public void changeludoPieces(int style)
    {
        // A damaged store could hold any number; fall back to the first style.
        if (style < 0 || style >= ludoPiece.Count) style = 0;
        // With no styles loaded, leaving here keeps the saved choice from being overwritten with
        // 0.
        if (ludoPiece.Count == 0) return;
        changeToggleMark(style);
        for (int i = 0; i < tokenImages.Count; i++)
        {
            if (tokenImages[i] == null) continue;
            if (i == style)
            {
                // The board setup gets its own list, so adding or replacing entries there can't
                // alter the style held in ludoPiece.
                if (GameBoardSetupRef != null)
                    GameBoardSetupRef.themeBrightPieceColorSprites = new List<Sprite>(ludoPiece[style].allSprites);
                tokenImages[i].color = new Color(1, 1, 1, 1);
            }
            else tokenImages[i].color = new Color(1, 1, 1, 0.5f);
            var second = i < tokenImagesSecond.Count ? tokenImagesSecond[i] : null;
            if (second != null) second.color = tokenImages[i].color;
        }
        // Saved after the fallback, so with four styles a stored 9 becomes 0 for the next showing
        // too.
        Store.SetInt(StoreKeys.PieceSprite, style);
    }

    public void changeToggleMark(int style)
    {
        for (int i = 0; i < tokenTogels.Count; i++)
            tokenTogels[i]?.SetActive(i == style);
        // An out-of-range style has by now cleared the marks; the previews keep their sprites.
        if (style < 0 || style >= ludoPiece.Count) return;
        var sprites = ludoPiece[style].allSprites;
        for (int k = 0; k < bot_selection_images.Count; k++)
        {
            if (k >= sprites.Count) break;
            if (bot_selection_images[k] != null) bot_selection_images[k].sprite = sprites[k];
            // Local previews are filled inside the bot loop, so they reach no further than
            // bot_selection_images does.
            if (k < local_selection_images.Count && local_selection_images[k] != null) local_selection_images[k].sprite = sprites[k];
        }
    }

    public void ChangeMode(int mode)
    {
        switch (mode)
        {
            case 2:
                quick_mark?.SetActive(true); master_mark?.SetActive(false); classic_mark?.SetActive(false);
                break;
            case 1:
                master_mark?.SetActive(true); classic_mark?.SetActive(false); quick_mark?.SetActive(false);
                break;
            case 0:
                classic_mark?.SetActive(true); master_mark?.SetActive(false); quick_mark?.SetActive(false);
                break;
        }
        if (GameLogicRef != null) GameLogicRef.current_mode = (GameMode)mode;
        // Invariant casing yields the same rule-set name under any device language.
        HousePromotions.Of(host).ChooseRuleSet(((GameMode)mode).ToString().ToLowerInvariant());
    }
}
