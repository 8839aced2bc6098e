using System.Globalization;
using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>A seat's die: the roll touch, the spin, the pending value chips, the six rule and the seat decorations.</summary>
public partial class GameDice : Component, ITouchHandler
{
    public GameObject? playe_name;
    public GameObject? kill_lock;
    public GameObject? dice_cover;
    public Transform? dice_face_position;
    public float dice_face_pos_difference;
    public Vector2 original_dice_face_position;
    public int six_counter;
    public bool iskiller;
    public List<int> dice_face_list = new();
    public List<GameObject> dice_face_objects = new();
    public PolygonArea? diceCollider;
    /// <summary>The player index this die rolls for (0 is the user), not a die number.</summary>
    public int diceID;
    /// <summary>The seat this die stands at (0 bottom left, then clockwise).</summary>
    public int diceClass;
    public Transform? diceModel;
    public GameObject? handOBJ;
    public Text? percentagetext;
    public GameObject? emojiParent;
    public GameLogic? GameLogicRef;
    public AudioFX? AudioFXRef;
    public Vector3 movementDirection;
    public float latestDirectionChangeTime;
    public float directionChangeTime = 0.3f;
    public bool doRoll;
    public bool happyHide = true, AngryHide = true, TauntHide = true;
    public int whichNumberToShowonDice;
    public float ShowTime = 3f;
    float spun;

    /// <summary>Euler angles (degrees) that show face v - 1 to the viewer.</summary>
    public static readonly Vector3[] FaceRotations =
    {
        new(270, 0, 0), new(0, 180, 0), new(0, 270, 0), new(0, 90, 0), new(0, 0, 0), new(90, 0, 0),
    };

    // The get-a-six notification this die listens to: only while it is shown as the user's die, so
    // one reward asks for one six however many matches were played.
    Notification? sixSource;
    GameUI? UI => GameLogicRef?.GameUIRef;

    bool recorded;

    public override void Awake() => RecordChipPlace();

    // A die built hidden wakes only when first shown, after its first reset: record before any reset moves the place.
    void RecordChipPlace()
    {
        if (recorded || dice_face_position == null) return;
        recorded = true;
        var p = dice_face_position.position;
        original_dice_face_position = new Vector2(p.X, p.Y);
    }

    public override void OnEnable() => ListenForSix();

    public override void OnDisable() => ListenForSix();

    // The user's die turns a paid rewarded video into a six; a die that stops being the user's stops listening.
    void ListenForSix()
    {
        bool want = diceID == 0 && isActiveAndEnabled;
        if (want == (sixSource != null)) return;
        if (want)
        {
            sixSource = AdManager.OngetASixOf(host);
            sixSource.Add(getASixOnAd);
        }
        else
        {
            sixSource!.Remove(getASixOnAd);
            sixSource = null;
        }
    }

    public void OnTouchDown()
    {
        if (host.Time.timeScale == 0 || GameLogicRef == null) return;
        GameLogicRef.GenerateDiceCount(diceID);
    }

    public void ShowDice()
    {
        handOBJ?.SetActive(true);
        dice_cover?.SetActive(false);
    }

    public void HideDice()
    {
        handOBJ?.SetActive(false);
        dice_cover?.SetActive(true);
    }

    public void SetDiceProperties(int id, AudioFX? obj)
    {
        DestroyChips();
        ResetChipPlace();
        dice_face_list.Clear();
        six_counter = 0;
        dice_face_objects.Clear();
        diceID = id;
        ListenForSix();
        AudioFXRef = obj;
        gameObject.SetActive(true);
        if (GameLogicRef != null) GameLogicRef.continuesSixDiceList = 0;
        if (UI != null)
        {
            UI.max3timesreached = false;
            UI.toggleGetAsixButton(true);
        }
        // The chips are gone, so the name goes back to the middle of the plate.
        NameAboveChips(false);
        // A finished player has no lock to open: a roster change must not show it again.
        if (GameLogicRef != null && Track.MustLap(GameLogicRef.current_mode, iskiller) && !GameLogicRef.winnerIndexList.Contains(diceClass))
            kill_lock?.SetActive(true);
    }

    void DestroyChips()
    {
        foreach (var chip in dice_face_objects) RetireChip(chip);
    }

    // Chips taken off the die wait hidden beside their template for a later roll: a match shows one
    // at every roll, and making a kept one a fresh copy again costs a fraction of copying anew.
    readonly List<(GameObject template, GameObject chip)> spareChips = new();
    readonly Dictionary<GameObject, GameObject> chipTemplates = new(ReferenceEqualityComparer.Instance);
    const int MaxSpareChips = 12;

    GameObject TakeChip(GameObject template)
    {
        for (int i = spareChips.Count - 1; i >= 0; i--)
        {
            var (t, chip) = spareChips[i];
            if (t != template) continue;
            spareChips.RemoveAt(i);
            if (chip.IsDestroyed || chip.transform.parent != template.transform.parent || !host.CopyOver(template, chip))
            {
                chipTemplates.Remove(chip);
                host.Destroy(chip);
                continue;
            }
            // Last under the die, where a new copy goes.
            chip.transform.SetParent(transform, false);
            return chip;
        }
        var made = host.Instantiate(template, transform);
        chipTemplates[made] = template;
        return made;
    }

    void RetireChip(GameObject chip)
    {
        var holder = chipTemplates.TryGetValue(chip, out var template) ? template.transform.parent : null;
        if (spareChips.Count >= MaxSpareChips || holder == null || chip.IsDestroyed)
        {
            chipTemplates.Remove(chip);
            host.Destroy(chip);
            return;
        }
        // As a destroy would: its animations stop and it is gone from the die.
        host.Tweens.Cancel(chip);
        chip.SetActive(false);
        chip.transform.SetParent(holder, false);
        spareChips.Add((template!, chip));
    }

    void ResetChipPlace()
    {
        RecordChipPlace();
        if (dice_face_position != null)
            dice_face_position.position = new Vector3(original_dice_face_position, 0);
    }

    void StepChipPlace()
    {
        if (dice_face_position == null) return;
        dice_face_position.Translate(new Vector3(dice_face_pos_difference, 0, 0));
    }

    public void RollADice(int rolledDiceFace)
    {
        if (rolledDiceFace is < 1 or > 6) return;
        handOBJ?.SetActive(false);
        AudioFXRef?.DiceUnRoll();
        whichNumberToShowonDice = rolledDiceFace;
        PickAxis();
        // Spin time counts from the roll, not the clock: a roll draws the same numbers however long the
        // match has run, so a match continued from its save plays on as it would have.
        spun = 0;
        latestDirectionChangeTime = 0;
        ShowTime = 0.8f;
        doRoll = true;
    }

    void PickAxis()
    {
        var v = new Vector3(host.EffectsRandom.Range(-1f, 1f), host.EffectsRandom.Range(-1f, 1f), host.EffectsRandom.Range(-1f, 1f));
        float len = v.Length();
        movementDirection = len > 0.00001f ? v / len : Vector3.Zero;
    }

    public override bool WantsFixedUpdate => doRoll;

    public override void FixedUpdate()
    {
        if (!doRoll) return;
        float dt = host.Time.deltaTime;
        if (ShowTime > 0)
        {
            ShowTime -= dt;
            diceModel?.Rotate(movementDirection * (2000f * dt));
            spun += dt;
            if (spun - latestDirectionChangeTime > directionChangeTime)
            {
                latestDirectionChangeTime = spun;
                PickAxis();
            }
            return;
        }
        doRoll = false;
        showDiceDesiredFace();
    }

    /// <summary>Told of each value as it lands, already among the pending values.</summary>
    public Action<GameDice, int>? landed;

    Vector3? namePlace;
    Vector2 nameBox;
    bool nameWraps;
    float nameSize;

    /// <summary>Where the name stands above the chips, from its own place, and its box there (zero: its own box).</summary>
    public Vector3 nameAboveShift = new(0, 50, 0);
    public Vector2 nameAboveBox;

    /// <summary>
    /// The value chips sit where the name is: while they show, the name moves up to the plate's top
    /// edge, smaller and on one line, so the player rolling is still named on their own plate.
    /// </summary>
    public void NameAboveChips(bool above)
    {
        if (playe_name == null) return;
        playe_name.SetActive(true);
        var t = playe_name.transform;
        var text = playe_name.GetComponent<Text>();
        if (namePlace == null)
        {
            namePlace = t.localPosition;
            nameBox = t.size;
            nameWraps = text?.wrap ?? false;
        }
        if (text != null && nameSize == 0) nameSize = text.fontSize;
        var home = namePlace.Value;
        var want = above ? home + nameAboveShift : home;
        if (t.localPosition != want) t.localPosition = want;
        var box = above && nameAboveBox != Vector2.Zero ? nameAboveBox : nameBox;
        if (t.size != box) t.size = box;
        if (text == null) return;
        text.fontSize = above ? nameSize * 0.8f : nameSize;
        text.wrap = !above && nameWraps;
    }

    public void showDiceDesiredFace()
    {
        AudioFXRef?.DiceRoll();
        int value = whichNumberToShowonDice;
        if (diceModel != null) diceModel.eulerAngles = FaceRotations[value - 1];
        NameAboveChips(true);
        var template = GameLogicRef?.dice_faces[value - 1];
        if (template != null)
        {
            var chip = TakeChip(template);
            chip.SetActive(true);
            dice_face_objects.Add(chip);
            if (dice_face_position != null) chip.transform.position = dice_face_position.position;
            StepChipPlace();
        }
        dice_face_list.Add(value);
        landed?.Invoke(this, value);
        if (GameLogicRef == null) return;
        if (value != 6)
        {
            six_counter = 0;
            GameLogicRef.StartCoroutine(GameLogicRef.rollDiceSequence(diceID));
            return;
        }
        six_counter++;
        if (six_counter == 3)
        {
            Invoke(ActiveStaticObjects, 0.5f);
            GameLogicRef.isApplicableForSequentialTurn = false;
            GameLogicRef.FinishPlayerTurn(diceID);
            six_counter = 0;
        }
        else GameLogicRef.StartCoroutine(GameLogicRef.ChangeTurn());
    }

    /// <summary>Takes the chip of a value that a move is using off the die.</summary>
    internal void RemoveFaceObject(int index)
    {
        if (index < 0 || index >= dice_face_objects.Count) return;
        RetireChip(dice_face_objects[index]);
        dice_face_objects.RemoveAt(index);
    }

    public void ResetFacePos()
    {
        six_counter = 0;
        ResetChipPlace();
        for (int k = 0; k < dice_face_objects.Count; k++)
        {
            if (dice_face_position != null) dice_face_objects[k].transform.position = dice_face_position.position;
            StepChipPlace();
            if (k < dice_face_list.Count && dice_face_list[k] == 6) six_counter++;
            else six_counter = 0;
        }
    }

    public void ActiveStaticObjects()
    {
        NameAboveChips(false);
        DestroyChips();
        dice_face_objects.Clear();
        dice_face_list.Clear();
        six_counter = 0;
        ResetChipPlace();
    }

    public void EnableCollider()
    {
        if (diceCollider != null) diceCollider.enabled = true;
        if (diceID == 0) UI?.toggleGetAsixButton(true);
        if (GameLogicRef?.currentGameType != GameType.Team) UI?.toggleAddRemoveBtn(true);
    }

    public void DisableCollider()
    {
        if (diceCollider != null) diceCollider.enabled = false;
        if (diceID == 0 && GameLogicRef?.currentGameType == GameType.WithBot) UI?.toggleGetAsixButton(false);
        if (GameLogicRef?.currentGameType != GameType.Team) UI?.toggleAddRemoveBtn(false);
    }

    public void showPercentageCompleted(float percentage)
    {
        if (percentagetext == null) return;
        percentagetext.gameObject.SetActive(true);
        int rounded = (int)Math.Round(percentage, MidpointRounding.ToEven);
        percentagetext.text = rounded is >= 0 and <= 100 ? Percents[rounded] : rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // Every step of a move shows the progress: the texts are made once, not twice a step.
    static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    GameObject? Emoji(int child) =>
        emojiParent != null && emojiParent.transform.childCount > child ? emojiParent.transform.GetChild(child).gameObject : null;

    public void showHappyFace()
    {
        if (!happyHide) return;
        iskiller = true;
        kill_lock?.SetActive(false);
        happyHide = false;
        Emoji(1)?.SetActive(true);
        Invoke(hideHappyFace, 2f);
    }

    public void showAngryFace()
    {
        if (!AngryHide) return;
        AngryHide = false;
        Emoji(0)?.SetActive(true);
        Invoke(hideAngryFace, 2f);
    }

    public void showTauntFace()
    {
        if (!TauntHide) return;
        TauntHide = false;
        GameLogicRef?.showConfec();
        Emoji(2)?.SetActive(true);
        Invoke(hideTauntFace, 2f);
    }

    public void hideHappyFace()
    {
        Emoji(1)?.SetActive(false);
        happyHide = true;
    }

    public void hideAngryFace()
    {
        Emoji(0)?.SetActive(false);
        AngryHide = true;
    }

    public void hideTauntFace()
    {
        Emoji(2)?.SetActive(false);
        TauntHide = true;
    }

    public void revertPositions()
    {
        iskiller = false;
        kill_lock?.SetActive(false);
        GameLogicRef?.confectiParticles?.SetActive(false);
        doRoll = false;
        if (diceModel != null) diceModel.localEulerAngles = Vector3.Zero;
        ResetChipPlace();
        NameAboveChips(false);
        hideHappyFace();
        hideTauntFace();
        hideAngryFace();
        percentagetext?.gameObject.SetActive(false);
        ActiveStaticObjects();
    }

    public void getASixOnAd()
    {
        host.Time.timeScale = 1;
        GameLogicRef?.GenerateDiceCountFromRewardedVideo(0);
    }

    public void turnOffDiceStatics()
    {
        percentagetext?.gameObject.SetActive(false);
        kill_lock?.SetActive(false);
        iskiller = false;
    }
}
