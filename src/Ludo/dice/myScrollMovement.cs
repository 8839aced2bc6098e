/*
 * Builds the panel that lets a player choose which pending dice value moves a token. genetareList
 * filters the pending values through TakeFlag, picks the smaller or bigger panel, fills its
 * buttons with SetButton and places it at an anchor. A released button passes its stored position
 * to the token, then calls deleteExtraBtn. That call must also come between two openings, because
 * the collected positions and used-value flags last until it clears them.
 */
using Ludo.Host;

namespace Ludo;

/// <summary>A token's value chooser: one button per distinct usable pending value.</summary>
public class myScrollMovement : Component
{
    public GamePiece? my_token;
    public SpriteRenderer? scroll_smaller;
    public SpriteRenderer? scroll_bigger;
    public calltokenmovement?[] dice_facess = new calltokenmovement?[5];
    public Transform?[] scroll_position = new Transform?[6];
    public Sprite?[] dice_face_sprites = new Sprite?[6];
    /// <summary>
    /// Holds positions in the pending list, not dice values.
    /// </summary>
    public List<int> temp_counts = new();
    public bool can_one = true, can_two = true, can_three = true, can_four = true, can_five = true, can_six = true;

    bool listening;

    public override void Start()
    {
        myEventsHandler.hideScroller.Add(deleteExtraBtn);
        listening = true;
    }

    public override void OnDestroy()
    {
        // Removes only what Start added, so a component destroyed before Start has nothing to
        // undo.
        if (listening) myEventsHandler.hideScroller.Remove(deleteExtraBtn);
        listening = false;
    }

    /// <summary>
    /// True only the first time a value from 1 to 6 is seen since the last reset, so pending 4, 4,
    /// 2 yields positions 0 and 2.
    /// </summary>
    bool TakeFlag(int v)
    {
        switch (v)
        {
            case 1: if (!can_one) return false; can_one = false; return true;
            case 2: if (!can_two) return false; can_two = false; return true;
            case 3: if (!can_three) return false; can_three = false; return true;
            case 4: if (!can_four) return false; can_four = false; return true;
            case 5: if (!can_five) return false; can_five = false; return true;
            case 6: if (!can_six) return false; can_six = false; return true;
            default: return false;
        }
    }

    public void genetareList(List<int> dice_counters, Sprite? a, Sprite? b)
    {
        if (my_token == null) return;
        for (int i = 0; i < dice_counters.Count; i++)
        {
            int v = dice_counters[i];
            // A token at BeforeStart takes any value here, even one that Track.Fits refuses.
            bool usable = Track.Fits(my_token.currentIndex, v) || my_token.currentIndex == Track.BeforeStart;
            if (usable && TakeFlag(v)) temp_counts.Add(i);
        }
        // Nothing usable: the token was not movable, and an empty panel would offer nothing.
        if (temp_counts.Count == 0) return;
        // The smaller panel has two buttons, so a lone choice fills both: positions 0 becomes 0,
        // 0.
        if (temp_counts.Count == 1) temp_counts.Add(temp_counts[0]);
        int layout = (int)my_token.my_current_pos;
        SpriteRenderer? panel;
        Transform? anchor;
        if (temp_counts.Count > 2)
        {
            panel = scroll_bigger;
            if (panel != null) panel.sprite = b;
            for (int k = 0; k < 3; k++) SetButton(2 + k, temp_counts[k], dice_counters);
            // Anchors 0 to 2 serve the smaller panel and 3 to 5 the bigger; layout 2 here gives
            // anchor 5.
            anchor = scroll_position[3 + layout];
        }
        else
        {
            panel = scroll_smaller;
            if (panel != null) panel.sprite = a;
            for (int k = 0; k < 2; k++) SetButton(k, temp_counts[k], dice_counters);
            anchor = scroll_position[layout];
        }
        if (panel == null) return;
        panel.gameObject.SetActive(true);
        if (anchor != null)
        {
            panel.transform.position = anchor.position;
            panel.transform.eulerAngles = anchor.eulerAngles;
        }
    }

    void SetButton(int button, int position, List<int> values)
    {
        var btn = dice_facess[button];
        if (btn == null) return;
        btn.dice_count = position;
        var r = btn.GetComponent<SpriteRenderer>();
        int v = values[position];
        if (r != null && v is >= 1 and <= 6) r.sprite = dice_face_sprites[v - 1];
    }

    public void deleteExtraBtn()
    {
        scroll_smaller?.gameObject.SetActive(false);
        scroll_bigger?.gameObject.SetActive(false);
        temp_counts.Clear();
        // Without this, TakeFlag would refuse the same values at the next opening.
        can_one = can_two = can_three = can_four = can_five = can_six = true;
    }
}
