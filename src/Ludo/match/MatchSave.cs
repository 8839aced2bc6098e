using Ludo.Host;

namespace Ludo;

/// <summary>
/// Keeps the running match in its own file beside the store, written whole at every quiet point (a
/// turn handed over, a roll awaiting a touch, a pick awaiting a choice), and builds it again on
/// request. A finished match, or a new one, takes the file away. A damaged or foreign file is kept
/// aside and the player told. The coins of the match's awards go to the store, recorded there by
/// the match's id in the same write, so no crash between the two files can lose or repeat one.
/// </summary>
public class MatchSave : Component
{
    public const string FileName = "match.json";
    /// <summary>A save is a few kB; anything past this is not one of ours.</summary>
    public const int MaxFileBytes = 64 << 10;

    public GameLogic? GameLogicRef;
    public GameBoardSetup? GameBoardSetupRef;
    public GameUI? GameUIRef;
    public tokensCheckMark? tokenStyles;
    public boardSelection? boards;
    public dicecheckMark? diceSkins;
    /// <summary>Counts the match for the player's record; its figures ride in the save.</summary>
    public MatchRecorder? recorder;

    /// <summary>The running match's figures, for the rules to count into; null without a recorder.</summary>
    public MatchTally? Tally => recorder?.tally;

    /// <summary>The match the menu offers to continue: read at launch, then the last one saved; null when there is none.</summary>
    public MatchSnapshot? Saved { get; private set; }

    /// <summary>What went wrong with the file, for the player to read; null when all is well.</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised with <see cref="Notice"/> when the file is found damaged or cannot be written.</summary>
    public readonly Notification<string> onNotice = new();

    /// <summary>Saves written since launch (tests and the benchmark watch it).</summary>
    public int saves;

    readonly List<AwardSnapshot> awards = new();
    /// <summary>An online match: the server keeps it, so nothing is written here and the offline save stays.</summary>
    public bool online;
    /// <summary>Online: false while a robot plays the user's seat, whose places then wait for the end.</summary>
    public Func<bool>? awardAllowed;
    bool restoring;
    bool loaded;
    /// <summary>The running match's id (0: none yet, one is drawn when first needed).</summary>
    int matchId;
    /// <summary>The running match has a save of its own on disk (a save written, or the one it was continued from).</summary>
    bool onDisk;
    bool saveFailureTold;

    /// <summary>The file beside the store's; null for an in-memory store (tests, the simulator), which saves nothing.</summary>
    public string? FilePath =>
        host.Store.FilePath is { } store ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(store))!, FileName) : null;

    public override void Awake() => Load();

    /// <summary>Reads the file once, at launch. A damaged one is moved aside and said.</summary>
    public void Load()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (path == null) return;
        var file = SmallTextFile.Read(path, MaxFileBytes);
        if (!file.exists) return;
        MatchSnapshot? s = null;
        string? problem = file.problem;
        if (problem == null) s = MatchSnapshot.Parse(file.text!, out problem);
        // Whole but impossible (written by hand or by something else): not a match to play on.
        if (s != null && MatchCheck.Problem(s) is { } impossible) (s, problem) = (null, impossible);
        if (s != null)
        {
            Saved = s;
            return;
        }
        var aside = AtomicFile.SetAside(path);
        Tell(aside != null
            ? $"The unfinished match could not be read ({problem}) and has been kept as {aside}; your coins are safe."
            : $"The unfinished match at {path} could not be read ({problem}); your coins are safe.");
    }

    void Tell(string message)
    {
        Notice = message;
        onNotice.Raise(message);
    }

    // ------------------------------------------------------------------ what the rules call

    /// <summary>A new match is being built: the old save goes, and with it the coins it recorded.</summary>
    public void NewMatch()
    {
        if (restoring) return;
        recorder?.Starting(Saved);
        awards.Clear();
        matchId = 0;
        onDisk = false;
        saveFailureTold = false;
        Discard("The previous match's save could not be removed ({0}); the menu may offer it again at the next start.");
    }

    /// <summary>The running match's id, kept in its save: what the store records its awards by.</summary>
    public int MatchId => matchId != 0 ? matchId : matchId = NewId();

    // Drawn apart from the game's random numbers, which a continued match must replay exactly.
    int NewId()
    {
        int id;
        do id = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
        while (id == Store.GetInt(StoreKeys.AwardMatch));
        return id;
    }

    /// <summary>The die of the player whose turn it is waits for its roll (a bot's is about to be rolled).</summary>
    public void RollAwaited() => Save(MatchSnapshot.Roll, 0, 0);

    /// <summary>The tokens of <paramref name="forPlayer"/> are highlighted for a pick with the die of player index <paramref name="die"/>.</summary>
    public void PickAwaited(int forPlayer, int die) => Save(MatchSnapshot.Pick, forPlayer, die);

    /// <summary>
    /// Pays the user <paramref name="coins"/> for the rank just reached, once per match and rank: the
    /// coins and the record of the award (by <see cref="MatchId"/>) are one write of the store, then
    /// the match's save notes the award. False when that rank was paid already (a continued match
    /// replaying the moves made after its last save).
    /// </summary>
    public bool PayAward(int coins) => PayAward(Math.Clamp((GameLogicRef?.winnerIndexList.Count ?? 1) - 1, 0, 3), coins);

    /// <summary>Pays <paramref name="coins"/> for <paramref name="rank"/>, once per match and rank (see <see cref="PayAward(int)"/>).</summary>
    public bool PayAward(int rank, int coins)
    {
        rank = Math.Clamp(rank, 0, 3);
        if (awards.Any(a => a.rank == rank)) return false;
        if (awardAllowed != null && !awardAllowed()) return false;
        var store = Store;
        int id = MatchId, bit = 1 << rank;
        int ranks = store.GetInt(StoreKeys.AwardMatch) == id ? store.GetInt(StoreKeys.AwardRanks) : 0;
        bool pay = (ranks & bit) == 0;
        if (pay)
            using (store.Change())
            {
                Wallet.Add(store, coins);
                store.SetInt(StoreKeys.AwardMatch, id);
                store.SetInt(StoreKeys.AwardRanks, ranks | bit);
            }
        awards.Add(new AwardSnapshot { rank = rank, coins = coins });
        if (Saved is { } s && FilePath is { } path && !restoring)
        {
            s.awards = awards.Select(w => new AwardSnapshot { rank = w.rank, coins = w.coins }).ToArray();
            try
            {
                WriteFile(path, s);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveFailed(e, path);
            }
        }
        return pay;
    }

    /// <summary>The ranking is complete: nothing is left to continue.</summary>
    public void MatchOver()
    {
        recorder?.Ended(finished: true);
        if (online)
        {
            // The places are paid by now; the offline save, if any, is the player's to continue.
            matchId = 0;
            return;
        }
        awards.Clear();
        matchId = 0;
        onDisk = false;
        Discard("The finished match's save could not be removed ({0}); the menu may offer it again at the next start.");
    }

    /// <summary>The player leaves the board: a match still running is recorded as left (its save stays, to continue).</summary>
    public void Left() => recorder?.Ended(finished: false);

    void Discard(string failure)
    {
        Saved = null;
        var path = FilePath;
        if (path == null || !File.Exists(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, failure, AtomicFile.Reason(e, path)));
        }
    }

    // Said once a match: a full disk would otherwise repeat it every turn.
    void SaveFailed(Exception e, string path)
    {
        if (saveFailureTold) return;
        saveFailureTold = true;
        Tell(onDisk
            ? $"The match could not be saved ({AtomicFile.Reason(e, path)}); it plays on, but after closing it continues only from an earlier turn."
            : $"The match could not be saved ({AtomicFile.Reason(e, path)}); it plays on, but cannot be continued after closing.");
    }

    void Save(string phase, int forPlayer, int die)
    {
        if (online || restoring || FilePath is not { } path || GameLogicRef == null || GameBoardSetupRef == null) return;
        var s = Capture(phase, forPlayer, die);
        if (s.Check() != null) return; // a state no build could come back to: keep the last good save
        try
        {
            WriteFile(path, s);
            Saved = s;
            saves++;
            onDisk = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e, path);
        }
    }

    /// <summary>Writes a saved match whole, as the store writes: a crash leaves the old file or the new.</summary>
    public static void WriteFile(string path, MatchSnapshot s)
    {
        var bytes = s.ToJson();
        AtomicFile.Write(path, fs => fs.Write(bytes));
    }

    /// <summary>The match as it stands now.</summary>
    public MatchSnapshot Capture(string phase, int forPlayer, int die)
    {
        var rules = GameLogicRef!;
        var setup = GameBoardSetupRef!;
        var ui = GameUIRef;
        var names = new string[4];
        for (int s = 0; s < 4; s++) names[s] = setup.playersNames.At(s)?.text ?? "";
        var (a, b, c, e) = host.Random.State;
        var snapshot = new MatchSnapshot
        {
            id = MatchId,
            phase = phase,
            level = rules.computerLevel,
            colour = setup.currentUserColor,
            players = (int)setup.currentPlayerCount,
            tokenStyle = Store.GetInt(StoreKeys.PieceSprite),
            board = Store.GetInt(StoreKeys.SelectedBoard),
            dice = Store.GetInt(StoreKeys.DiceTexture),
            names = names,
            pickFor = forPlayer,
            pickDie = die,
            lastRoll = rules.CURRENT_DICE_COUNT,
            thirdSixNext = ui?.max3timesreached ?? false,
            loser = rules.loser_index,
            awards = awards.Select(w => new AwardSnapshot { rank = w.rank, coins = w.coins }).ToArray(),
            seed = host.Random.Seed,
            random = new[] { a, b, c, e },
            tally = recorder?.tally.ToSnapshot(),
        };
        // The rules' part is the match's MatchState; the dice add the faces they show.
        snapshot.SetState(rules.State());
        for (int p = 0; p < snapshot.seats.Length; p++) snapshot.seats[p].face = GameLogic.Dice(rules.currentGameDice[p]).ShownFace;
        return snapshot;
    }

    // ------------------------------------------------------------------ continuing

    /// <summary>Builds <see cref="Saved"/> on the board and plays on from where it stood; false when there is nothing to continue.</summary>
    public bool Continue()
    {
        var s = Saved;
        var rules = GameLogicRef;
        var setup = GameBoardSetupRef;
        if (s == null || rules == null || setup == null) return false;
        restoring = true;
        try
        {
            Rebuild(s, rules, setup);
        }
        finally
        {
            restoring = false;
        }
        matchId = s.id;
        onDisk = true;
        saveFailureTold = false;
        if (s.id <= 0 && FilePath is { } path)
        {
            // A save from before match ids: it takes one now, before it can pay anything under it.
            s.id = MatchId;
            try
            {
                WriteFile(path, s);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveFailed(e, path);
            }
        }
        recorder?.Continued(s);
        // The random numbers go on from the save, drawn from here on exactly as they would have been.
        host.Random.Restore(s.seed, (s.random[0], s.random[1], s.random[2], s.random[3]));
        PlayOn(s, rules);
        return true;
    }

    /// <summary>
    /// Builds an online match on the board as the server describes it (a start, a rejoin, or a
    /// correction); the offline save is left alone. <paramref name="fresh"/>: a new match for the record and awards.
    /// </summary>
    public void BuildOnline(MatchSnapshot s, bool fresh)
    {
        var rules = GameLogicRef;
        var setup = GameBoardSetupRef;
        if (rules == null || setup == null) return;
        online = true;
        if (fresh)
        {
            recorder?.Starting(null);
            awards.Clear();
            matchId = 0;
        }
        // The ranks paid so far stay paid across the board's rebuilds.
        s.awards = awards.ToArray();
        restoring = true;
        try
        {
            Rebuild(s, rules, setup);
        }
        finally
        {
            restoring = false;
        }
    }

    void Rebuild(MatchSnapshot s, GameLogic rules, GameBoardSetup setup)
    {
        // The looks it was played with, where the player still owns them.
        tokenStyles?.changeludoPieces(s.tokenStyle);
        if (boards != null && boards.IsOwned(s.board)) boards.changeGameBoard(s.board);
        if (diceSkins != null && diceSkins.IsOwned(s.dice)) diceSkins.changeDiceTexture(s.dice);
        tokenStyles?.ChangeMode((int)s.mode);
        rules.current_mode = s.mode;
        rules.computerLevel = s.level;
        if (GameUIRef != null)
        {
            GameUIRef.selectedGameType = s.type;
            GameUIRef.selectedUserColor = s.colour;
            GameUIRef.selectedPlayerCount = (PlayerCount)s.players;
        }

        var st = s.ToState();
        int n = st.players;
        int[] seatOf = st.seat[..n];
        rules.winnerIndexList.Clear();
        rules.winnerIndexList.AddRange(st.winners);
        rules.TURN_INDEX = st.turn;
        // The locks of the dice follow the capture marks as the dice are dealt.
        for (int p = 0; p < n; p++)
        {
            var die = setup.gameDice[seatOf[p]]?.GetComponent<GameDice>();
            if (die != null) die.iskiller = st.captured[p];
        }
        var tokens = new int[n][];
        for (int p = 0; p < n; p++) tokens[p] = st.tokens[(p * MatchState.Tokens)..((p + 1) * MatchState.Tokens)];
        setup.RestoreSeats(s.colour, s.type, (PlayerCount)s.players, seatOf, s.names, tokens);

        rules.continuesSixDiceList = st.sixes;
        rules.isApplicableForSequentialTurn = st.extraTurn;
        rules.globalDiceIndex = st.roller;
        rules.CURRENT_DICE_COUNT = s.lastRoll;
        rules.loser_index = s.loser;
        if (GameUIRef != null) GameUIRef.max3timesreached = s.thirdSixNext;

        for (int p = 0; p < n; p++)
        {
            var die = GameLogic.Dice(rules.currentGameDice[p]);
            die.RestorePending(st.pending[p], s.seats[p].face);
            bool won = st.HasWon(p);
            if (won)
            {
                die.turnOffDiceStatics();
                // A Quick winner's tokens left the board when it won.
                if (s.mode == GameMode.Quick)
                    foreach (var t in rules.currentPlayerPieces[p]) t.SetActive(false);
            }
            else if (tokens[p].Any(i => i > Track.Start)) rules.calculatePercentageAndSendtoDice(p);
        }
        rules.ArrangeEverySquare();
        RestoreRanks(s, rules);
        awards.Clear();
        awards.AddRange(s.awards);
        rules.ApplyDiceFaceSprites();
    }

    // The rank badges on the plates, and the coins already paid on the results, without paying again.
    void RestoreRanks(MatchSnapshot s, GameLogic rules)
    {
        var ui = GameUIRef;
        if (ui == null) return;
        if (s.type != GameType.Team)
            for (int k = 0; k < s.winners.Length; k++)
            {
                int seat = s.winners[k];
                if (seat < ui.player_profiles.Count && k < ui.winRankSprites.Count) ui.player_profiles[seat].sprite = ui.winRankSprites[k];
            }
        foreach (var w in s.awards)
        {
            string figure = w.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Paid as the match went on (a rank with players still racing) or shown on the results (the last ranks).
            if (w.rank < rules.CURRENT_PLAYER_COUNT - 2)
            {
                if (ui.coins_text_two != null) ui.coins_text_two.text = figure;
            }
            else
            {
                if (ui.coins_text != null) ui.coins_text.text = figure;
                ui.reward_obj?.SetActive(true);
            }
        }
    }

    // The match goes on from its quiet point as the rules would have gone on from it.
    static void PlayOn(MatchSnapshot s, GameLogic rules)
    {
        if (s.phase == MatchSnapshot.Pick)
        {
            // The die was rolled: no die takes a touch until the pick is made, as after a roll.
            rules.DisableClickOfAllDice();
            GameLogic.Dice(rules.currentGameDice[s.pickDie]).handOBJ?.SetActive(false);
            rules.FindMovablePiece(s.pickFor, rules.currentGameDice[s.pickDie]);
            return;
        }
        var die = GameLogic.Dice(rules.currentGameDice[rules.TURN_INDEX]);
        if (rules.TURN_INDEX != 0 && rules.currentGameType == GameType.WithBot) die.OnTouchDown();
        else die.ShowDice();
    }
}
