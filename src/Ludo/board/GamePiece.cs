/*
 * Holds one token's place in the match and turns a touch on it into a move. OnTouchDown works out
 * which rolled value is meant: when the choice is clear it goes through callMovement to
 * GameLogic.MovePiece, otherwise a chooser opens at the token. GameBoardSetup calls
 * SetPieceProperties once the token is made, and the remaining methods switch its marker,
 * collider, size and layer. The place is kept twice, as a step on the owner's path and as a square
 * of the whole board, and the two must change together.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>One token: who it belongs to, where it stands, and the parts the rules drive.</summary>
public class GamePiece : Component, ITouchHandler
{
    public GameDice? current_dice;
    public myScrollMovement? my_scroller;
    public dice_face_pos my_current_pos;
    /// <summary>
    /// Squares of the whole board, not path steps, so they mean the same place for every player.
    /// </summary>
    public List<int> left_sides = new() { 10, 11, 12 };
    public List<int> right_sides = new() { 36, 37, 38 };
    public SpriteRenderer? pieceColorRenderer;
    public SpriteRenderer? piecePlusSignRenderer;
    public Transform? transformToMove;
    public Transform? transformToScale;
    public Transform? piecePlusSign;
    public CircleArea? pieceCollider;
    public Vector2 homePosition;
    public GameLogic? GameLogicRef;
    /// <summary>
    /// Changes when players are added or removed, while pieceID stays the token's slot from 0 to 3.
    /// </summary>
    public int playerID;
    public int pieceID;
    /// <summary>
    /// Step along the owner's own path; the path's movablePositionIndex turns it into
    /// currentGlobalIndex, which is -1 in the yard.
    /// </summary>
    public int currentIndex = Track.Yard;
    public int currentGlobalIndex = -1;
    public bool isScaleDown;
    public bool is_popup;
    public Sprite? scroller_f2;
    public Sprite? scroller_f3;

    /// <summary>
    /// Marker size at rest, to which DisableMovableIndication returns it after the pulse.
    /// </summary>
    const float MarkerRestScale = 0.22218f;

    public void OnTouchDown()
    {
        // Raised before any other check, so each touch closes an open chooser even when it leads
        // to no move.
        myEventsHandler.hideScroller.Raise();
        // A second touch on the token whose chooser is open only closes it and moves nothing.
        if (is_popup)
        {
            is_popup = false;
            return;
        }
        if (current_dice == null) return;
        var L = current_dice.dice_face_list;
        if (L.Count == 0) return;
        // A single value leaves nothing to choose, so it is passed on without testing here whether
        // it fits.
        if (L.Count == 1)
        {
            callMovement(0);
            return;
        }
        // Only a six takes a token out of the yard. With 3 and 6 rolled, index 1 is played;
        // without a six the touch does nothing.
        if (currentIndex == Track.Yard)
        {
            int six = L.IndexOf(6);
            if (six >= 0) callMovement(six);
            return;
        }
        // Counts the different values that fit; choice holds the last one counted and is used only
        // when it is the only one.
        int choice = 0, count = 0;
        for (int i = 0; i < L.Count; i++)
        {
            if (!Track.Fits(currentIndex, L[i])) continue;
            // Equal neighbours count as one value: with 6, 6, 3 where 3 does not fit, the count is
            // 1 and index 0 is played without asking.
            if (i > 0 && L[i] == L[i - 1]) continue;
            choice = i;
            count++;
        }
        if (count == 1)
        {
            callMovement(choice);
            return;
        }
        // Square 37 gives right, 11 gives left and 20 gives original. It is set before the
        // chooser's list is made.
        my_current_pos = right_sides.Contains(currentGlobalIndex) ? dice_face_pos.right
            : left_sides.Contains(currentGlobalIndex) ? dice_face_pos.left
            : dice_face_pos.original;
        my_scroller?.genetareList(L, scroller_f2, scroller_f3);
        is_popup = true;
    }

    /// <summary>
    /// Takes a position in dice_face_list, not a face value: for rolls 3 and 6, index 1 means the
    /// six.
    /// </summary>
    public void callMovement(int f_index)
    {
        if (GameLogicRef == null || current_dice == null) return;
        GameLogicRef.MovePiece(playerID, pieceID, f_index, current_dice.gameObject);
    }

    public bool IsMovable(List<int> diceCount) => Track.CanMove(currentIndex, diceCount);

    // The scene's controls and event bindings may call these, as the design offers them; the game's own code does not.
    public bool IsReachedOnDestination() => currentIndex == Track.Goal;
    /// <summary>
    /// Home here means the yard where the token starts, not the goal at the path's end.
    /// </summary>
    public bool IsOnHome() => currentIndex == Track.Yard;

    public void EnableMovableIndication()
    {
        if (piecePlusSign == null) return;
        var m = piecePlusSign.gameObject;
        m.SetActive(true);
        // Both tweens loop, so they run until DisableMovableIndication cancels them.
        host.Tweens.RotateAround(m, Vector3.UnitZ, 180f, 0.8f).SetEase(Ease.OutCubic).SetLoopClamp();
        host.Tweens.Scale(m, new Vector3(0.45f, 0.45f, 0), 0.8f).SetLoopClamp();
    }

    public void DisableMovableIndication()
    {
        if (piecePlusSign == null) return;
        var m = piecePlusSign.gameObject;
        m.SetActive(false);
        // A marker that was not pulsing stops here, so no tweens are started for it, for instance
        // while a new token is set up.
        if (!host.Tweens.IsTweening(m)) return;
        // The looping tweens must end before the two below start, or both would drive the same
        // marker.
        host.Tweens.Cancel(m);
        host.Tweens.Rotate(m, Vector3.Zero, 0.5f).SetEase(Ease.OutCubic);
        host.Tweens.Scale(m, new Vector3(MarkerRestScale, MarkerRestScale, 0), 0.7f).SetEase(Ease.OutBounce);
    }

    public void EnableCollider()
    {
        if (pieceCollider != null && !pieceCollider.enabled) pieceCollider.enabled = true;
    }

    public void DisableCollider()
    {
        if (pieceCollider != null && pieceCollider.enabled) pieceCollider.enabled = false;
    }

    /// <summary>
    /// Leaves the path step alone, so a new token counts as in the yard; RestoreSeats sets its step
    /// afterwards. Marker and collider go off, and a touch can only reach the token after
    /// EnableCollider.
    /// </summary>
    public void SetPieceProperties(Sprite? sprite, Vector2 homeposition, GameLogic gameLogicRef, int playerid, int pieceid, Sprite? scroler_s, Sprite? circle_s)
    {
        scroller_f2 = scroler_s;
        scroller_f3 = circle_s;
        homePosition = homeposition;
        transform.localPosition = new Vector3(homeposition, 0);
        if (pieceColorRenderer != null) pieceColorRenderer.sprite = sprite;
        GameLogicRef = gameLogicRef;
        playerID = playerid;
        pieceID = pieceid;
        DisableMovableIndication();
        DisableCollider();
    }

    public void ResetPiecePropertiesOnKill()
    {
        float speed = GameLogicRef?.SPEED_FOR_PIECEMOVE_BACKWARD ?? 2f;
        host.Tweens.MoveLocal(gameObject, new Vector3(homePosition, 0), speed, replace: true);
        // The place is reset at once while the slide home still runs, so the token already counts
        // as in the yard before it arrives there.
        currentIndex = Track.Yard;
        currentGlobalIndex = -1;
        transform.localScale = new Vector3(1.1f, 1.1f, 1);
        // Sets the same size again after half a second, overriding a scale change made in the
        // meantime.
        Invoke(ResetSize, 0.5f);
    }

    public void ResetSize() => transform.localScale = new Vector3(1.1f, 1.1f, 1);

    public void SetSortingLayerTo(string sortingLayerName)
    {
        // Token and marker change layer together, so neither is left behind on the old one.
        if (pieceColorRenderer != null) pieceColorRenderer.sortingLayerName = sortingLayerName;
        if (piecePlusSignRenderer != null) piecePlusSignRenderer.sortingLayerName = sortingLayerName;
    }

    /// <summary>A token left alone on its square takes the layout the stacking rules give a lone token there.</summary>
    public void ResetScal()
    {
        // A token in the yard stands on no shared square, so there is nothing to lay out.
        if (currentGlobalIndex == -1 || GameLogicRef == null || transformToScale == null) return;
        // A removed player's tokens leave this list before they are destroyed, so a late call for
        // one of them ends here.
        if (!GameLogicRef.globalPieces.Contains(gameObject)) return;
        GameLogicRef.PieceArrangmentOnGrid(currentGlobalIndex);
    }
}
