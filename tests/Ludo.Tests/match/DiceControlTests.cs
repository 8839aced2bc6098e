/*
 * Drives one seat's die inside a MatchFixture and checks its values and its visible objects
 * together. Rolling adds a value to dice_face_list and a chip to dice_face_objects, at the same
 * index in both; MovePiece uses one up, after which the rest close ranks, and revertPositions
 * clears them all. Chips stand in a row from original_dice_face_position, dice_face_pos_difference
 * apart. The decorations, such as emoji, kill lock and progress label, are checked through the
 * objects' active state and text.
 */
using System.Numerics;

namespace Ludo.Tests.Match;

/// <summary>A seat's die: the spin and landing, the pending chips, the seat decorations.</summary>
public class DiceControlTests
{
    /// <summary>
    /// World position without Z, so that it can be compared with the die's two-dimensional chip
    /// positions.
    /// </summary>
    static Vector2 At(Ludo.Host.GameObject o) => new(o.transform.position.X, o.transform.position.Y);

    [Fact]
    public void A_roll_of_four_lands_showing_four_with_one_chip_and_starts_the_search()
    {
        var f = new MatchFixture();
        var d = f.Die(0);
        // Taken before the roll, so that only sounds made from here on are compared.
        int mark = f.SoundMark;
        f.Roll(4);
        Assert.Equal(new Vector3(0, 90, 0), d.diceModel!.eulerAngles);
        // The roller's name stays on the plate, moved up off the chip.
        Assert.True(d.playe_name!.activeSelf);
        Assert.Equal(new[] { 4 }, d.dice_face_list);
        Assert.Single(d.dice_face_objects);
        Assert.Equal(d.original_dice_face_position, At(d.dice_face_objects[0]));
        Assert.Equal(new[] { "DiceUnRoll", "DiceRoll" }, f.SoundsAfter(mark).ToArray());
        f.Advance(0.25f); // the search found nothing to move: the turn is finished
        f.UntilAwaitingRoll(1, 2f);
    }

    /// <summary>
    /// The value 4 has its own test above. The 5 faces the viewer with the model unturned, which is
    /// also the pose of a die put back to rest.
    /// </summary>
    [Theory]
    [InlineData(1, 270, 0, 0)]
    [InlineData(2, 0, 180, 0)]
    [InlineData(3, 0, 270, 0)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(6, 90, 0, 0)]
    public void Each_value_has_its_face_turned_to_the_viewer(int value, float x, float y, float z)
    {
        var f = new MatchFixture();
        f.Roll(value);
        Assert.Equal(new Vector3(x, y, z), f.Die(0).diceModel!.eulerAngles);
    }

    /// <summary>
    /// The first argument is an index into the rolled values 6, 6, 3, not a value. Only sixes at
    /// the end of the list count: using index 2 leaves 6, 6 and a count of 2, while using index 0
    /// leaves 6, 3 and a count of 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 6, 6 }, 2)] // the 3 is used: the two sixes stay in front
    [InlineData(0, new[] { 6, 3 }, 0)] // the first 6 is used
    public void After_a_move_the_remaining_chips_close_up_and_the_sixes_at_the_end_are_counted(int used, int[] left, int sixes)
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        f.Place(0, 0, 10);
        f.Rolls(6, 6, 3);
        var d = f.Die(0);
        f.rules.MovePiece(0, 0, used, d.gameObject);
        // The value leaves the list in the course of the move, not when MovePiece is called, so
        // the test has to wait for it.
        f.Until(() => d.dice_face_list.Count == 2, 4f, "the value used");
        Assert.Equal(left, d.dice_face_list);
        Assert.Equal(sixes, d.six_counter);
        Assert.Equal(d.original_dice_face_position, At(d.dice_face_objects[0]));
        Assert.Equal(d.original_dice_face_position + new Vector2(d.dice_face_pos_difference, 0), At(d.dice_face_objects[1]));
    }

    [Fact]
    public void A_chip_after_a_used_one_looks_and_sits_as_a_new_copy_and_the_die_holds_only_chips_in_use()
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        f.Place(0, 0, 10);
        f.Rolls(6, 6, 3);
        var d = f.Die(0);
        // Index 2 is the 3, so its chip goes out of use before another 3 is rolled below.
        f.rules.MovePiece(0, 0, 2, d.gameObject);
        f.Until(() => d.dice_face_list.Count == 2, 4f, "the value used");
        // A new picture for the value between two rolls, as a dice skin bought in the shop gives.
        var template = f.rules.dice_faces[2]!;
        template.GetComponent<Ludo.Host.SpriteRenderer>()!.sprite = new Ludo.Host.Sprite("skin-3", 44, 44);
        d.RollADice(3);
        f.Spin(d);

        var chip = d.dice_face_objects[^1];
        Assert.True(chip.activeInHierarchy);
        Assert.Same(d.transform, chip.transform.parent);
        // A new copy would be the last child; a chip used again must take that place too and not
        // keep its earlier one.
        Assert.Same(chip.transform, d.transform.GetChild(d.transform.childCount - 1));
        Assert.Equal("skin-3", chip.GetComponent<Ludo.Host.SpriteRenderer>()!.sprite!.name);
        Assert.Equal((template.name, template.transform.localScale), (chip.name, chip.transform.localScale));
        Assert.Equal(d.original_dice_face_position + new Vector2(2 * d.dice_face_pos_difference, 0), At(chip));
        // Chips are recognised among the die's children by their template's name. Equality with
        // dice_face_objects means that no spent chip is left under the die and that the order
        // agrees.
        var chips = d.transform.Children.Select(c => c.gameObject).Where(o => f.rules.dice_faces.Any(t => t!.name == o.name));
        Assert.Equal(d.dice_face_objects, chips);
    }

    /// <summary>
    /// 12.5 tells the rounding rules apart: to even it gives 12, away from zero it would give 13.
    /// 13.5 gives 14 either way.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12%")]
    [InlineData(13.5f, "14%")]
    [InlineData(0f, "0%")]
    [InlineData(100f, "100%")]
    public void The_progress_label_rounds_halves_to_even(float percentage, string shown)
    {
        var f = new MatchFixture();
        f.Die(0).showPercentageCompleted(percentage);
        Assert.Equal(shown, f.Die(0).percentagetext!.text);
    }

    [Fact]
    public void An_emoji_shows_for_two_seconds_and_a_second_request_meanwhile_does_nothing()
    {
        var f = new MatchFixture(mode: GameMode.Master);
        var d = f.Die(0);
        Assert.True(d.kill_lock!.activeSelf);
        d.showHappyFace();
        var happy = d.emojiParent!.transform.GetChild(1).gameObject;
        // The happy face does more than show: it also marks the seat as a killer and takes off the
        // lock.
        Assert.True(happy.activeSelf && d.iskiller && !d.kill_lock.activeSelf);
        f.Advance(1f);
        // The mark is cleared by hand so that a second request, if it took effect, would show by
        // setting it again.
        d.iskiller = false;
        d.showHappyFace(); // still showing: no second emoji, no new mark
        Assert.False(d.iskiller);
        // This makes 2.05 s since the first request. Had the second one restarted the time, the
        // emoji would still be showing.
        f.Advance(1.05f);
        Assert.False(happy.activeSelf);
        Assert.True(d.happyHide);
    }

    [Fact]
    public void Putting_a_die_back_to_rest_leaves_no_chip_emoji_lock_or_label()
    {
        var f = new MatchFixture(mode: GameMode.Quick);
        var d = f.Die(0);
        f.Place(0, 0, 10);
        // Gives the die chips, an emoji and a label, so that the reset has something of each to
        // clear.
        f.Rolls(6, 6, 3);
        d.showAngryFace();
        d.showPercentageCompleted(5);
        d.revertPositions();
        f.Advance(0.1f);
        Assert.Empty(d.dice_face_list);
        Assert.Empty(d.dice_face_objects);
        Assert.Equal(Vector3.Zero, d.diceModel!.localEulerAngles);
        Assert.False(d.kill_lock!.activeSelf || d.percentagetext!.gameObject.activeSelf);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(d.emojiParent!.transform.GetChild(i).gameObject.activeSelf));
        Assert.True(d.playe_name!.activeSelf);
        // Empty lists alone would not show that a chip had left the scene, so it is also looked up
        // by its path.
        Assert.Null(f.host.Find("MatchScreen/Dice/Dice0/Face6"));
    }
}
