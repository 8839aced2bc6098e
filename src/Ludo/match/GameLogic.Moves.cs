/*
 * Carries one dice value from choice to finished walk. FindMovablePiece lists the tokens that fit,
 * then plays the sole choice or waits for a pick; MovePiece checks the pick and starts Move, which
 * walks the token and uses up the value. Unless the token reached the goal or captured,
 * CheckForNextMove then repeats this with the values left in dice_face_list, or ends the turn when
 * none is left. With a remote, MovePiece only sends the user's pick off, and a later call with
 * applyingRemote set does the walk.
 */
using System.Collections;
using Ludo.Host;

namespace Ludo;

// Finding the tokens that can move, and walking a token square by square.
public partial class GameLogic
{
    readonly List<GamePiece> candidates = new();

    public void FindMovablePiece(int playerID, GameObject current_dice)
    {
        // The mover is worked out from globalDiceIndex, so that must name the rolled die before
        // this call; playerID only goes on to FinishPlayerTurn and PickAwaited.
        int p = MatchRules.Mover(State(), globalDiceIndex);
        var die = Dice(current_dice);
        candidates.Clear();
        foreach (var piece in PieceList())
        {
            if (piece.playerID == p && piece.IsMovable(die.dice_face_list)) candidates.Add(piece);
        }
        if (candidates.Count == 0)
        {
            isApplicableForSequentialTurn = false;
            FinishPlayerTurn(playerID);
            return;
        }
        if (remote != null && globalDiceIndex != 0)
        {
            // Another player's pick: the server tells which.
            AwaitRemote(OnlineWait.Pick);
            return;
        }
        // Has to be set before the single-choice shortcut below, since MovePiece sends a pick to
        // the server only while onlineWait is Pick.
        if (remote != null) onlineWait = OnlineWait.Pick;
        // One token with one value leaves nothing to ask. One token with two values still waits
        // for a pick, because the value to play is a choice too.
        if (candidates.Count == 1 && die.dice_face_list.Count <= 1)
        {
            MovePiece(p, candidates[0].pieceID, 0, current_dice);
            return;
        }
        foreach (var piece in candidates)
        {
            piece.current_dice = die;
            piece.EnableMovableIndication();
            piece.EnableCollider();
            if (piece.isScaleDown)
            {
                RestoreFigure(piece);
                piece.SetSortingLayerTo(highlightedSortingLayerName);
                piece.isScaleDown = false;
                highlightedPieceGlobalIndexList.Add(piece.currentGlobalIndex);
            }
        }
        matchSave?.PickAwaited(playerID, die.diceID);
        if (remote != null) AwaitRemote(OnlineWait.Pick);
    }

    void RestoreFigure(GamePiece piece) => TweenFigure(piece, normalPos, noramlScale);

    /// <summary>
    /// dice_count is a position in the die's dice_face_list, not a value: with 6 and 3 in the list,
    /// 1 plays the 3.
    /// </summary>
    public void MovePiece(int playerId, int pieceId, int dice_count, GameObject current_dice)
    {
        // A bad call from a binding must not take the match down; the rules' own calls always fit.
        if (playerId < 0 || playerId >= currentPlayerPieces.Length || pieceId < 0 || pieceId >= currentPlayerPieces[playerId].Length
            || current_dice == null || current_dice.GetComponent<GameDice>() is not { } die
            || dice_count < 0 || dice_count >= die.dice_face_list.Count) return;
        if (remote != null && !applyingRemote)
        {
            // The user's choice goes to the server, which plays it back.
            if (onlineWait == OnlineWait.Pick && die.diceID == 0)
            {
                DisableClickOfAllPiece();
                DisableIndicationOfAllPiece();
                remote.PickWanted(pieceId, dice_count);
            }
            return;
        }
        DisableClickOfAllPiece();
        DisableIndicationOfAllPiece();
        StartCoroutine(Move(playerId, pieceId, dice_count, current_dice));
    }

    public IEnumerator Move(int player_id, int piece_id, int f_index, GameObject c_dice_ref)
    {
        var token = Piece(currentPlayerPieces[player_id][piece_id]);
        var die = Dice(c_dice_ref);
        if (f_index < 0 || f_index >= die.dice_face_list.Count) yield break;
        int v = die.dice_face_list[f_index];
        // Only the face's object goes now. The value stays in dice_face_list until the token has
        // arrived, so the list must not change during the walk, or RemoveAt(f_index) could drop
        // another value.
        die.RemoveFaceObject(f_index);

        // Leaving the yard is one hop to Start whatever v is; that v permits it must be settled
        // before the call.
        if (token.currentIndex == Track.Yard)
        {
            // Stacks spread out for the pick close up again, as they do when a token leaves a square.
            PieceArrangmentOfHighlightedPieces(-1);
            host.Tweens.MoveLocal(token.gameObject, SquarePosition(LocalIndexToGlobalIndex(player_id, Track.Start)), SPEED_FOR_PIECEMOVE, replace: true);
            token.currentIndex = Track.Start;
            token.currentGlobalIndex = LocalIndexToGlobalIndex(player_id, Track.Start);
            AudioFXRef?.PieceMove();
            PieceArrangmentOnGrid(token.currentGlobalIndex);
            yield return Wait.Seconds(WAITTIME_FOR_PIECEMOVE);
            // Has to come before CheckForNextMove, which would otherwise find the played value
            // still in the list and offer it again.
            die.dice_face_list.RemoveAt(f_index);
            die.ResetFacePos();
            CheckForNextMove(player_id, c_dice_ref, token.gameObject);
            yield break;
        }

        // The rules give the squares of the walk; this shows them one by one.
        int from = token.currentIndex;
        int steps = MatchRules.WalkLength(from, v);
        // The right to enter the home column is the moving player's own capture mark.
        bool lap = MatchRules.MustLap(State(), player_id);
        // Does not alter the walk, which is worked out from the saved from; the first step
        // overwrites this index.
        if (from == Track.BeforeStart) token.currentIndex = Track.Yard;
        int departure = token.currentGlobalIndex;
        PieceArrangmentOfHighlightedPieces(departure);
        if (token.isScaleDown)
        {
            RestoreFigure(token);
            token.SetSortingLayerTo(movingPieceSortingLayerName);
            token.isScaleDown = false;
            yield return Wait.Seconds(WAITTIME_FOR_SCALEUPDOWN);
        }
        else token.SetSortingLayerTo(movingPieceSortingLayerName);

        var fig = token.transformToScale!.gameObject;
        for (int k = 0; k < steps; k++)
        {
            int t = MatchRules.WalkStep(from, k, lap);
            token.currentIndex = t;
            token.currentGlobalIndex = LocalIndexToGlobalIndex(player_id, t);
            // On BeforeStart the percentage is not refreshed, so the die keeps the last one sent
            // until a later step.
            if (t != Track.BeforeStart) calculatePercentageAndSendtoDice(player_id);
            var square = SquarePosition(token.currentGlobalIndex);
            host.Tweens.Scale(fig, V3(upScale), SPEED_FOR_SCALEUPDOWN, replace: true).SetEase(Ease.OutCirc);
            host.Tweens.MoveLocal(token.gameObject, square, SPEED_FOR_PIECEMOVE, replace: true).SetEase(Ease.OutBounce);
            yield return Wait.Seconds(0.05f);
            host.Tweens.Scale(fig, V3(noramlScale), SPEED_FOR_SCALEUPDOWN, replace: true).SetEase(Ease.OutCirc);
            ShowTrail(k, player_id, square);
            AudioFXRef?.PieceMove();
            // Done once, after the first step, when the mover's own index already names another
            // square and only the tokens left behind belong to departure.
            if (k == 0) PieceArrangmentOnGrid(departure);
            yield return Wait.Seconds(WAITTIME_FOR_PIECEMOVE);
        }

        PieceArrangmentOnGrid(token.currentGlobalIndex);
        die.dice_face_list.RemoveAt(f_index);
        die.ResetFacePos();

        // The turn goes on in one of three ways. The goal finishes it here; a capture leaves that
        // to BackwardMove, once the victim is back in the yard; otherwise CheckForNextMove looks
        // at the values left. The first two set isApplicableForSequentialTurn beforehand, so it
        // already stands when FinishPlayerTurn runs.
        if (token.currentIndex == Track.Goal)
        {
            matchSave?.Tally?.Home(SeatOf(player_id));
            AudioFXRef?.PieceAtFinalHome();
            die.showTauntFace();
            isApplicableForSequentialTurn = true;
            FinishPlayerTurn(player_id);
        }
        else if (CanKillPossible(player_id, token.currentGlobalIndex))
        {
            isApplicableForSequentialTurn = true;
            DiscoverKillPossibilities(player_id, token.currentGlobalIndex);
        }
        else CheckForNextMove(player_id, c_dice_ref, token.gameObject);
    }

    void ShowTrail(int mark, int player_id, System.Numerics.Vector3 square)
    {
        // Step k of a walk uses mark k, so steps past the end of moveTrails leave no mark.
        if (mark < 0 || mark >= moveTrails.Length) return;
        var trail = moveTrails[mark];
        trail.SetActive(false);
        int seat = SeatOf(player_id);
        // Without a board the seat number itself serves as the index into colorOrder.
        int colour = gameBoardRef != null ? gameBoardRef.pieceColorSpritesIndex[seat] : seat;
        var tint = colorOrder[colour];
        var fx = trail.GetComponent<ParticleEffect>();
        if (fx != null)
        {
            if (fx.colors.Length != 1) fx.colors = new Color[1];
            fx.colors[0] = tint;
        }
        var sr = trail.GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = tint;
        // The marks live on the board, so the square's coordinates place them in its frame.
        trail.transform.localPosition = square;
        trail.SetActive(true);
    }

    public void CheckForNextMove(int player_id, GameObject current_dice, GameObject c_token_ref)
    {
        var die = Dice(current_dice);
        var token = Piece(c_token_ref);
        bool onSafe = Track.IsOnRingBeforeHome(token.currentIndex) && globalSafePositionindexlist.Contains(token.currentIndex);
        if (die.dice_face_list.Count == 0)
        {
            if (onSafe) AudioFXRef?.SafePoint();
            FinishPlayerTurn(player_id);
            return;
        }
        // Player 0 is left to pick by hand, and with a remote the bot is not asked, because other
        // players' picks come from the server.
        if (currentGameType == GameType.WithBot && player_id != 0 && remote == null)
        {
            FindAndMoveBotPiece(globalDiceIndex, die.dice_face_list, currentGameDice[player_id]);
            return;
        }
        FindMovablePiece(globalDiceIndex, current_dice);
        if (onSafe) AudioFXRef?.SafePoint();
    }

    public void DisableClickOfAllPiece()
    {
        foreach (var p in PieceList()) p.DisableCollider();
    }

    public void DisableIndicationOfAllPiece()
    {
        foreach (var p in PieceList()) p.DisableMovableIndication();
    }

    public void calculatePercentageAndSendtoDice(int player_id)
    {
        int sum = 0;
        foreach (var t in currentPlayerPieces[player_id])
        {
            int i = Piece(t).currentIndex;
            // Negative indices are left out so they cannot lower the total: -1, 10, 20 and 5 would
            // sum to 35.
            if (i >= 0) sum += i;
        }
        // The cast makes this a float division; between whole numbers, any sum below FullProgress
        // would give 0.
        float percentage = sum / (float)Track.FullProgress * 100f;
        Dice(currentGameDice[player_id]).showPercentageCompleted(percentage);
    }
}
